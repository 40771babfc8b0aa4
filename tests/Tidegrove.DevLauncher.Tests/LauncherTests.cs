/*
 * Runs Launcher.RunAsync in this process with a callback in place of the window, then checks what
 * the callback was given, what was printed and which exit code came back. Tests go through Run
 * unless they need a program folder of their own, in which case they call the launcher directly.
 * The callback is synchronous, so it blocks on its HTTP and socket calls, and it copies what is
 * checked later into locals. Data folder and writers belong to one test; ShellSettings.Current is
 * shared by the process and ends up holding the settings of the latest launch.
 */
using System.Net.Http;
using System.Text.Json.Nodes;
using Tidegrove.Desktop.Launch;
using Tidegrove.Shell;

namespace Tidegrove.DevLauncher.Tests;

/// <summary>The whole development launch around a stand-in for the window, with the repository's sample content and
/// the real servers.</summary>
public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// The folder "data" does not exist yet, only its parent does, so a test can prove that the
    /// launch creates it. The parent also serves as program folder for the tests that write their
    /// own settings file.
    /// </summary>
    private readonly string m_Data = Path.Combine(Directory.CreateTempSubdirectory("launcher-run-").FullName, "data");
    private readonly StringWriter m_Output = new();
    private readonly StringWriter m_Error = new();

    /// <summary>
    /// Deletes the parent of the data folder, which takes a settings file written beside it along.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(m_Data)!, recursive: true);

    [Fact]
    public async Task TheWindowGetsTheServedListAndTheServersStopWhenItCloses()
    {
        // Declared outside the callback because the same client must find the servers gone after
        // the launch has returned.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        LaunchContext? seen = null;
        string? manifest = null;

        var code = await Run(["--data", m_Data], context =>
        {
            seen = context;
            // The list gives a patch URL per channel, and the manifest lies under that URL. Both
            // have to be fetched in here, while the servers still run.
            var list = GameStart.SetverArrayDispose.Parse(http.GetStringAsync(context.ServerListUrl).GetAwaiter().GetResult());
            manifest = http.GetStringAsync(list.hotFix[context.Channel] + "/Tidegrove/AndroidServerInfo.html").GetAwaiter().GetResult();
            return 7;
        });

        // The callback's 7 has to come back as the exit code; a launch that failed earlier would
        // return another code, and the error text then becomes the failure message.
        Assert.True(code == 7, m_Error.ToString());
        // What a newcomer reads before the window opens: a summary of the sample build, the servers, the list, the folder.
        var printed = m_Output.ToString().TrimEnd().Split('\n');
        Assert.True(printed.Length <= 10, string.Join("\n", printed));
        Assert.Contains(printed, line => line.StartsWith("sample content: ", StringComparison.Ordinal));
        // Only the start of the address and the path are compared, since the port may differ from
        // run to run.
        Assert.Contains(printed, line => line.StartsWith("server list: http://127.0.0.1:", StringComparison.Ordinal) && line.Contains("/serverList", StringComparison.Ordinal));
        Assert.NotNull(seen);
        Assert.Equal(m_Data, seen.DataFolder);
        Assert.True(Directory.Exists(m_Data));
        Assert.Null(seen.AutoplayFolder);
        // The same instance, not an equal one: a change made through ShellSettings.Current must be
        // visible to the window.
        Assert.Same(ShellSettings.Current, seen.Settings);
        Assert.Equal(seen.ServerListUrl, seen.Settings.ServerListUrl);
        Assert.Equal(SampleLaunchContent.EmbeddedSource, seen.ServerListSource);
        Assert.NotEmpty(seen.Settings.HotFixPublicKey);
        Assert.True(File.Exists(Path.Combine(seen.ShippedContentFolder, SampleContent.HotFixBundle)));
        Assert.True(File.Exists(Path.Combine(seen.BuiltinFolder, "Version")));
        Assert.Contains($"/Tidegrove/Patches/1.0.0/{SampleContent.PatchSet}/hotfix", manifest);
        // The address that answered inside the callback must now refuse the connection. A server
        // that merely hangs would end in a timeout, which is a different exception and fails the
        // test.
        Assert.ThrowsAny<HttpRequestException>(() => http.GetStringAsync(seen.ServerListUrl).GetAwaiter().GetResult());
    }

    /// <summary>The embedded game server knows the building types of the newest patch set: the guild hall (too dear
    /// for a new island's coins) is refused for its price, not as an unknown type.</summary>
    [Fact]
    public async Task TheGameServerChecksAgainstTheNewestPatchSetsTables()
    {
        // Holds the replies in the order of the messages below: token, guild hall, unknown type.
        var answers = new List<JsonNode?>();

        var code = await Run(["--data", m_Data], context =>
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var list = GameStart.SetverArrayDispose.Parse(http.GetStringAsync(context.ServerListUrl).GetAwaiter().GetResult());
            using var socket = new System.Net.WebSockets.ClientWebSocket();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            socket.ConnectAsync(new Uri(list.arr[0].API_WS), timeout.Token).GetAwaiter().GetResult();
            // Two GUIDs without dashes make a token of 64 hex digits that is new in each run, so
            // no island from an earlier run is reused. The token goes first because the placements
            // act on the connection it was bound to.
            foreach (var message in new[]
            {
                $$"""{"cmd":"bindToken","token":"{{Guid.NewGuid():N}}{{Guid.NewGuid():N}}"}""",
                """{"cmd":"island.place","id":"guild-hall","type":1041,"island":0,"district":0,"plot":0}""",
                """{"cmd":"island.place","id":"no-such-type","type":1042,"island":0,"district":0,"plot":0}""",
            })
            {
                // Each message is sent whole and its reply is awaited before the next one goes
                // out, which keeps the indexes in answers aligned with the messages.
                socket.SendAsync(System.Text.Encoding.UTF8.GetBytes(message), System.Net.WebSockets.WebSocketMessageType.Text, true, timeout.Token).GetAwaiter().GetResult();
                // One receive of up to 65,536 bytes has to hold the complete reply, as the bytes
                // are parsed straight away; received.Count cuts off the unused rest of the buffer.
                var buffer = new byte[1 << 16];
                var received = socket.ReceiveAsync(buffer, timeout.Token).GetAwaiter().GetResult();
                answers.Add(JsonNode.Parse(buffer.AsSpan(0, received.Count)));
            }
            return 0;
        });

        Assert.True(code == 0, m_Error.ToString());
        // The nullable casts turn a missing field into null, so a reply of another shape fails the
        // comparison rather than throwing a cast error.
        Assert.Equal(true, (bool?)answers[0]?["ok"]);
        // Type 1041 gets past the type check and fails on its price, while 1042, one higher, is
        // not in the tables and stops at the type check.
        Assert.Equal("not-enough-coins", (string?)answers[1]?["error"]);
        Assert.Equal("unknown-building-type", (string?)answers[2]?["error"]);
    }

    [Fact]
    public async Task TheGalleryGetsTheContentAndNoServers()
    {
        LaunchContext? seen = null;

        var code = await Run(["--gallery", "--data", m_Data], context =>
        {
            seen = context;
            return 0;
        });

        Assert.True(code == 0, m_Error.ToString());
        Assert.True(seen!.Gallery);
        Assert.True(File.Exists(Path.Combine(seen.BuiltinFolder, "Version")));
        // With no embedded servers the list cannot come from them, though the built content is
        // still handed over.
        Assert.NotEqual(SampleLaunchContent.EmbeddedSource, seen.ServerListSource);
        Assert.Contains("no embedded servers start", m_Output.ToString());
        Assert.DoesNotContain("game websocket", m_Output.ToString());
    }

    [Fact]
    public async Task ADeploymentsListIsUsedAsGivenWithoutEmbeddedServers()
    {
        // The address is only passed through: the callback never requests it, so the test needs no
        // network.
        const string Deployment = "https://lists.example.net/serverList";
        LaunchContext? seen = null;

        var code = await Run(["--server-list", Deployment, "--data", m_Data, "--autoplay", Path.Combine(m_Data, "..", "shots")], context =>
        {
            seen = context;
            return 0;
        });

        Assert.True(code == 0, m_Error.ToString());
        Assert.Equal(Deployment, seen!.ServerListUrl);
        Assert.Equal(Deployment, ShellSettings.Current.ServerListUrl);
        // The option is given with a ".." in it, and the window must receive the resolved absolute
        // path.
        Assert.Equal(Path.GetFullPath(Path.Combine(m_Data, "..", "shots")), seen.AutoplayFolder);
        Assert.Contains("no embedded servers start", m_Output.ToString());
        Assert.Contains("server list: " + Deployment + " (from the command-line option --server-list-url)", m_Output.ToString());
    }

    [Fact]
    public async Task AListInTheSettingsFileIsUsedAndNoEmbeddedServersStart()
    {
        const string Deployment = "http://lists.example.net:8080/serverList";
        // The settings file goes into the temporary folder so that the one beside the test program
        // stays unchanged for the other tests.
        var appFolder = Path.GetDirectoryName(m_Data)!;
        // The program's own settings (the bundle cipher settings the sample is built with) plus the list.
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ShellSettings.FileName)))!;
        settings["ServerListUrl"] = Deployment;
        File.WriteAllText(Path.Combine(appFolder, ShellSettings.FileName), settings.ToJsonString());
        LaunchContext? seen = null;

        // Called directly because Run fixes the program folder. The sample content is still looked
        // up from the test program's folder, which lies in the repository.
        var code = await Launcher.RunAsync(["--data", m_Data], new Dictionary<string, string>(), appFolder, m_Output, m_Error, context =>
        {
            seen = context;
            return 0;
        }, new SampleLaunchContent(AppContext.BaseDirectory));

        Assert.True(code == 0, m_Error.ToString());
        Assert.Equal(Deployment, seen!.ServerListUrl);
        Assert.StartsWith("the settings file ", seen.ServerListSource);
        Assert.Contains("no embedded servers start", m_Output.ToString());
    }

    /// <summary>
    /// The first case is a settings file cut off in the middle of its JSON. In the second there is
    /// no settings file, and the temporary folder leads to no repository.
    /// </summary>
    [Theory]
    [InlineData("{ \"FontPath\": ", "tidegrove.settings.json: error")]
    [InlineData(null, "no repository")]
    public async Task AProblemBeforeTheWindowIsReportedAndKeepsItClosed(string? settingsFile, string message)
    {
        var appFolder = Path.GetDirectoryName(m_Data)!;
        if (settingsFile is not null)
        {
            File.WriteAllText(Path.Combine(appFolder, ShellSettings.FileName), settingsFile);
        }
        // Shows that the window callback was not entered, which the exit code alone would not
        // prove.
        var opened = false;

        var code = await Launcher.RunAsync(["--data", m_Data], new Dictionary<string, string>(), appFolder, m_Output, m_Error, _ =>
        {
            opened = true;
            return 0;
        }, new SampleLaunchContent(appFolder));

        Assert.Equal(Launcher.LaunchFailedExitCode, code);
        Assert.False(opened);
        Assert.Contains(message, m_Error.ToString());
    }

    /// <summary>
    /// Uses the test program's folder both for the settings and as the starting point for the
    /// sample content, and collects the printed text in the two writers.
    /// </summary>
    private Task<int> Run(string[] args, Func<LaunchContext, int> window) =>
        Launcher.RunAsync(args, new Dictionary<string, string>(), AppContext.BaseDirectory, m_Output, m_Error, window, new SampleLaunchContent(AppContext.BaseDirectory));
}

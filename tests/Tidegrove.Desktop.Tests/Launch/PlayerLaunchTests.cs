/*
 * Drives Launcher.RunAsync against a temporary program folder and checks which source of a setting
 * wins, on which thread the window opens and when the launch is refused. xUnit makes a new
 * instance for each case, so the constructor and Dispose give each one its own folder, and the
 * writers start empty. The callback passed last takes the window's place: its return value becomes
 * the exit code, and whether it ran shows how far the launch got.
 */
using System.Collections;
using Tidegrove.Desktop.Launch;
using Tidegrove.Shell;

namespace Tidegrove.Desktop.Tests.Launch;

/// <summary>The player's launch from a published folder (settings file and placed content beside the program), around
/// a stand-in for the window.</summary>
public sealed class PlayerLaunchTests : IDisposable
{
    /// <summary>
    /// The three addresses differ, so the one that comes out tells which source it came from.
    /// </summary>
    private const string FromFile = "http://file.example.net/serverList";
    private const string FromEnvironment = "http://environment.example.net/serverList";
    private const string FromCommandLine = "https://command-line.example.net/serverList";

    private readonly string m_Program = Directory.CreateTempSubdirectory("player-published-").FullName;
    private readonly StringWriter m_Output = new();
    private readonly StringWriter m_Error = new();

    public PlayerLaunchTests()
    {
        // Both folders must exist or the launch is refused; for these tests they may be empty.
        Directory.CreateDirectory(Path.Combine(m_Program, PublishedContent.ShippedFolderName));
        Directory.CreateDirectory(Path.Combine(m_Program, PublishedContent.BuiltinFolderName));
    }

    public void Dispose() => Directory.Delete(m_Program, recursive: true);

    /// <summary>
    /// The flags say which sources give the address. The command line wins over the environment,
    /// the environment over the file, and the default is used when none of them speaks. The file's
    /// source text is only a beginning, because more follows it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "http://127.0.0.1:39997/serverList", ShellSettings.DefaultSource)]
    [InlineData(true, false, false, FromFile, "the settings file ")]
    [InlineData(true, true, false, FromEnvironment, "the environment variable TIDEGROVE_SERVER_LIST_URL")]
    [InlineData(false, true, true, FromCommandLine, "the command-line option --server-list-url")]
    [InlineData(true, true, true, FromCommandLine, "the command-line option --server-list-url")]
    public async Task TheServerListComesFromTheLastSourceThatGivesItAndTheLogSaysWhich(bool file, bool environment, bool commandLine, string url, string source)
    {
        if (file)
        {
            // The key is given by the file alone. With all three sources set, the address comes
            // from the command line while the key is still "placed", which shows that sources are
            // merged setting by setting.
            File.WriteAllText(Path.Combine(m_Program, ShellSettings.FileName), "{ \"ServerListUrl\": \"" + FromFile + "\", \"HotFixPublicKey\": \"placed\" }");
        }
        var variables = new Hashtable();
        if (environment)
        {
            variables["TIDEGROVE_SERVER_LIST_URL"] = FromEnvironment;
        }
        // The short spelling is used here, yet the expected source names --server-list-url, the
        // form handed to the settings.
        string[] args = commandLine ? ["--server-list", FromCommandLine, "--data", DataFolder] : ["--data", DataFolder];

        var context = await Launch(args, variables);

        Assert.Equal(url, context.ServerListUrl);
        Assert.Equal(url, context.Settings.ServerListUrl);
        Assert.StartsWith(source, context.ServerListSource);
        Assert.Contains("server list: " + url + " (from " + source, m_Output.ToString());
        Assert.Equal(Path.Combine(m_Program, "shipped"), context.ShippedContentFolder);
        Assert.Equal(Path.Combine(m_Program, "builtin"), context.BuiltinFolder);
        Assert.Equal(file ? "placed" : "", context.Settings.HotFixPublicKey);
    }

    [Fact]
    public async Task ThePlayersWindowOpensOnTheThreadThatStartedTheProgram()
    {
        var starter = Environment.CurrentManagedThreadId;
        // Stays 0 if the callback does not run, which would then fail the comparison below.
        var windowThread = 0;

        var code = await Launcher.RunAsync(["--data", DataFolder], new Hashtable(), m_Program, m_Output, m_Error, _ =>
        {
            windowThread = Environment.CurrentManagedThreadId;
            return 0;
        });

        Assert.True(code == 0, m_Error.ToString());
        Assert.Equal(starter, windowThread);
    }

    /// <summary>
    /// The first file is valid JSON with an address of a refused scheme, the second is JSON cut off
    /// in the middle. Both must stop the launch before the window.
    /// </summary>
    [Theory]
    [InlineData("{ \"ServerListUrl\": \"file:///etc/passwd\" }", "is not an http or https URL")]
    [InlineData("{ \"ServerListUrl\": ", "tidegrove.settings.json: error")]
    public async Task ABadSettingsFileKeepsTheWindowClosed(string settingsFile, string message)
    {
        File.WriteAllText(Path.Combine(m_Program, ShellSettings.FileName), settingsFile);

        await AssertRefused(message);
    }

    [Theory]
    [InlineData("shipped")]
    [InlineData("builtin")]
    public async Task AFolderWithoutPlacedContentSaysHowToPlaceIt(string missing)
    {
        // The plain Delete works only on an empty folder, which is how the constructor leaves
        // both.
        Directory.Delete(Path.Combine(m_Program, missing));

        await AssertRefused("no " + missing + " folder beside the program");
        Assert.Contains("\"place\" command", m_Error.ToString());
    }

    /// <summary>
    /// Lies inside the program folder, so Dispose removes it too and no test touches a user's data.
    /// </summary>
    private string DataFolder => Path.Combine(m_Program, "data");

    /// <summary>
    /// Starts the player and returns the context the window would get. The callback's 5 must come
    /// back as the exit code, which shows that the callback ran and that seen is set; otherwise the
    /// assertion prints the launcher's errors.
    /// </summary>
    private async Task<LaunchContext> Launch(string[] args, IDictionary environment)
    {
        LaunchContext? seen = null;
        var code = await Launcher.RunAsync(args, environment, m_Program, m_Output, m_Error, context =>
        {
            seen = context;
            return 5;
        });
        Assert.True(code == 5, m_Error.ToString());
        return seen!;
    }

    /// <summary>
    /// Expects the launch to end with the failure code and the message on the error stream, without
    /// the callback having run.
    /// </summary>
    private async Task AssertRefused(string message)
    {
        var opened = false;
        var code = await Launcher.RunAsync(["--data", DataFolder], new Hashtable(), m_Program, m_Output, m_Error, _ =>
        {
            opened = true;
            return 0;
        });

        Assert.Equal(Launcher.LaunchFailedExitCode, code);
        Assert.False(opened);
        Assert.Contains(message, m_Error.ToString());
    }
}

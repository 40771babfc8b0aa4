using System.Diagnostics;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>
/// Server lists a hostile or broken server might send, served by the real server-list endpoint on 127.0.0.1 to the
/// real first scene: each is refused with the invalid-list prompt or shown within the limits, the panel keeps
/// drawing frames quickly, and nothing outside the data folder is read.
/// </summary>
public sealed class HostileServerListTests : PanelFixture
{
    private const double MaxFrameMilliseconds = 50;

    public static TheoryData<string, bool> Lists => new()
    {
        // case, whether the list is refused
        { "null key", false },
        { "50 MB name", true },
        { "100,000 servers", true },
        { "file-path hot-update URL", true },
        { "ftp hot-update URL", true },
        { "60 MB body", true },
        { "as many servers as allowed", false },
        { "longest name allowed", false },
    };

    private string Document(string name)
    {
        var url = Server.Url;
        string List(string servers, string? lc = null) => $$$"""{"version":"1","arr":[{{{servers}}}],"hotFix":{"LC":"{{{lc ?? url}}}"}}""";
        string Named(string key, string serverName) => $$"""{"key":"{{key}}","No":1,"Name":"{{serverName}}","Offline":0,"Busy":1,"ClientVersionSupport":"1.0.0"}""";
        return name switch
        {
            "null key" => List("""{"key":null,"No":1,"Name":null,"Offline":0,"Busy":1,"ClientVersionSupport":"1.0.0","Tag":null,"Functions":null}"""),
            "50 MB name" => List(Named("big", new string('x', 50 * 1024 * 1024))),
            "100,000 servers" => List(string.Join(",", Enumerable.Range(0, 100_000).Select(i => Named("k" + i, "s" + i)))),
            "file-path hot-update URL" => List(Named("a", "a"), OutsideFolder),
            "ftp hot-update URL" => List(Named("a", "a"), "ftp://127.0.0.1/patches"),
            "60 MB body" => List(Named("a", "a")) + new string(' ', 60 * 1024 * 1024),
            "as many servers as allowed" => List(string.Join(",", Enumerable.Range(0, ShellSettings.Current.ServerListMaxServers).Select(i => Named("k" + i, "s" + i)))),
            "longest name allowed" => List(Named("long", new string('長', ShellSettings.Current.ServerFieldMaxLength))),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    /// <summary>A folder beside the data folder holding a manifest: a shell that took a path as its patch server would copy it.</summary>
    private string OutsideFolder
    {
        get
        {
            var folder = Path.Combine(TestRoot, "outside");
            Directory.CreateDirectory(Path.Combine(folder, "Tidegrove"));
            File.WriteAllText(Path.Combine(folder, "Tidegrove", "AndroidServerInfo.html"), "<ServerInfo />");
            return folder;
        }
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public async Task AHostileListIsRefusedOrShownWithinLimitsAndThePanelStaysResponsive(string name, bool refused)
    {
        await BootWithList(Document(name));

        if (refused)
        {
            Assert.True(PromptShown);
            Assert.Equal(Text(ShellTexts.ServerListInvalid), Prompt.Text);
            Assert.Contains(Log.Errors, e => e.StartsWith("Server list error:", StringComparison.Ordinal));
        }
        else
        {
            Assert.False(PromptShown, Prompt.Text);
            Assert.NotNull(Start.m_ServerData);
            Assert.True(Panel.NickUIText!.Ellipsis);
            Click(Panel.m_BtnServer);
            Assert.True(Panel.m_UIRefServer!.SceneObject.ActiveInHierarchy);
        }
        Assert.True(SlowestFrame() < MaxFrameMilliseconds, $"a frame took {SlowestFrame()} ms");
        Assert.All(Log.Entries, e => Assert.True(e.Message.Length < 2 * ShellSettings.Current.LogMaxDataLength + 1000, $"a log line of {e.Message.Length} characters"));
        Assert.False(File.Exists(ContentFolders.ServerXmlPath), "a manifest was read");
        Assert.DoesNotContain(FilesOutsideDataFolder(), f => !f.StartsWith(Path.Combine(TestRoot, "outside"), StringComparison.Ordinal));
    }

    /// <summary>The longest of 30 frames of the open panel, in milliseconds of wall time.</summary>
    private double SlowestFrame()
    {
        var slowest = 0.0;
        for (var i = 0; i < 30; i++)
        {
            var started = Stopwatch.GetTimestamp();
            Engine.Step(1f / 60f);
            slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        return slowest;
    }
}

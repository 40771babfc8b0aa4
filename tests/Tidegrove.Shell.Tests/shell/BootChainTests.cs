/*
 * Drives the start-up chain from fetching the server list to opening the update panel, against a
 * local HTTP server or a bare TCP port. A test sets ShellSettings.Current before it activates the
 * start-up scene, then steps the engine until GameStart reaches the stage it waits for. The
 * outcome is read from CheckServerList (null means the list is usable), from the log, and from the
 * URL that HotPatchManager ends up with. A failed fetch must not stop the chain: the panel still
 * opens, and a further GetRequest can replace the result.
 */
using System.Net;
using System.Net.Sockets;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;
using Tidegrove.Servers.ServerList;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.Shell;

public sealed class BootChainTests : StartupFixture
{
    /// <summary>
    /// Upper limit for one wait. StepUntil returns false when its condition isn't met, so a stuck
    /// chain fails an assertion instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan s_Cap = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A usable list with one URL per channel, so a test can tell which channel was picked. The
    /// second server carries an undeclared "added" member, which the parser has to skip.
    /// </summary>
    private const string List = """
        {
          "version": "12",
          "arr": [
            { "key": "dev1", "No": 1, "Name": "开发服", "Offline": 0, "Busy": 1, "Tag": "dev", "API_WS": "ws://127.0.0.1:9/ws" },
            { "key": "main", "No": 2, "Name": "正式服", "Offline": 0, "Busy": 2, "Tag": "", "Functions": ["shop"], "added": {"later": true} }
          ],
          "hotFix": { "LC": "http://127.0.0.1:9/lc", "TEST": "http://127.0.0.1:9/test", "PRECEDE": "http://127.0.0.1:9/pre" }
        }
        """;

    [Fact]
    public async Task BootFetchesTheListAndGoesOnWithTheChannelsHotUpdateUrl()
    {
        await using var server = new ServerListServer(List);
        await server.StartAsync();
        ShellSettings.Current = new ShellSettings { ServerListUrl = server.ListUrl };
        var scene = StartupScene.Build("TEST").Activate();

        Assert.True(Engine.StepUntil(() => scene.Start.Stage == BootStage.PanelOpened, s_Cap), $"stopped at {scene.Start.Stage}");

        var list = scene.Start.m_SetverArrayDispose!;
        Assert.Equal("12", list.version);
        Assert.Equal(["dev1", "main"], list.arr.Select(s => s.key));
        Assert.Equal(["shop"], list.arr[1].Functions);
        Assert.Equal("http://127.0.0.1:9/test/Tidegrove/AndroidServerInfo.html", HotPatchManager.Instance.ServerInfoPath());
        Assert.Contains("热更地址：http://127.0.0.1:9/test", MessagesOf(LogSeverity.Message));
        // The log holds the raw answer: "PRECEDE" appears in it although this build's channel is
        // TEST.
        Assert.Contains(MessagesOf(LogSeverity.Message), m => m.StartsWith($"[Debug] 获取服务端列表:[url:{server.ListUrl} text:{{", StringComparison.Ordinal) && m.Contains("\"PRECEDE\""));
        Assert.Null(scene.Start.CheckServerList());
        Assert.Equal(1, server.RequestCount);
        Assert.Equal("application/json;charset=utf-8", server.LastContentType);
        Assert.DoesNotContain(MessagesOf(LogSeverity.Error), m => m.StartsWith("Http Error", StringComparison.Ordinal) || m.StartsWith("Server list error", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ANotFoundAnswerIsLoggedAndStillCallsBack()
    {
        await using var server = new ServerListServer(List) { StatusCode = 404 };
        await server.StartAsync();
        ShellSettings.Current = new ShellSettings { ServerListUrl = server.ListUrl };
        // The scene is built but not activated, so the boot chain doesn't send a request of its
        // own. GetRequest runs on a separate RoutineHost instead, which leaves exactly one error
        // to assert on.
        var start = StartupScene.Build().Start;
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        var called = false;

        var routine = host.StartRoutine(start.GetRequest(() => called = true));
        Assert.True(Engine.StepUntil(() => routine.IsDone, s_Cap));

        // The callback has to run on failure too, since a caller waiting for it would otherwise
        // never go on.
        Assert.True(called);
        Assert.Null(start.m_SetverArrayDispose);
        var error = Assert.Single(MessagesOf(LogSeverity.Error));
        Assert.StartsWith($"Http Error:[url:{server.ListUrl} error:", error);
        Assert.Contains("404", error);
        Assert.DoesNotContain(MessagesOf(LogSeverity.Message), m => m.Contains("获取服务端列表", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AfterAFailedListThePanelOpensAndARetryCanFetchItAgain()
    {
        // The body is broken as well as the status. While the status is 503 the body doesn't
        // matter and the problem is Unreachable; once it turns 200 the same text is reported as
        // Invalid.
        await using var server = new ServerListServer("{\"arr\":[") { StatusCode = 503 };
        await server.StartAsync();
        ShellSettings.Current = new ShellSettings { ServerListUrl = server.ListUrl };
        var start = StartupScene.Build("LC").Activate().Start;

        Assert.True(Engine.StepUntil(() => start.Stage == BootStage.PanelOpened, s_Cap), $"stopped at {start.Stage}");
        Assert.Equal(ServerListProblem.Unreachable, start.CheckServerList());

        server.StatusCode = 200;
        Assert.Equal(ServerListProblem.Invalid, Retry(start));
        // This document parses, but its only URL is for TEST while the build's channel is LC, so
        // the problem moves on from Invalid to NoHotFixUrl.
        server.Document = """{"hotFix":{"TEST":"http://127.0.0.1:9/test"}}""";
        Assert.Equal(ServerListProblem.NoHotFixUrl, Retry(start));
        server.Document = List;
        Assert.Null(Retry(start));

        Assert.Equal(["dev1", "main"], start.m_SetverArrayDispose!.arr.Select(s => s.key));
        // One request from the boot chain and three from Retry; a failed fetch is not repeated
        // unasked.
        Assert.Equal(4, server.RequestCount);
    }

    // What the server answers, the channel of the build, and what the chain reports: the patch server URL stays
    // unset and the update panel opens to offer a retry.
    [Theory]
    [InlineData(200, "<html>gateway</html>", "LC", ServerListProblem.Invalid, "Server list error:[url:")]
    [InlineData(200, "{\"arr\":null}", "LC", ServerListProblem.Invalid, "Server list error:[url:")]
    [InlineData(200, "{\"hotFix\":{\"LC\":\"http://127.0.0.1:9\"}}", "TEST", ServerListProblem.NoHotFixUrl, "Server list error:[no hot-update URL for channel \"TEST\"]")]
    [InlineData(200, "{\"hotFix\":{\"lc\":\"http://127.0.0.1:9\"}}", "LC", ServerListProblem.NoHotFixUrl, "Server list error:[no hot-update URL for channel \"LC\"]")]
    [InlineData(500, List, "LC", ServerListProblem.Unreachable, "Http Error:[url:")]
    public async Task AnUnusableListIsLoggedAndThePanelStillOpens(int status, string document, string channel, ServerListProblem problem, string logged)
    {
        // The 500 row sends a valid list, which shows that the status decides before the body is
        // looked at. The "lc" row shows that channel names are matched by case.
        await using var server = new ServerListServer(document) { StatusCode = status };
        await server.StartAsync();
        ShellSettings.Current = new ShellSettings { ServerListUrl = server.ListUrl };
        var start = StartupScene.Build(channel).Activate().Start;

        Assert.True(Engine.StepUntil(() => start.Stage == BootStage.PanelOpened, s_Cap), $"stopped at {start.Stage}");

        Assert.Equal(problem, start.CheckServerList());
        Assert.Contains(MessagesOf(LogSeverity.Error), m => m.StartsWith(logged, StringComparison.Ordinal));
        // With no URL set the path has an empty base, so only the fixed suffix remains.
        Assert.Equal("/Tidegrove/AndroidServerInfo.html", HotPatchManager.Instance.ServerInfoPath());
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public void NothingListeningIsANetworkFailure()
    {
        // Binding to port 0 lets the system choose a free port. Stopping the listener again leaves
        // a port number on which a connection is refused.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        ShellSettings.Current = new ShellSettings { ServerListUrl = $"http://127.0.0.1:{port}/serverList" };
        var start = StartupScene.Build().Activate().Start;

        Assert.True(Engine.StepUntil(() => start.Stage == BootStage.PanelOpened, s_Cap), $"stopped at {start.Stage}");

        Assert.Equal(ServerListProblem.Unreachable, start.CheckServerList());
        // Only the first error is compared, because later steps of the chain may log errors of
        // their own.
        Assert.StartsWith($"Http Error:[url:http://127.0.0.1:{port}/serverList error:", MessagesOf(LogSeverity.Error).First());
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOutOnTheEngineClock()
    {
        // The listener is started but never accepts. The system still completes the connection
        // from its backlog, so the request is sent and then waits for an answer that doesn't come.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        ShellSettings.Current = new ShellSettings { ServerListUrl = $"http://127.0.0.1:{port}/serverList" };
        var start = StartupScene.Build().Activate().Start;

        // Frames of one second make the frame count equal to seconds of engine time. One second
        // short of the limit the fetch must still be pending with no error logged; three more
        // frames carry it past the limit.
        Engine.Step(GameStart.SERVERLISTTIMEOUT - 1, 1f);
        Assert.Equal(BootStage.FetchingServerList, start.Stage);
        Assert.Empty(MessagesOf(LogSeverity.Error));
        Engine.Step(3, 1f);

        Assert.NotEqual(BootStage.FetchingServerList, start.Stage);
        Assert.True(Engine.StepUntil(() => start.Stage == BootStage.PanelOpened, s_Cap), $"stopped at {start.Stage}");
        Assert.Equal(ServerListProblem.Unreachable, start.CheckServerList());
        Assert.StartsWith($"Http Error:[url:http://127.0.0.1:{port}/serverList error:", MessagesOf(LogSeverity.Error).First());
    }

    /// <summary>Fetches the list again on the start-up component, as the update panel's retry prompt does.</summary>
    private ServerListProblem? Retry(GameStart start)
    {
        // Waits for the callback rather than the stage, because the stage is already PanelOpened
        // when a retry starts. The result is read afterwards, when the new answer has replaced the
        // old one.
        var called = false;
        start.DoStartRoutine(start.GetRequest(() => called = true));
        Assert.True(Engine.StepUntil(() => called, s_Cap));
        return start.CheckServerList();
    }

    /// <summary>Runs a routine without the start-up component's own boot chain.</summary>
    private sealed class RoutineHost : Behaviour
    {
    }
}

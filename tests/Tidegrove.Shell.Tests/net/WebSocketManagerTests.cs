/*
 * Checks how the client session queues and resends messages, hands replies to scripts, and
 * reconnects after a lost, refused or closed connection. Most tests begin with Connect, which
 * loads the scripts and waits for the first open, and then compare what the session logged, what
 * the server received and what the scripts recorded. StepUntil runs frames and so moves the
 * simulated clock, while WaitRealTime leaves that clock alone; the choice matters wherever a
 * resend or reconnection delay is being measured. The session's singletons and queues are static,
 * so they are reset around each test.
 */
using HotFix.Sctipts.Manager;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Scripting;
using Tidegrove.Servers.Game;
using Tidegrove.Shell.ScriptHost;
using Tidegrove.Shell.Tests.ScriptHost;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.Net;

/// <summary>
/// The session against the real game server on 127.0.0.1, with compiled scripts receiving its calls. Frames are
/// stepped and the clock advanced; real time passes only while waiting for the sockets.
/// </summary>
public sealed class WebSocketManagerTests : IAsyncLifetime
{
    /// <summary>
    /// Compiled at run time and loaded into the script host. The type and member names must match
    /// the strings that Requests and Events look up, including the spelling of the namespace. Each
    /// static list records the calls in the order they arrive.
    /// </summary>
    private const string Scripts = """
        using System.Collections.Generic;
        namespace HotFix.Sctipts.Common
        {
            public static class CommonRequest
            {
                public static List<string> Requests = new List<string>();
                public static void OnRequest(string text) => Requests.Add(text);
            }
        }
        namespace HotFix.Sctipts.Manager
        {
            public static class WebSocketHotFixManager
            {
                public static List<string> Events = new List<string>();
                public static void WebSocketReconnection() => Events.Add("Reconnection");
                public static void WebSocketShelterFrom() => Events.Add("ShelterFrom");
            }
        }
        """;

    private const string Token = "{\"cmd\":\"bindToken\",\"token\":\"tok-9f2c\"}";
    private const string SecondToken = "{\"cmd\":\"bindToken\",\"token\":\"tok-77ab\"}";
    /// <summary>
    /// Limit in real time for each wait, so a condition that never comes true fails the test
    /// instead of hanging it.
    /// </summary>
    private static readonly TimeSpan s_Cap = TimeSpan.FromSeconds(20);

    private readonly TestEngine m_Test = new("tidegrove-tests");
    private readonly GameWebSocketServer m_Server = new();
    private readonly List<string> m_Log = [];
    private readonly WebSocketManager m_Manager;
    /// <summary>
    /// Null until scripts are loaded. Requests and Events need it, so a test that starts without
    /// Connect must call LoadScripts before reading them.
    /// </summary>
    private ScriptDomain? m_Domain;

    public WebSocketManagerTests()
    {
        // The event can be raised on socket threads, so the list is changed and read only under
        // its lock.
        ConsoleLog.MessageReceivedThreaded += (message, _, _) =>
        {
            lock (m_Log)
            {
                m_Log.Add(message);
            }
        };
        // Static state left by an earlier test must go before the component is created; otherwise
        // messages still in the queues would be sent on this test's connection.
        Singleton<ScriptHostManager>.ResetForTests();
        BehaviourSingleton<WebSocketManager>.ResetForTests();
        WebSocketManager.ClearQueuesForTests();
        m_Manager = new SceneObject("websocket").AddComponent<WebSocketManager>();
    }

    /// <summary>
    /// xUnit awaits this after the constructor and before the test body, so the server's Url is
    /// ready when a test uses it.
    /// </summary>
    public Task InitializeAsync() => m_Server.StartAsync().WaitAsync(s_Cap);

    public async Task DisposeAsync()
    {
        // Frames stop before the server does, so the session no longer reacts to the connection
        // lost by stopping the server.
        m_Test.Stop();
        await m_Server.StopAsync().WaitAsync(s_Cap);
        WebSocketManager.ClearQueuesForTests();
        Singleton<ScriptHostManager>.ResetForTests();
        m_Test.Dispose();
    }

    /// <summary>
    /// Looked up in the loaded domain on each read, so the list belongs to the scripts loaded by
    /// this test and no reset is needed.
    /// </summary>
    private List<string> Requests => (List<string>)TestScripts.StaticField(m_Domain!, "HotFix.Sctipts.Common.CommonRequest", "Requests")!;

    private List<string> Events => (List<string>)TestScripts.StaticField(m_Domain!, "HotFix.Sctipts.Manager.WebSocketHotFixManager", "Events")!;

    /// <summary>What the session sent, in order, as its own log lines say (the log line is written as it sends).</summary>
    private List<string> Sent => LogLines("[Debug] WS: WSWebSocket 发送 = ");

    [Fact]
    public void SendsGoOutOnePerReplyAndAMessageWithoutReplyIsResentBeforeTheNext()
    {
        Connect();
        // The server will not answer the next message, which leaves the session waiting for the
        // reply to the first "a".
        m_Server.StaySilent(1);
        m_Manager.SendAsync("a");
        m_Manager.SendAsync("b");
        m_Manager.SendAsync("");
        m_Manager.SendAsync("c");
        m_Test.Engine.Step(1f / 60f);
        Assert.Equal(["a"], Sent);

        WaitRealTime(() => m_Server.Received.Count == 1);
        // 49 frames of 0.1 s bring the wait to about 4.9 s, and nothing is resent yet. The two
        // frames that follow take it past 5 s, and "a" goes out again.
        m_Test.Engine.Step(49, 0.1f);
        Assert.Equal(["a"], Sent);

        m_Test.Engine.Step(2, 0.1f);
        Assert.Contains("[Debug] ### 异常,重新发送信息 = a", LogLines(""));
        StepUntil(() => Requests.Count == 3);
        // The empty message was never sent, and "b" waited until the second "a" was answered. Four
        // messages therefore give three replies, as the first "a" stayed unanswered.
        Assert.Equal(["a", "a", "b", "c"], Sent);
        Assert.Equal(["a", "a", "b", "c"], m_Server.Received);
        Assert.Equal(["ack:a", "ack:b", "ack:c"], Requests);
    }

    [Fact]
    public void WebSocketInitOnAnExistingConnectionOnlyKeepsTheUrlAndFreesSending()
    {
        Connect();
        m_Server.StaySilent(1);
        m_Manager.SendAsync("a");
        m_Manager.SendAsync("b");
        m_Test.Engine.Step(1f / 60f);
        WaitRealTime(() => m_Server.Received.Count == 1);

        // Nothing is opened at this address, as the single server session below shows. The call
        // replaces the stored Ip and ends the wait for the reply to "a", so "b" leaves on the next
        // frame and "a" is not resent.
        m_Manager.WebSocketInit("ws://127.0.0.1:1/elsewhere");
        m_Test.Engine.Step(1f / 60f);
        Assert.Equal(["a", "b"], Sent);
        Assert.Equal("ws://127.0.0.1:1/elsewhere", m_Manager.Ip);
        StepUntil(() => Requests.Count == 1);
        Assert.Equal(["ack:b"], Requests);
        Assert.Equal(1, m_Server.SessionsOpened);
    }

    [Fact]
    public void ATokenBindingMessageOvertakesAnAwaitedReplyAndOnlyTheLatestGoesUnlogged()
    {
        Connect();
        m_Server.StaySilent(1);
        m_Manager.SendAsync("awaiting");
        m_Test.Engine.Step(1f / 60f);
        WaitRealTime(() => m_Server.Received.Count == 1);

        // Both token messages are given before a frame runs, so the second replaces the first. It
        // goes out although "awaiting" has no reply yet, and ahead of "queued".
        m_Manager.SendAsync(Token);
        m_Manager.SendAsync(SecondToken);
        m_Manager.SendAsync("queued");
        m_Test.Engine.Step(1f / 60f);
        WaitRealTime(() => m_Server.Received.Count == 2);
        StepUntil(() => m_Server.Received.Count == 3);

        // Assert.True with a fixed text keeps the token out of the failure output, where
        // Assert.Equal would print both values.
        Assert.True(m_Server.Received[1] == SecondToken, "the later token-binding message goes, right away");
        Assert.Equal(["awaiting", "queued"], Sent);
        Assert.Equal("queued", m_Server.Received[2]);
        Assert.DoesNotContain(LogLines(""), line => line.Contains("tok-", StringComparison.Ordinal));
    }

    /// <summary>
    /// The comparison with "Bye!" is exact: "bye!" with a small b counts as an ordinary loss and
    /// leads to a reconnection.
    /// </summary>
    [Theory]
    [InlineData("Bye!", false)]
    [InlineData("bye!", true)]
    [InlineData("maintenance", true)]
    public async Task AServerCloseReconnectsUnlessItIsCode1000WithBye(string text, bool reconnects)
    {
        Connect();
        m_Server.StaySilent(1);
        m_Manager.SendAsync("unanswered");
        m_Manager.SendAsync("next");
        m_Test.Engine.Step(1f / 60f);
        WaitRealTime(() => m_Server.Received.Count == 1);
        await m_Server.CloseAllAsync(1000, text).WaitAsync(s_Cap);
        StepUntil(() => LogLines("[Debug] 被服务端断开连接 Code: 1000 Message: " + text).Count == 1);
        // 3.5 s of simulated time is longer than the reconnection delay, so in the "Bye!" case the
        // unchanged Events list shows that no attempt was scheduled.
        m_Test.Engine.Step(35, 0.1f);

        if (reconnects)
        {
            StepUntil(() => Events.Count == 3 && Requests.Count == 2);
            Assert.Equal(["Reconnection", "ShelterFrom", "Reconnection"], Events);
            Assert.Equal(2, m_Server.SessionsOpened);
            // The message that had no reply when the connection closed is sent again on the new
            // connection, before the one queued behind it.
            Assert.Equal(["unanswered", "unanswered", "next"], m_Server.Received);
        }
        else
        {
            Assert.Equal(["Reconnection"], Events);
            Assert.Single(LogLines("[Debug] 客户端主动断开链接"));
        }
    }

    [Fact]
    public void ARefusedOpeningIsLoggedWithTheServersAnswerAndRetried()
    {
        LoadScripts();
        m_Server.RefuseOpenings(1);
        m_Manager.WebSocketInit(m_Server.Url);
        StepUntil(() => Events.Count == 1);
        // The next attempt comes about 3 s after the failure, and 31 frames of 0.1 s make 3.1 s.
        // The other reconnection tests step the same amount.
        m_Test.Engine.Step(31, 0.1f);
        StepUntil(() => Events.Count == 2);

        Assert.Equal(["ShelterFrom", "Reconnection"], Events);
        // LogLines strips the prefix, so what is compared is the server's 503 answer as the
        // session reported it.
        Assert.Equal(["Unknown ErrorStatus Code from Server: 503 and Message: Service Unavailable"], LogLines("[Debug] 客户端发生错误自动调用: "));
    }

    [Fact]
    public async Task AnUnparsableUrlFailsToTheCallerAndSchedulesOneReconnection()
    {
        LoadScripts();
        // The call throws to its caller and also tells the scripts about the loss, which schedules
        // one retry with the same address.
        Assert.Throws<UriFormatException>(() => m_Manager.WebSocketInit("ws//nowhere"));
        Assert.Equal(["ShelterFrom"], Events);

        m_Test.Engine.Step(31, 0.1f);
        // The retry has no caller to throw to, so its exception is collected by the test engine.
        // Ten more seconds then bring no further event, so a failed retry does not schedule
        // another for an address that cannot be parsed.
        Assert.IsType<UriFormatException>(Assert.Single(m_Test.Failures));
        m_Test.Engine.Step(100, 0.1f);
        Assert.Equal(["ShelterFrom"], Events);
        m_Test.Failures.Clear();

        // A good URL given later connects, and the loss of that connection is answered by a reconnection.
        m_Manager.WebSocketInit(m_Server.Url);
        StepUntil(() => Events.Count == 2);
        await m_Server.DropAllAsync().WaitAsync(s_Cap);
        StepUntil(() => Events.Count == 3);
        m_Test.Engine.Step(31, 0.1f);
        StepUntil(() => Events.Count == 4);
        Assert.Equal(["ShelterFrom", "Reconnection", "ShelterFrom", "Reconnection"], Events);
    }

    [Fact]
    public async Task TwoMessagesReceivedInOneFrameReachTheScriptsInTwoFramesInOrder()
    {
        Connect();
        await m_Server.PushAsync("news 1").WaitAsync(s_Cap);
        await m_Server.PushAsync("news 2").WaitAsync(s_Cap);
        // The close handshake completes only after the client has read what came before it.
        await m_Server.CloseAllAsync(1000, "Bye!").WaitAsync(s_Cap);
        // Waits without running a frame, so both messages are already received when the next frame
        // begins. Each frame then hands one of them to the scripts.
        WaitRealTime(() => m_Server.OpenSessions == 0);

        m_Test.Engine.Step(1f / 60f);
        Assert.Equal(["news 1"], Requests);
        m_Test.Engine.Step(1f / 60f);
        Assert.Equal(["news 1", "news 2"], Requests);
    }

    [Fact]
    public void AMessageReceivedBeforeTheScriptsAreLoadedIsDropped()
    {
        // Connect is not used here because it would load the scripts first.
        m_Manager.WebSocketInit(m_Server.Url);
        StepUntil(() => LogLines("[Debug] WS: 服务端已连接成功").Count == 1);
        m_Manager.SendAsync("early");
        StepUntil(() => LogLines("[Debug] WS: WSWebSocket 收到 = ack:early").Count == 1);
        // One more frame lets the session take the early reply while there is no script to receive
        // it; the reply is then discarded rather than kept for later.
        m_Test.Engine.Step(1f / 60f);

        LoadScripts();
        m_Manager.SendAsync("late");
        StepUntil(() => Requests.Count == 1);
        // Extra frames give a late delivery of the early reply the chance to show up before the
        // list is compared.
        m_Test.Engine.Step(5, 1f / 60f);
        Assert.Equal(["ack:late"], Requests);
    }

    [Fact]
    public async Task CloseSocketDuringAScheduledReconnectionLeavesLaterLossesFreeToReconnect()
    {
        Connect();
        await m_Server.DropAllAsync().WaitAsync(s_Cap);
        StepUntil(() => Events.Count == 2);
        // The loss has already scheduled a reconnection, and closing must cancel it. The second
        // call checks that closing twice is harmless.
        m_Manager.CloseSocket();
        m_Manager.CloseSocket();
        // 4 s is longer than the reconnection delay, so an attempt that was still scheduled would
        // have opened a second session by now.
        m_Test.Engine.Step(40, 0.1f);
        Assert.Equal(2, Events.Count);
        Assert.Equal(1, m_Server.SessionsOpened);

        // If cancelling had left the session marked as reconnecting, the loss after this new
        // connection would go unanswered.
        m_Manager.WebSocketInit(m_Server.Url);
        StepUntil(() => Events.Count == 3);
        await m_Server.DropAllAsync().WaitAsync(s_Cap);
        StepUntil(() => Events.Count == 4);
        m_Test.Engine.Step(31, 0.1f);
        StepUntil(() => Events.Count == 5);
        Assert.Equal(["Reconnection", "ShelterFrom", "Reconnection", "ShelterFrom", "Reconnection"], Events);
    }

    [Fact]
    public void ANewConnectionMadeRightAfterCloseSocketIsNotUndoneByTheOldOnesClose()
    {
        Connect();
        m_Manager.CloseSocket();
        m_Manager.WebSocketInit(m_Server.Url);
        // The new open and the old connection's close may arrive in either order, so the test
        // waits for both before it sends.
        StepUntil(() => Events.Count == 2 && LogLines("[Debug] 被服务端断开连接").Count == 1);

        m_Manager.SendAsync("still connected");
        StepUntil(() => Requests.Count == 1);
        Assert.Equal(["ack:still connected"], Requests);
        // Two opens and no ShelterFrom: the late close of the old connection was not taken for a
        // loss of the new one.
        Assert.Equal(["Reconnection", "Reconnection"], Events);
        Assert.Equal([(1000, "Bye!")], m_Server.ClosesReceived);
    }

    [Fact]
    public async Task AThousandMessagesSurviveAStoppedServerAndTwoDrops()
    {
        const int count = 1000;
        Connect();
        for (var i = 1; i <= count; i++)
        {
            // The number is padded to four digits, so the checks below can parse it back from
            // position 1 on.
            m_Manager.SendAsync($"m{i:D4}");
        }

        // The server is stopped after the 250th message and started again after two failed attempts.
        FastStepUntil(() => m_Server.Received.Count >= 250);
        await m_Server.StopAsync().WaitAsync(s_Cap);
        StepUntil(() => Events.Count == 2);
        // Event 1 was the first open and event 2 the loss. Events 3 and 4 are the two attempts
        // that fail while the server is stopped, and event 5 is the open after its restart.
        for (var attempt = 3; attempt <= 4; attempt++)
        {
            m_Test.Engine.Step(31, 0.1f);
            StepUntil(() => Events.Count == attempt);
        }
        await m_Server.StartAsync().WaitAsync(s_Cap);
        m_Test.Engine.Step(31, 0.1f);
        StepUntil(() => Events.Count == 5);

        // Then the connection is dropped on receiving the 500th and the 750th message.
        foreach (var before in new[] { 499, 749 })
        {
            FastStepUntil(() => m_Server.Received.Count >= before);
            // The server drops the connection on the next message it receives, so that message
            // arrives without being answered and must be sent again.
            m_Server.DropOnMessages(1);
            var events = Events.Count;
            StepUntil(() => Events.Count == events + 1);
            m_Test.Engine.Step(31, 0.1f);
            StepUntil(() => Events.Count == events + 2);
        }

        FastStepUntil(() => Requests.Contains($"ack:m{count:D4}"));
        Assert.Equal(["Reconnection", "ShelterFrom", "ShelterFrom", "ShelterFrom", "Reconnection", "ShelterFrom", "Reconnection", "ShelterFrom", "Reconnection"], Events);
        // One session from Connect, one after the restart and one after each of the two drops.
        Assert.Equal(4, m_Server.SessionsOpened);
        AssertEveryInOrder(m_Server.Received.Select(m => int.Parse(m[1..])).ToList(), count, "received by the server");
        AssertEveryInOrder(Requests.Select(r => int.Parse(r["ack:m".Length..])).ToList(), count, "replies handed to the scripts");
    }

    [Fact]
    public async Task TheSampleScriptsGreetTheServerOnEveryOpenAndSeeItsAnswer()
    {
        m_Domain = TestScripts.LoadIntoHost("SampleSessionScripts", SampleSources());
        var connect = m_Domain.FindType("HotFix.Sctipts.Manager.WebSocketHotFixManager")!.GetMethod("Connect", 1)!;
        connect.Invoke(null, m_Server.Url);
        StepUntil(() => LogLines("[Debug] WS sample: the server answered ").Count == 1);
        // Any code other than 1000 with "Bye!" is followed by a reconnection, so the sample
        // scripts see a second open.
        await m_Server.CloseAllAsync(4000, "restart");
        StepUntil(() => LogLines("[Debug] 被服务端断开连接").Count == 1);
        m_Test.Engine.Step(31, 0.1f);
        StepUntil(() => LogLines("[Debug] WS sample: the server answered ").Count == 2);

        Assert.Equal(["{\"cmd\":\"hello\",\"connection\":1}", "{\"cmd\":\"hello\",\"connection\":2}"], m_Server.Received);
        Assert.Equal(["ack:{\"cmd\":\"hello\",\"connection\":1}", "ack:{\"cmd\":\"hello\",\"connection\":2}"], LogLines("[Debug] WS sample: the server answered "));
        // Two opens count as one reconnection, because the first open is not counted.
        Assert.Equal(1, TestScripts.StaticField(m_Domain, "HotFix.Sctipts.Manager.WebSocketHotFixManager", "Reconnections"));
    }

    /// <summary>The session scripts of the sample hot-update assembly, compiled from the repository's sources.</summary>
    private static string[] SampleSources()
    {
        // Climbs from the test output folder until the solution file is found. At the root of the
        // drive Parent is null, and the search ends with an exception instead of looping.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Tidegrove.slnx")))
        {
            root = root.Parent ?? throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
        }
        var scripts = Path.Combine(root.FullName, "src", "HotFix", "Sctipts");
        // The first source supplies the global usings that the two script files need when they are
        // compiled outside their own project.
        return
        [
            "global using System; global using System.Collections.Generic;",
            File.ReadAllText(Path.Combine(scripts, "Common", "CommonRequest.cs")),
            File.ReadAllText(Path.Combine(scripts, "Manager", "WebSocketHotFixManager.cs")),
        ];
    }

    /// <summary>
    /// A resend may repeat a number but must not go back. With a count of 3, the list 1, 2, 2, 3
    /// passes, 1, 3, 2 fails in the loop, and 1, 3 fails below because 2 is missing.
    /// </summary>
    private static void AssertEveryInOrder(List<int> numbers, int count, string what)
    {
        for (var i = 1; i < numbers.Count; i++)
        {
            Assert.True(numbers[i] >= numbers[i - 1], $"{what}: {numbers[i]} after {numbers[i - 1]}");
        }
        Assert.Equal(Enumerable.Range(1, count), numbers.Distinct());
    }

    [Fact]
    public async Task A200MegabyteMessageClosesWith1009AndTheSessionReconnectsWithinBoundedMemory()
    {
        Connect();
        // Collecting first lowers the starting figure, so garbage from earlier tests does not hide
        // growth in this one.
        GC.Collect();
        var process = System.Diagnostics.Process.GetCurrentProcess();
        process.Refresh();
        var idle = process.WorkingSet64;
        var peak = idle;

        // Not awaited yet, because frames must be stepped while the message is on its way.
        var push = m_Server.PushLargeAsync(200L * 1024 * 1024);
        Assert.True(m_Test.Engine.StepUntil(() =>
        {
            // Process keeps the values it has read, so without Refresh each sample would repeat
            // the first one.
            process.Refresh();
            peak = Math.Max(peak, process.WorkingSet64);
            return m_Server.ClosesReceived.Count == 1;
        }, TimeSpan.FromSeconds(60)), "the client did not close the connection");
        await push.WaitAsync(s_Cap);
        StepUntil(() => LogLines("[Debug] 被服务端断开连接 Code: 1009").Count == 1);
        m_Test.Engine.Step(35, 0.1f);
        StepUntil(() => Events.Count == 3);

        Assert.Equal(((int)System.Net.WebSockets.WebSocketCloseStatus.MessageTooBig, $"message larger than {ShellSettings.Current.WebSocketMaxMessageBytes} bytes"), m_Server.ClosesReceived[0]);
        Assert.Equal(["Reconnection", "ShelterFrom", "Reconnection"], Events);
        Assert.Equal(2, m_Server.SessionsOpened);
        Assert.Empty(Requests);
        // Client and server share this process, so the limit covers both. Keeping 200 MB of
        // one-byte characters as a .NET string would take 400 MB and exceed it.
        Assert.True(peak - idle < 300L * 1024 * 1024, $"the working set grew by {(peak - idle) >> 20} MB");
        m_Manager.SendAsync("after");
        StepUntil(() => Requests.Count == 1);
    }

    [Fact]
    public async Task AMessageThatIsNotUtf8IsLoggedWithTheProtocolErrorAndTheSessionReconnects()
    {
        Connect();

        // 0xC3 must be followed by a continuation byte, which 0x28 is not, and 0xFF never occurs
        // in UTF-8.
        await m_Server.PushRawTextAsync([0x7B, 0xC3, 0x28, 0xFF, 0x7D]).WaitAsync(s_Cap);
        StepUntil(() => LogLines("[Debug] 客户端发生错误自动调用: ").Count == 1);
        m_Test.Engine.Step(35, 0.1f);
        StepUntil(() => Events.Count == 3);

        var logged = Assert.Single(LogLines("[Debug] 客户端发生错误自动调用: "));
        Assert.Contains("protocol error", logged);
        Assert.Contains("not UTF-8; close status 1007", logged);
        Assert.Empty(Requests);
        Assert.Equal(2, m_Server.SessionsOpened);
    }

    [Fact]
    public void ALongReceivedMessageIsLoggedCutWithItsLength()
    {
        Connect();
        var long_ = new string('m', ShellSettings.Current.LogMaxDataLength * 2);

        m_Manager.SendAsync(long_);
        StepUntil(() => Requests.Count == 1);

        // The scripts get the whole reply; the cut applies to the log line alone.
        Assert.Equal("ack:" + long_, Requests[0]);
        var logged = Assert.Single(LogLines("[Debug] WS: WSWebSocket 收到 = "));
        // The stated length is that of the whole reply, with 4 for "ack:". With a limit of 1000,
        // the line would hold the first 1000 characters and then "… (2004 chars)".
        Assert.Equal(("ack:" + long_)[..ShellSettings.Current.LogMaxDataLength] + $"… ({long_.Length + 4} chars)", logged);
    }

    private void LoadScripts() => m_Domain = TestScripts.LoadIntoHost("WebSocketScripts", Scripts);

    private void Connect()
    {
        LoadScripts();
        m_Manager.WebSocketInit(m_Server.Url);
        // The scripts are told "Reconnection" on the first open too, so tests that use Connect
        // start with one event already in the list.
        StepUntil(() => Events.Count == 1);
        Assert.Equal(["Reconnection"], Events);
    }

    private List<string> LogLines(string prefix)
    {
        // Returns a copy made under the lock, so the caller can go through it while other threads
        // keep logging. An empty prefix selects the complete log.
        lock (m_Log)
        {
            return [.. m_Log.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..])];
        }
    }

    private void StepUntil(Func<bool> condition) => Assert.True(m_Test.Engine.StepUntil(condition, s_Cap), "condition not met in time");

    /// <summary>Steps millisecond frames while the sockets work: a round trip takes a frame or two.</summary>
    private void FastStepUntil(Func<bool> condition) => Assert.True(m_Test.Engine.StepUntil(condition, s_Cap, 0.001f), "condition not met in time");

    /// <summary>
    /// Runs no frame, so the session's timeouts do not advance; only the sockets make progress. Use
    /// it where the next step has to start from a known simulated time.
    /// </summary>
    private static void WaitRealTime(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + s_Cap;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not met in time");
            Thread.Yield();
        }
    }
}

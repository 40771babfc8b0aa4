/*
 * Exercises the WebSocket client against a real game server, a raw peer and a tunnelling proxy,
 * all on loopback. The handlers attached by Listen turn client events into strings in one shared
 * list, and the tests assert on its content and order. Two ways of waiting matter: StepUntilAsync
 * runs engine frames, which is when client events are delivered, while RealTime.WaitUntilAsync
 * only lets time pass so that the server side can progress. The server starts before each test and
 * stops after it.
 */
using System.Net;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Net;
using Tidegrove.Servers.Game;

namespace Tidegrove.Platform.Tests.Net;

public sealed class WebSocketClientTests : EngineFixture, IAsyncLifetime
{
    private static readonly TimeSpan s_Cap = TimeSpan.FromSeconds(10);
    private readonly GameWebSocketServer m_Server = new();
    /// <summary>
    /// Filled by the handlers from Listen in the form "opened", "message ...", "closed code reason"
    /// or "error ...", so one comparison checks both content and order.
    /// </summary>
    private readonly List<string> m_Events = [];

    public Task InitializeAsync() => m_Server.StartAsync();

    public Task DisposeAsync() => m_Server.StopAsync();

    [Fact]
    public async Task EventsWaitForTheFrameAndArriveInOrder()
    {
        var client = Listen(new WebSocketClient(m_Server.Url));
        client.Open();
        // This wait runs no engine frame, so although the server has the session, the client must
        // still report nothing and count as not open.
        await RealTime.WaitUntilAsync(() => m_Server.SessionsOpened == 1, s_Cap);
        Assert.Empty(m_Events);
        Assert.False(client.IsOpen);

        await StepUntilAsync(() => m_Events.Count == 1);
        Assert.True(client.IsOpen);
        client.Send("one");
        client.Send("two");
        client.Send("三");
        await RealTime.WaitUntilAsync(() => m_Server.Received.Count == 3, s_Cap);
        await m_Server.CloseAllAsync(4001, "kicked");
        // Five events are the opening, three acknowledgements and the close.
        await StepUntilAsync(() => m_Events.Count == 5);

        Assert.Equal(["opened", "message ack:one", "message ack:two", "message ack:三", "closed 4001 kicked"], m_Events);
        Assert.False(client.IsOpen);
        Assert.Equal(101, client.OpeningResponse?.StatusCode);
    }

    /// <summary>
    /// The null row takes the parameterless Close, which must act like code 1000 with an empty
    /// reason; the last assertion maps it to (1000, "") in the same way.
    /// </summary>
    [Theory]
    [InlineData(1000, "Bye!", "closed 1000 Bye!")]
    [InlineData(4002, "", "closed 4002 ")]
    [InlineData(null, null, "closed 1000 ")]
    public async Task ACloseThisSideStartsEndsWithTheServersAnswer(int? code, string? reason, string expected)
    {
        var client = Listen(new WebSocketClient(m_Server.Url));
        client.Open();
        await StepUntilAsync(() => client.IsOpen);
        client.Send("before the close");
        if (code is { } c)
        {
            client.Close(c, reason!);
        }
        else
        {
            client.Close();
        }
        // No frame runs between Close and these checks, so the client must refuse further sends at
        // once and not when the server answers.
        Assert.False(client.IsOpen);
        Assert.Throws<InvalidOperationException>(() => client.Send("after the close"));

        // The count is tested first because indexing the last element of an empty list would
        // throw. Only the last event is compared, so an acknowledgement arriving before the close
        // does not matter.
        await StepUntilAsync(() => m_Events.Count >= 2 && m_Events[^1].StartsWith("closed", StringComparison.Ordinal));
        Assert.Equal(expected, m_Events[^1]);
        Assert.Equal(["before the close"], m_Server.Received);
        Assert.Equal([(code ?? 1000, reason ?? "")], m_Server.ClosesReceived);
    }

    [Fact]
    public async Task ACloseWhileOpeningEndsTheConnectionWithoutOpening()
    {
        var client = Listen(new WebSocketClient(m_Server.Url));
        client.Open();
        // Close follows Open with no frame between them, so the client has had no chance to report
        // that it opened.
        client.Close(1000, "Bye!");

        await StepUntilAsync(() => m_Events.Any(e => e.StartsWith("closed", StringComparison.Ordinal)));
        Assert.False(client.IsOpen);
        Assert.DoesNotContain("error", string.Join("|", m_Events));
    }

    [Fact]
    public async Task AConnectionIsDroppedWhenItsEngineStops()
    {
        var client = Listen(new WebSocketClient(m_Server.Url));
        client.Open();
        await StepUntilAsync(() => client.IsOpen);
        // The client can be open before the server has counted the session; without this wait, the
        // zero awaited below could be the count from before the session began.
        await RealTime.WaitUntilAsync(() => m_Server.OpenSessions == 1, s_Cap);

        Engine.Dispose();
        await RealTime.WaitUntilAsync(() => m_Server.OpenSessions == 0, s_Cap);
        Assert.False(client.IsOpen);
        // Stopping the engine delivers no closed event, and the server sees the connection vanish
        // without a close frame.
        Assert.Equal(["opened"], m_Events);
        Assert.Empty(m_Server.ClosesReceived);
    }

    [Fact]
    public async Task ACloseAskedForBeforeTheEngineStopsStillReachesTheServer()
    {
        var client = Listen(new WebSocketClient(m_Server.Url));
        client.Open();
        await StepUntilAsync(() => client.IsOpen);
        client.Send("last");
        client.Close(1000, "Bye!");

        // No frame runs after Send and Close, so disposing the engine must itself let the queued
        // message and the close frame go out.
        Engine.Dispose();
        // The server counts a session only once it has answered the upgrade, so no open session alone does not
        // mean the conversation is over; the close frame comes after the message.
        await RealTime.WaitUntilAsync(() => m_Server.ClosesReceived.Count == 1 && m_Server.OpenSessions == 0, s_Cap);
        Assert.Equal(["last"], m_Server.Received);
        Assert.Equal([(1000, "Bye!")], m_Server.ClosesReceived);
    }

    /// <summary>
    /// The second row lacks the colon after the scheme, so it fails to parse as an absolute URL.
    /// The third parses but has the wrong scheme, hence the different exception. IsType demands the
    /// exact type, not a derived one.
    /// </summary>
    [Theory]
    [InlineData("not a url", typeof(UriFormatException))]
    [InlineData("ws//127.0.0.1", typeof(UriFormatException))]
    [InlineData("http://127.0.0.1:1/ws", typeof(ArgumentException))]
    public void AUrlThatIsNotAWebSocketUrlIsRefusedAtCreation(string url, Type error)
    {
        Assert.IsType(error, Record.Exception(() => new WebSocketClient(url)));
    }

    [Fact]
    public async Task ARefusedOpeningReportsAnErrorWithTheServersAnswer()
    {
        m_Server.RefuseOpenings(1);
        var client = Listen(new WebSocketClient(m_Server.Url));
        client.Open();

        await StepUntilAsync(() => m_Events.Count == 1);
        // The handler writes "(no text)" for a null error text, so this shows that a refusal
        // carries no text and its details are found in OpeningResponse.
        Assert.Equal(["error (no text)"], m_Events);
        Assert.Equal(new OpeningResponse(503, "Service Unavailable"), client.OpeningResponse);
    }

    [Fact]
    public async Task NobodyListeningReportsAnErrorWithoutAnswer()
    {
        var url = m_Server.Url;
        // The address is read first, then stopping the server leaves that port without a listener.
        // DisposeAsync stops the server again afterwards, so StopAsync has to tolerate a second
        // call.
        await m_Server.StopAsync();
        var client = Listen(new WebSocketClient(url));
        client.Open();

        await StepUntilAsync(() => m_Events.Count == 1);
        Assert.StartsWith("error Unable to connect", m_Events[0]);
        Assert.Null(client.OpeningResponse);
    }

    [Fact]
    public async Task ADroppedConnectionReportsAnErrorAfterTheMessagesBeforeIt()
    {
        var client = Listen(new WebSocketClient(m_Server.Url));
        client.Open();
        await StepUntilAsync(() => client.IsOpen);
        client.Send("answered");
        await StepUntilAsync(() => m_Events.Count == 2);
        // Armed only after the first acknowledgement has arrived, so that "dropped" is the message
        // that triggers it.
        m_Server.DropOnMessages(1);
        client.Send("dropped");

        await StepUntilAsync(() => m_Events.Count == 3);
        Assert.Equal(["opened", "message ack:answered"], m_Events[..2]);
        Assert.StartsWith("error ", m_Events[2]);
        Assert.False(client.IsOpen);
    }

    [Fact]
    public async Task TheOpeningRequestGoesThroughTheGlobalProxyWithItsCredentials()
    {
        await using var proxy = new TunnelProxy("island", "s3cret");
        var saved = HttpClient.DefaultProxy;
        // The default proxy is process-wide. The finally block must restore it, or later requests
        // would be sent to a proxy that has been disposed.
        HttpClient.DefaultProxy = new FixedProxy(proxy.Address) { Credentials = new NetworkCredential("island", "s3cret") };
        try
        {
            var client = Listen(new WebSocketClient(m_Server.Url));
            client.Proxy = HttpProxy.FromGlobal(client.Url);
            Assert.Equal(proxy.Address, client.Proxy?.Address);
            client.Open();
            await StepUntilAsync(() => client.IsOpen);
            client.Send("via proxy");
            await StepUntilAsync(() => m_Events.Count == 2);

            Assert.Equal("message ack:via proxy", m_Events[1]);
            Assert.Equal([new Uri(m_Server.Url).Authority], proxy.Tunnels);
        }
        finally
        {
            HttpClient.DefaultProxy = saved;
        }
    }

    [Fact]
    public void NoGlobalProxyMeansADirectConnection()
    {
        var saved = HttpClient.DefaultProxy;
        // A WebProxy without an address bypasses every destination, which FromGlobal must report
        // as null.
        HttpClient.DefaultProxy = new WebProxy();
        try
        {
            Assert.Null(HttpProxy.FromGlobal(new Uri("ws://game.example:9000/ws")));
        }
        finally
        {
            HttpClient.DefaultProxy = saved;
        }
    }

    [Fact]
    public async Task KeepAliveFramesFlowWhenSwitchedOn()
    {
        using var peer = new RawWebSocketPeer();
        var client = new WebSocketClient(peer.Url) { KeepAlive = true, KeepAliveIntervalOverride = TimeSpan.FromMilliseconds(20) };
        // Accepting starts before Open so that the upgrade request is answered while the test
        // awaits it. No engine frame runs in this test, so keep-alive frames must not depend on
        // stepping.
        var accepting = peer.AcceptAsync();
        client.Open();
        await accepting.WaitAsync(s_Cap);

        var opcode = await peer.ReadFrameOpcodeAsync().WaitAsync(s_Cap);
        // Either a ping (9) or an unsolicited pong (10) counts as keep-alive traffic.
        Assert.Contains(opcode, new[] { 9, 10 });
    }

    /// <summary>
    /// Must be called before Open so that no event is missed; it returns the same client to allow
    /// chaining.
    /// </summary>
    private WebSocketClient Listen(WebSocketClient client)
    {
        client.Opened += () => m_Events.Add("opened");
        client.MessageReceived += text => m_Events.Add("message " + text);
        client.Closed += (code, text) => m_Events.Add($"closed {code} {text}");
        client.Error += text => m_Events.Add("error " + (text ?? "(no text)"));
        return client;
    }

    /// <summary>
    /// Steps the engine synchronously on the calling thread and fails the test once the cap has
    /// passed; the returned task is already complete.
    /// </summary>
    private Task StepUntilAsync(Func<bool> condition)
    {
        Assert.True(Engine.StepUntil(condition, s_Cap), "condition not met in time");
        return Task.CompletedTask;
    }

    private sealed class FixedProxy(Uri address) : IWebProxy
    {
        public ICredentials? Credentials { get; set; }

        public Uri GetProxy(Uri destination) => address;

        /// <summary>
        /// Nothing is bypassed, so even a loopback server is reached through the proxy.
        /// </summary>
        public bool IsBypassed(Uri host) => false;
    }
}

/// <summary>
/// Polls a condition against the wall clock without running engine frames. The condition is tested
/// before the deadline, so one that already holds passes even with a zero cap, and the short delay
/// between polls leaves the thread free for other work.
/// </summary>
internal static class RealTime
{
    public static async Task WaitUntilAsync(Func<bool> condition, TimeSpan cap)
    {
        var deadline = DateTime.UtcNow + cap;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not met in time");
            await Task.Delay(1);
        }
    }
}

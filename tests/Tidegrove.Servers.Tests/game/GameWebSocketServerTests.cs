using System.Net.WebSockets;
using System.Text;
using Tidegrove.Servers.Game;
using Tidegrove.Servers.Serve;

namespace Tidegrove.Servers.Tests.Game;

public sealed class GameWebSocketServerTests : IAsyncLifetime
{
    private static readonly TimeSpan s_Cap = TimeSpan.FromSeconds(10);
    private readonly GameWebSocketServer m_Server = new();

    public Task InitializeAsync() => m_Server.StartAsync();

    public Task DisposeAsync() => m_Server.StopAsync();

    [Fact]
    public async Task EveryTextMessageGetsOneReplyInOrder()
    {
        using var client = await GameClient.ConnectAsync(m_Server.Url);
        string[] sent = ["hello", "{\"cmd\":\"move\",\"x\":3}", "岛屿", "{\"cmd\":\"bindToken\",\"token\":\"t-1\"}"];
        var replies = new List<string>();
        foreach (var message in sent)
        {
            await client.SendAsync(message);
            replies.Add(await client.ReceiveTextAsync());
        }

        Assert.Equal(["ack:hello", "ack:{\"cmd\":\"move\",\"x\":3}", "ack:岛屿", "ack:bindToken"], replies);
        Assert.True(sent.SequenceEqual(m_Server.Received), "the server records what it received, in order");
        Assert.Equal(1, m_Server.SessionsOpened);
    }

    [Fact]
    public async Task SilentMessagesAreRecordedButNotAnswered()
    {
        using var client = await GameClient.ConnectAsync(m_Server.Url);
        m_Server.StaySilent(2);
        await client.SendAsync("one");
        await client.SendAsync("two");
        await client.SendAsync("three");

        Assert.Equal("ack:three", await client.ReceiveTextAsync());
        Assert.Equal(["one", "two", "three"], m_Server.Received);
    }

    [Fact]
    public async Task PushedMessagesReachEveryOpenConnection()
    {
        using var first = await GameClient.ConnectAsync(m_Server.Url);
        using var second = await GameClient.ConnectAsync(m_Server.Url);
        await RealTimeUntil(() => m_Server.OpenSessions == 2);
        await m_Server.PushAsync("news");

        Assert.Equal("news", await first.ReceiveTextAsync());
        Assert.Equal("news", await second.ReceiveTextAsync());
    }

    [Fact]
    public async Task ADroppedConnectionEndsWithoutACloseFrameAfterRecordingTheMessage()
    {
        using var client = await GameClient.ConnectAsync(m_Server.Url);
        m_Server.DropOnMessages(1);
        await client.SendAsync("last words");

        var error = await Assert.ThrowsAsync<WebSocketException>(() => client.ReceiveTextAsync());
        Assert.Equal(WebSocketError.ConnectionClosedPrematurely, error.WebSocketErrorCode);
        Assert.Equal(["last words"], m_Server.Received);

        using var again = await GameClient.ConnectAsync(m_Server.Url);
        await again.SendAsync("back");
        Assert.Equal("ack:back", await again.ReceiveTextAsync());
    }

    [Theory]
    [InlineData(1000, "Bye!")]
    [InlineData(1000, "maintenance")]
    [InlineData(4001, "kicked")]
    public async Task CloseAllSendsTheGivenCodeAndText(int code, string text)
    {
        using var client = await GameClient.ConnectAsync(m_Server.Url);
        await m_Server.CloseAllAsync(code, text);

        var result = await client.Socket.ReceiveAsync(new byte[64], CancellationToken.None).WaitAsync(s_Cap);
        Assert.Equal(WebSocketMessageType.Close, result.MessageType);
        Assert.Equal(code, (int?)client.Socket.CloseStatus);
        Assert.Equal(text, client.Socket.CloseStatusDescription);
    }

    [Fact]
    public async Task RefusedOpeningsAreAnswered503UntilTheCountIsUsedUp()
    {
        m_Server.RefuseOpenings(2);
        for (var i = 0; i < 2; i++)
        {
            using var refused = new ClientWebSocket();
            refused.Options.CollectHttpResponseDetails = true;
            await Assert.ThrowsAsync<WebSocketException>(() => refused.ConnectAsync(new Uri(m_Server.Url), CancellationToken.None).WaitAsync(s_Cap));
            Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, refused.HttpStatusCode);
        }

        using var accepted = await GameClient.ConnectAsync(m_Server.Url);
        Assert.Equal((2, 1), (m_Server.OpeningsRefused, m_Server.SessionsOpened));
    }

    [Fact]
    public async Task StopDropsConnectionsAndARestartListensAtTheSameUrl()
    {
        var url = m_Server.Url;
        using var client = await GameClient.ConnectAsync(m_Server.Url);
        await m_Server.StopAsync();

        await Assert.ThrowsAsync<WebSocketException>(() => client.ReceiveTextAsync());
        using (var whileStopped = new ClientWebSocket())
        {
            await Assert.ThrowsAsync<WebSocketException>(() => whileStopped.ConnectAsync(new Uri(url), CancellationToken.None).WaitAsync(s_Cap));
        }

        await m_Server.StartAsync();
        Assert.Equal(url, m_Server.Url);
        using var again = await GameClient.ConnectAsync(m_Server.Url);
        await again.SendAsync("still here");
        Assert.Equal("ack:still here", await again.ReceiveTextAsync());
    }

    [Fact]
    public async Task TheServeCommandRunsItOnTheAskedPort()
    {
        var server = Assert.IsType<GameWebSocketServer>(Assert.Single(ServeCommand.Build(["--game", "--game-port", "0"])));
        await server.StartAsync();
        try
        {
            Assert.StartsWith("ws://127.0.0.1:", server.Url);
            using var client = await GameClient.ConnectAsync(server.Url);
            Assert.Equal("ack:ping", await client.AskAsync("ping"));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    private static async Task RealTimeUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + s_Cap;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not met in time");
            await Task.Delay(1);
        }
    }
}

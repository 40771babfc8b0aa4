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
        using var client = await ConnectAsync();
        string[] sent = ["hello", "{\"cmd\":\"move\",\"x\":3}", "岛屿", "{\"cmd\":\"bindToken\",\"token\":\"t-1\"}"];
        var replies = new List<string>();
        foreach (var message in sent)
        {
            await SendAsync(client, message);
            replies.Add(await ReceiveTextAsync(client));
        }

        Assert.Equal(["ack:hello", "ack:{\"cmd\":\"move\",\"x\":3}", "ack:岛屿", "ack:bindToken"], replies);
        Assert.True(sent.SequenceEqual(m_Server.Received), "the server records what it received, in order");
        Assert.Equal(1, m_Server.SessionsOpened);
    }

    [Fact]
    public async Task SilentMessagesAreRecordedButNotAnswered()
    {
        using var client = await ConnectAsync();
        m_Server.StaySilent(2);
        await SendAsync(client, "one");
        await SendAsync(client, "two");
        await SendAsync(client, "three");

        Assert.Equal("ack:three", await ReceiveTextAsync(client));
        Assert.Equal(["one", "two", "three"], m_Server.Received);
    }

    [Fact]
    public async Task PushedMessagesReachEveryOpenConnection()
    {
        using var first = await ConnectAsync();
        using var second = await ConnectAsync();
        await RealTimeUntil(() => m_Server.OpenSessions == 2);
        await m_Server.PushAsync("news");

        Assert.Equal("news", await ReceiveTextAsync(first));
        Assert.Equal("news", await ReceiveTextAsync(second));
    }

    [Fact]
    public async Task ADroppedConnectionEndsWithoutACloseFrameAfterRecordingTheMessage()
    {
        using var client = await ConnectAsync();
        m_Server.DropOnMessages(1);
        await SendAsync(client, "last words");

        var error = await Assert.ThrowsAsync<WebSocketException>(() => ReceiveTextAsync(client));
        Assert.Equal(WebSocketError.ConnectionClosedPrematurely, error.WebSocketErrorCode);
        Assert.Equal(["last words"], m_Server.Received);

        using var again = await ConnectAsync();
        await SendAsync(again, "back");
        Assert.Equal("ack:back", await ReceiveTextAsync(again));
    }

    [Theory]
    [InlineData(1000, "Bye!")]
    [InlineData(1000, "maintenance")]
    [InlineData(4001, "kicked")]
    public async Task CloseAllSendsTheGivenCodeAndText(int code, string text)
    {
        using var client = await ConnectAsync();
        await m_Server.CloseAllAsync(code, text);

        var result = await client.ReceiveAsync(new byte[64], CancellationToken.None).WaitAsync(s_Cap);
        Assert.Equal(WebSocketMessageType.Close, result.MessageType);
        Assert.Equal(code, (int?)client.CloseStatus);
        Assert.Equal(text, client.CloseStatusDescription);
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

        using var accepted = await ConnectAsync();
        Assert.Equal((2, 1), (m_Server.OpeningsRefused, m_Server.SessionsOpened));
    }

    [Fact]
    public async Task StopDropsConnectionsAndARestartListensAtTheSameUrl()
    {
        var url = m_Server.Url;
        using var client = await ConnectAsync();
        await m_Server.StopAsync();

        await Assert.ThrowsAsync<WebSocketException>(() => ReceiveTextAsync(client));
        using (var whileStopped = new ClientWebSocket())
        {
            await Assert.ThrowsAsync<WebSocketException>(() => whileStopped.ConnectAsync(new Uri(url), CancellationToken.None).WaitAsync(s_Cap));
        }

        await m_Server.StartAsync();
        Assert.Equal(url, m_Server.Url);
        using var again = await ConnectAsync();
        await SendAsync(again, "still here");
        Assert.Equal("ack:still here", await ReceiveTextAsync(again));
    }

    [Fact]
    public async Task TheServeCommandRunsItOnTheAskedPort()
    {
        var server = Assert.IsType<GameWebSocketServer>(Assert.Single(ServeCommand.Build(["--game", "--game-port", "0"])));
        await server.StartAsync();
        try
        {
            Assert.StartsWith("ws://127.0.0.1:", server.Url);
            using var client = new ClientWebSocket();
            await client.ConnectAsync(new Uri(server.Url), CancellationToken.None).WaitAsync(s_Cap);
            await SendAsync(client, "ping");
            Assert.Equal("ack:ping", await ReceiveTextAsync(client));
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

    private async Task<ClientWebSocket> ConnectAsync()
    {
        var client = new ClientWebSocket();
        await client.ConnectAsync(new Uri(m_Server.Url), CancellationToken.None).WaitAsync(s_Cap);
        return client;
    }

    private static Task SendAsync(ClientWebSocket client, string text) =>
        client.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None).WaitAsync(s_Cap);

    private static async Task<string> ReceiveTextAsync(ClientWebSocket client)
    {
        var buffer = new byte[4096];
        var result = await client.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(s_Cap);
        Assert.Equal(WebSocketMessageType.Text, result.MessageType);
        return Encoding.UTF8.GetString(buffer, 0, result.Count);
    }
}

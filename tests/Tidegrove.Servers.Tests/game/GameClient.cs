using System.Net.WebSockets;
using System.Text;

namespace Tidegrove.Servers.Tests.Game;

/// <summary>A WebSocket client of the game server for tests: every wait is capped so a missing answer fails the test.</summary>
public sealed class GameClient : IDisposable
{
    public static readonly TimeSpan Cap = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket m_Socket = new();

    private GameClient()
    {
    }

    /// <summary>The socket itself, for what a test checks beyond text messages (close frames).</summary>
    public ClientWebSocket Socket => m_Socket;

    public static async Task<GameClient> ConnectAsync(string url)
    {
        var client = new GameClient();
        await client.m_Socket.ConnectAsync(new Uri(url), CancellationToken.None).WaitAsync(Cap);
        return client;
    }

    public Task SendAsync(string text) =>
        m_Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None).WaitAsync(Cap);

    /// <summary>The next whole text message.</summary>
    public async Task<string> ReceiveTextAsync()
    {
        var buffer = new byte[4096];
        var message = new MemoryStream();
        WebSocketReceiveResult result;
        do
        {
            result = await m_Socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Cap);
            Assert.Equal(WebSocketMessageType.Text, result.MessageType);
            message.Write(buffer, 0, result.Count);
        }
        while (!result.EndOfMessage);
        return Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
    }

    /// <summary>Sends <paramref name="text"/> and returns the answer.</summary>
    public async Task<string> AskAsync(string text)
    {
        await SendAsync(text);
        return await ReceiveTextAsync();
    }

    /// <summary>Waits for the end of a connection the server dropped, whatever it sent before.</summary>
    public async Task ReceiveEndAsync()
    {
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                var result = await m_Socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Cap);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
            }
        }
        catch (WebSocketException)
        {
        }
    }

    public void Dispose() => m_Socket.Dispose();
}

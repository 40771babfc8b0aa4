using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tidegrove.Servers.Game.Islands;

namespace Tidegrove.Servers.Game;

/// <summary>
/// The development game server: WebSocket on 127.0.0.1 at "/ws", answering every text message with one text
/// message: with an <see cref="IslandService"/>, the island protocol's answer to a message of that protocol, and
/// otherwise <see cref="ReplyTo"/>. Switches, settable from any thread while it runs, let tests make it drop a
/// connection, refuse openings, close with a chosen code and text, or stay silent; it remembers what it received.
/// Stopped and started again, it binds the same port, so a client can reconnect to the same URL.
/// </summary>
public sealed class GameWebSocketServer : IDevServer
{
    /// <summary>The request path of the WebSocket endpoint.</summary>
    public const string Path = "/ws";

    /// <summary>The port the `serve` command uses unless told otherwise.</summary>
    public const int DefaultPort = 39996;

    /// <summary>The text marking a token-binding message, whose content the server never repeats.</summary>
    public const string TokenBindingMarker = "bindToken";

    /// <summary>
    /// A client counts as connected once it has the answer to its upgrade, a moment before the server has its side
    /// of the session: "every open connection" includes those, so the switches acting on every connection first
    /// wait for the upgrades being answered (each ends as a session or a failed upgrade). Only the synchronous
    /// <see cref="DropAllAsync"/> needs a cap; it is generous because a loaded machine can hold a continuation for seconds.
    /// </summary>
    private static readonly TimeSpan s_UpgradeCap = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<Session, byte> m_Sessions = new();
    private readonly ConcurrentQueue<string> m_Received = new();
    private readonly ConcurrentQueue<(int Code, string Text)> m_ClosesReceived = new();
    private readonly ConcurrentDictionary<Task, byte> m_Upgrades = new();
    private readonly IslandService? m_Islands;
    private int m_Port;
    private WebApplication? m_App;
    private int m_DropOnMessages;
    private int m_SilentMessages;
    private int m_RefuseOpenings;
    private int m_SessionsOpened;
    private int m_OpeningsRefused;

    /// <param name="port">0 for an ephemeral port (kept for later restarts).</param>
    /// <param name="islands">The island protocol, kept across restarts; null for a server that only acknowledges.</param>
    public GameWebSocketServer(int port = 0, IslandService? islands = null)
    {
        m_Port = port;
        m_Islands = islands;
    }

    public string Title => "game websocket";

    /// <summary>The WebSocket URL of the endpoint ("ws://127.0.0.1:PORT/ws"), the servers' `API_WS`.</summary>
    public string Url => m_App is null
        ? throw new InvalidOperationException("not started")
        : "ws" + LoopbackHost.BoundUrl(m_App)["http".Length..] + Path;

    /// <summary>Every text message received, in arrival order, across connections and restarts.</summary>
    public IReadOnlyList<string> Received => m_Received.ToArray();

    /// <summary>The close frames clients sent (code and text, 1005 for none), in arrival order, answers to the server's own closes included.</summary>
    public IReadOnlyList<(int Code, string Text)> ClosesReceived => m_ClosesReceived.ToArray();

    /// <summary>How many connections have been accepted (upgrades answered with 101).</summary>
    public int SessionsOpened => Volatile.Read(ref m_SessionsOpened);

    /// <summary>How many opening requests were refused by <see cref="RefuseOpenings"/>.</summary>
    public int OpeningsRefused => Volatile.Read(ref m_OpeningsRefused);

    /// <summary>How many connections are open now.</summary>
    public int OpenSessions => m_Sessions.Count;

    /// <summary>The reply to a text message: "ack:" and the message; a token-binding message is not echoed.</summary>
    public static string ReplyTo(string message) =>
        message.Contains(TokenBindingMarker, StringComparison.Ordinal) ? "ack:" + TokenBindingMarker : "ack:" + message;

    /// <summary>
    /// The next <paramref name="count"/> messages received are recorded, then their connection is dropped without a
    /// reply or close frame. An island request is still carried out first, as when an answer is lost on the way.
    /// </summary>
    public void DropOnMessages(int count) => Interlocked.Exchange(ref m_DropOnMessages, count);

    /// <summary>The next <paramref name="count"/> messages received are recorded and get no reply.</summary>
    public void StaySilent(int count) => Interlocked.Exchange(ref m_SilentMessages, count);

    /// <summary>The next <paramref name="count"/> opening requests are answered "503 Service Unavailable".</summary>
    public void RefuseOpenings(int count) => Interlocked.Exchange(ref m_RefuseOpenings, count);

    /// <summary>Drops every open connection, without a close frame, once the upgrades being answered are done.</summary>
    public async Task DropAllAsync()
    {
        try
        {
            await Task.WhenAll(m_Upgrades.Keys).WaitAsync(s_UpgradeCap).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"an upgrade was still being answered after {s_UpgradeCap.TotalSeconds} s");
        }
        foreach (var session in m_Sessions.Keys)
        {
            session.Socket.Abort();
        }
    }

    /// <summary>Starts the close handshake on every open connection with the given code and text.</summary>
    public async Task CloseAllAsync(int code, string text)
    {
        await Task.WhenAll(m_Upgrades.Keys).ConfigureAwait(false);
        foreach (var session in m_Sessions.Keys)
        {
            await session.CloseAsync((WebSocketCloseStatus)code, text).ConfigureAwait(false);
        }
    }

    /// <summary>Sends <paramref name="text"/> to every open connection unasked, as a game server pushes news.</summary>
    public async Task PushAsync(string text)
    {
        await Task.WhenAll(m_Upgrades.Keys).ConfigureAwait(false);
        foreach (var session in m_Sessions.Keys)
        {
            await session.SendAsync(text).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Sends one text message of <paramref name="length"/> bytes, each <paramref name="fill"/>, to every open connection,
    /// in frames of 64 KB so that the server never holds it whole: how a client copes with an oversized message. A
    /// connection that goes away during the message ends its part quietly.
    /// </summary>
    public async Task PushLargeAsync(long length, byte fill = (byte)'x')
    {
        await Task.WhenAll(m_Upgrades.Keys).ConfigureAwait(false);
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, fill);
        foreach (var session in m_Sessions.Keys)
        {
            await session.SendFramesAsync(length, chunk).ConfigureAwait(false);
        }
    }

    /// <summary>Sends <paramref name="payload"/> as one text message as it is, valid UTF-8 or not, to every open
    /// connection: how a client copes with a peer that breaks the protocol.</summary>
    public async Task PushRawTextAsync(byte[] payload)
    {
        await Task.WhenAll(m_Upgrades.Keys).ConfigureAwait(false);
        foreach (var session in m_Sessions.Keys)
        {
            await session.SendFramesAsync(payload.Length, payload).ConfigureAwait(false);
        }
    }

    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        if (m_App is not null)
        {
            throw new InvalidOperationException("already started");
        }
        var app = LoopbackHost.Create(m_Port);
        app.UseWebSockets();
        app.Map(Path, Serve);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        m_App = app;
        m_Port = new Uri(LoopbackHost.BoundUrl(app)).Port;
    }

    /// <summary>Drops every connection (as a crashed server would) and releases the port.</summary>
    public async Task StopAsync()
    {
        var app = m_App;
        m_App = null;
        if (app is not null)
        {
            await DropAllAsync().ConfigureAwait(false);
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Stops the server and closes its island database.</summary>
    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        m_Islands?.Dispose();
    }

    private static bool TakeOne(ref int counter)
    {
        while (true)
        {
            var left = Volatile.Read(ref counter);
            if (left <= 0)
            {
                return false;
            }
            if (Interlocked.CompareExchange(ref counter, left - 1, left) == left)
            {
                return true;
            }
        }
    }

    private async Task Serve(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        if (TakeOne(ref m_RefuseOpenings))
        {
            Interlocked.Increment(ref m_OpeningsRefused);
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        // Counted before the upgrade is answered, so a client that sees itself connected sees the count too,
        // and the switches that act on every connection wait for the upgrades being answered.
        Interlocked.Increment(ref m_SessionsOpened);
        var upgraded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        m_Upgrades.TryAdd(upgraded.Task, 0);
        Session session;
        try
        {
            session = new Session(await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false));
            m_Sessions.TryAdd(session, 0);
        }
        finally
        {
            m_Upgrades.TryRemove(upgraded.Task, out _);
            upgraded.SetResult();
        }
        using var socket = session.Socket;
        try
        {
            await ConverseAsync(session).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The connection was dropped (by a switch, a stop or the client): nothing to answer any more.
        }
        finally
        {
            m_Sessions.TryRemove(session, out _);
        }
    }

    private async Task ConverseAsync(Session session)
    {
        var socket = session.Socket;
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        var islandSession = new IslandSession();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, CancellationToken.None).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                m_ClosesReceived.Enqueue(((int?)socket.CloseStatus ?? (int)WebSocketCloseStatus.Empty, socket.CloseStatusDescription ?? ""));
                // A close frame without a code is answered with a normal closure: the runtime cannot send an empty one.
                await session.CloseAsync(socket.CloseStatus is null or WebSocketCloseStatus.Empty ? WebSocketCloseStatus.NormalClosure : socket.CloseStatus.Value, socket.CloseStatusDescription).ConfigureAwait(false);
                return;
            }
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage || result.MessageType != WebSocketMessageType.Text)
            {
                if (result.EndOfMessage)
                {
                    message.SetLength(0);
                }
                continue;
            }
            var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
            message.SetLength(0);
            m_Received.Enqueue(text);
            var reply = m_Islands?.Answer(islandSession, text) ?? ReplyTo(text);
            if (TakeOne(ref m_DropOnMessages))
            {
                socket.Abort();
                return;
            }
            if (!TakeOne(ref m_SilentMessages))
            {
                await session.SendAsync(reply).ConfigureAwait(false);
            }
        }
    }

    /// <summary>One accepted connection; sends and the close are serialized because switches close from other threads.</summary>
    private sealed class Session(WebSocket socket)
    {
        private readonly SemaphoreSlim m_Sending = new(1, 1);

        public WebSocket Socket { get; } = socket;

        public async Task SendAsync(string text)
        {
            await m_Sending.WaitAsync().ConfigureAwait(false);
            try
            {
                await Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
            }
            finally
            {
                m_Sending.Release();
            }
        }

        /// <summary>Sends one text message of <paramref name="length"/> bytes made of repeats of <paramref name="chunk"/>.</summary>
        public async Task SendFramesAsync(long length, byte[] chunk)
        {
            await m_Sending.WaitAsync().ConfigureAwait(false);
            try
            {
                for (var sent = 0L; sent < length;)
                {
                    var count = (int)Math.Min(chunk.Length, length - sent);
                    sent += count;
                    await Socket.SendAsync(chunk.AsMemory(0, count), WebSocketMessageType.Text, sent == length, CancellationToken.None).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
            {
                // The client closed or dropped the connection part-way: the receive loop ends the session.
            }
            finally
            {
                m_Sending.Release();
            }
        }

        public async Task CloseAsync(WebSocketCloseStatus status, string? text)
        {
            await m_Sending.WaitAsync().ConfigureAwait(false);
            try
            {
                if (Socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                {
                    await Socket.CloseOutputAsync(status, text, CancellationToken.None).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is WebSocketException or IOException)
            {
                // Already gone; the receive loop ends the session.
            }
            finally
            {
                m_Sending.Release();
            }
        }
    }
}

using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Net;

/// <summary>
/// One WebSocket connection carrying text messages, over the runtime's <see cref="ClientWebSocket"/>.
/// The socket, its keep-alive frames and the close handshake run on background threads; what they
/// observe is queued and raised as events on the main thread, in the order it happened, when the
/// engine ticks the client at the start of a frame. Every member is called on the main thread.
/// </summary>
/// <remarks>
/// A connection is used once: <see cref="Open"/> it, and after <see cref="Closed"/> or
/// <see cref="Error"/> (exactly one of the two ends every opened connection, unless its engine stops
/// first) make a new one.
/// </remarks>
public sealed class WebSocketClient : IFrameTicker
{
    /// <summary>How long a close handshake may wait for the server's answering close frame.</summary>
    private static readonly TimeSpan s_CloseHandshakeTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Bytes asked of the socket per receive.</summary>
    private const int ReceiveChunk = 4096;

    /// <summary>The close code reported when a close frame carried none.</summary>
    public const int NoStatusCode = (int)WebSocketCloseStatus.Empty;

    private readonly ConcurrentQueue<ClientEvent> m_Events = new();
    private readonly Channel<OutgoingFrame> m_Outgoing = Channel.CreateUnbounded<OutgoingFrame>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource m_ConnectCancel = new();
    private readonly CancellationTokenSource m_ReceiveCancel = new();
    private volatile OpeningResponse? m_OpeningResponse;
    private volatile OutgoingFrame? m_CloseRequest;
    private bool m_Opened;
    private bool m_IsOpen;
    private bool m_CloseCalled;
    private bool m_Ended;
    private Engine? m_Engine;

    /// <summary>Makes a connection for <paramref name="url"/> without opening it.</summary>
    /// <exception cref="UriFormatException">The URL cannot be parsed.</exception>
    /// <exception cref="ArgumentException">The URL is not a ws:// or wss:// URL.</exception>
    public WebSocketClient(string url)
    {
        var uri = new Uri(url, UriKind.Absolute);
        if (uri.Scheme is not ("ws" or "wss"))
        {
            throw new ArgumentException($"Not a WebSocket URL: {url}", nameof(url));
        }

        Url = uri;
    }

    /// <summary>Raised once the server accepted the opening request.</summary>
    public event Action? Opened;

    /// <summary>Raised for each complete text message received.</summary>
    public event Action<string>? MessageReceived;

    /// <summary>
    /// Raised when the connection ended with a close handshake: the code and text of the close frame the
    /// server sent (for a close this client started, the server's answer, or what this client sent if the
    /// server did not answer).
    /// </summary>
    public event Action<int, string>? Closed;

    /// <summary>
    /// Raised when the connection could not be opened or was lost without a close handshake, with a text
    /// describing the failure. The text is absent when the server answered the opening request with an
    /// HTTP status other than 101: that answer is in <see cref="OpeningResponse"/>.
    /// </summary>
    public event Action<string?>? Error;

    public Uri Url { get; }

    /// <summary>The proxy the opening request goes through; null for a direct connection. Set before <see cref="Open"/>.</summary>
    public HttpProxy? Proxy { get; set; }

    /// <summary>
    /// Whether the open connection sends keep-alive frames at the runtime client's default interval
    /// (<see cref="WebSocket.DefaultKeepAliveInterval"/>). The runtime fixes this when the connection
    /// opens, so set it before <see cref="Open"/>.
    /// </summary>
    public bool KeepAlive { get; set; }

    /// <summary>
    /// Largest message received, in bytes; 0 (the default) for no limit. A longer message is not kept: the client
    /// closes the connection with 1009 (message too big) and reports <see cref="Closed"/> with that code, so one
    /// message cannot take the process's memory. Set before <see cref="Open"/>.
    /// </summary>
    public int MaxMessageBytes { get; set; }

    /// <summary>Test seam: the interval the keep-alive frames use instead of the default.</summary>
    internal TimeSpan? KeepAliveIntervalOverride { get; set; }

    /// <summary>True from the delivery of <see cref="Opened"/> until a close is asked for or the connection ends.</summary>
    public bool IsOpen => m_IsOpen;

    /// <summary>The server's answer to the opening request, once there is one (also when it refused the upgrade).</summary>
    public OpeningResponse? OpeningResponse => m_OpeningResponse;

    /// <summary>Starts opening the connection; the outcome arrives as <see cref="Opened"/> or <see cref="Error"/>.</summary>
    public void Open()
    {
        if (m_Opened)
        {
            throw new InvalidOperationException("A WebSocket connection is opened only once.");
        }

        m_Opened = true;
        var keepAlive = KeepAlive ? KeepAliveIntervalOverride ?? WebSocket.DefaultKeepAliveInterval : TimeSpan.Zero;
        var proxy = Proxy;
        var maxMessageBytes = MaxMessageBytes;
        m_Engine = Engine.Current;
        m_Engine.AddTicker(this, FramePhase.Input);
        Engine.Stopping += OnEngineStopping;
        _ = Task.Run(() => RunAsync(keepAlive, proxy, maxMessageBytes));
    }

    /// <summary>Queues a text message; messages go out in the order sent.</summary>
    public void Send(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!m_IsOpen)
        {
            throw new InvalidOperationException("The WebSocket connection is not open.");
        }

        m_Outgoing.Writer.TryWrite(OutgoingFrame.Text(text));
    }

    /// <summary>Starts the close handshake with a close code and text, after the messages already sent.</summary>
    public void Close(int code, string reason) => RequestClose(OutgoingFrame.CloseWith((WebSocketCloseStatus)code, reason));

    /// <summary>
    /// Starts the close handshake without a close text. The frame says "normal closure" (1000): the runtime
    /// client cannot send a close frame without a code (it would put the reserved 1005 on the wire, which
    /// peers reject as a protocol error).
    /// </summary>
    public void Close() => RequestClose(OutgoingFrame.CloseWith(WebSocketCloseStatus.NormalClosure, null));

    /// <inheritdoc />
    void IFrameTicker.Tick()
    {
        // Only what had arrived when the frame began: a handler that makes more happen sees it next frame.
        for (var pending = m_Events.Count; pending > 0 && m_Events.TryDequeue(out var e); pending--)
        {
            switch (e.Kind)
            {
                case ClientEventKind.Opened:
                    m_IsOpen = !m_CloseCalled;
                    Opened?.Invoke();
                    break;
                case ClientEventKind.Message:
                    MessageReceived?.Invoke(e.Text!);
                    break;
                case ClientEventKind.Closed:
                    End();
                    Closed?.Invoke(e.Code, e.Text ?? "");
                    break;
                case ClientEventKind.Error:
                    End();
                    Error?.Invoke(e.Text);
                    break;
            }
        }
    }

    private void End()
    {
        m_IsOpen = false;
        m_Ended = true;
        m_Engine?.RemoveTicker(this);
        Engine.Stopping -= OnEngineStopping;
    }

    /// <summary>
    /// A connection belongs to the engine that opened it: nobody would hear its events after that engine stops,
    /// so it is dropped, unless a close was asked for already (a quitting game says goodbye): that handshake
    /// finishes in the background within its time-out.
    /// </summary>
    private void OnEngineStopping(Engine stopping)
    {
        if (stopping != m_Engine)
        {
            return;
        }
        End();
        if (m_CloseCalled)
        {
            return;
        }
        m_CloseRequest = OutgoingFrame.CloseWith(WebSocketCloseStatus.EndpointUnavailable, null);
        m_ConnectCancel.Cancel();
        m_ReceiveCancel.Cancel();
        m_Outgoing.Writer.TryComplete();
    }

    private void RequestClose(OutgoingFrame frame)
    {
        if (m_CloseCalled || m_Ended || !m_Opened)
        {
            return;
        }

        m_CloseCalled = true;
        m_IsOpen = false;
        m_CloseRequest = frame;
        m_ConnectCancel.Cancel();
        m_Outgoing.Writer.TryWrite(frame);
        m_Outgoing.Writer.TryComplete();
    }

    private async Task RunAsync(TimeSpan keepAlive, HttpProxy? proxy, int maxMessageBytes)
    {
        using var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = keepAlive;
        using var handler = new SocketsHttpHandler { Proxy = proxy, UseProxy = proxy is not null };
        using var invoker = new HttpMessageInvoker(new ResponseCapture(handler, r => m_OpeningResponse = r));
        try
        {
            await socket.ConnectAsync(Url, invoker, m_ConnectCancel.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            m_Events.Enqueue(m_CloseRequest is { } asked
                ? ClientEvent.ClosedWith((int)asked.CloseStatus, asked.CloseText ?? "")
                : ClientEvent.ErrorWith(m_OpeningResponse is { StatusCode: not 101 } ? null : DescribeFailure(e)));
            return;
        }

        m_Events.Enqueue(ClientEvent.OpenedNow);
        var sending = SendLoopAsync(socket);
        var end = await ReceiveLoopAsync(socket, maxMessageBytes).ConfigureAwait(false);
        m_Outgoing.Writer.TryComplete();
        await sending.ConfigureAwait(false);
        if (socket.State == WebSocketState.CloseReceived && end.Kind == ClientEventKind.Closed)
        {
            await AnswerCloseAsync(socket, end).ConfigureAwait(false);
        }

        socket.Abort();
        m_Events.Enqueue(end);
    }

    private async Task SendLoopAsync(ClientWebSocket socket)
    {
        try
        {
            await foreach (var frame in m_Outgoing.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                if (frame.IsClose)
                {
                    m_ReceiveCancel.CancelAfter(s_CloseHandshakeTimeout);
                    await socket.CloseOutputAsync(frame.CloseStatus, frame.CloseText, CancellationToken.None).ConfigureAwait(false);
                    return;
                }

                await socket.SendAsync(Encoding.UTF8.GetBytes(frame.Payload!), WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
            }
        }
        catch (Exception)
        {
            // The connection went away under the send (or cannot carry it): the receive side ends and reports how.
            socket.Abort();
        }
    }

    private async Task<ClientEvent> ReceiveLoopAsync(ClientWebSocket socket, int maxMessageBytes)
    {
        var message = new ArrayBufferWriter<byte>();
        var chunk = Memory<byte>.Empty;
        try
        {
            while (true)
            {
                // Cleared, so that after a fault the bytes the runtime put here (and then refused) can be told apart.
                chunk = message.GetMemory(ReceiveChunk)[..ReceiveChunk];
                chunk.Span.Clear();
                var result = await socket.ReceiveAsync(chunk, m_ReceiveCancel.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return ClientEvent.ClosedWith((int?)socket.CloseStatus ?? NoStatusCode, socket.CloseStatusDescription ?? "");
                }

                if (maxMessageBytes > 0 && (long)message.WrittenCount + result.Count > maxMessageBytes)
                {
                    return await RefuseTooBigAsync(socket, maxMessageBytes).ConfigureAwait(false);
                }

                message.Advance(result.Count);
                if (!result.EndOfMessage)
                {
                    continue;
                }

                if (result.MessageType == WebSocketMessageType.Text)
                {
                    m_Events.Enqueue(ClientEvent.MessageWith(Encoding.UTF8.GetString(message.WrittenSpan)));
                }

                message.ResetWrittenCount();
            }
        }
        catch (Exception e)
        {
            return m_CloseRequest is { } asked
                ? ClientEvent.ClosedWith((int)asked.CloseStatus, asked.CloseText ?? "")
                : ClientEvent.ErrorWith(DescribeReceiveFailure(e, message.WrittenSpan, chunk.Span));
        }
    }

    /// <summary>
    /// Ends a connection whose peer sent a message over the limit: a close frame with 1009 goes out, the rest of the
    /// message and whatever follows are read and dropped until the peer answers the close (or the handshake times
    /// out), and the end is reported as that close.
    /// </summary>
    private static async Task<ClientEvent> RefuseTooBigAsync(ClientWebSocket socket, int maxMessageBytes)
    {
        var reason = $"message larger than {maxMessageBytes} bytes";
        using var timeout = new CancellationTokenSource(s_CloseHandshakeTimeout);
        try
        {
            await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, reason, timeout.Token).ConfigureAwait(false);
            var scratch = new byte[64 * 1024];
            while ((await socket.ReceiveAsync(scratch, timeout.Token).ConfigureAwait(false)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (Exception)
        {
            // The peer did not finish the handshake in time or dropped the connection: the close stands all the same.
        }

        return ClientEvent.ClosedWith((int)WebSocketCloseStatus.MessageTooBig, reason);
    }

    /// <summary>
    /// What ended the receiving: the failure's own text, and, when the runtime client gave up on a fault of the peer
    /// (it then closes with 1007 for a text that is not UTF-8, 1002 for a malformed frame, and says only that it
    /// aborted), which of the two it was, told from the bytes of the message so far.
    /// </summary>
    private static string DescribeReceiveFailure(Exception e, ReadOnlySpan<byte> received, ReadOnlySpan<byte> lastChunk)
    {
        var text = DescribeFailure(e);
        if (e is not WebSocketException { WebSocketErrorCode: WebSocketError.Faulted, InnerException: null })
        {
            return text;
        }
        var arrived = lastChunk[..(lastChunk.LastIndexOfAnyExcept((byte)0) + 1)];
        var utf8 = System.Text.Unicode.Utf8.IsValid(received) && System.Text.Unicode.Utf8.IsValid(arrived);
        return utf8
            ? text + " [protocol error: the server sent a malformed frame; close status 1002 (ProtocolError)]"
            : text + " [protocol error: the server sent a text message that is not UTF-8; close status 1007 (InvalidPayloadData)]";
    }

    private static async Task AnswerCloseAsync(ClientWebSocket socket, ClientEvent end)
    {
        using var timeout = new CancellationTokenSource(s_CloseHandshakeTimeout);
        try
        {
            // A close frame without a code is answered with a normal closure (see Close()).
            var status = end.Code == NoStatusCode ? WebSocketCloseStatus.NormalClosure : (WebSocketCloseStatus)end.Code;
            await socket.CloseOutputAsync(status, end.Text, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The server closed first; not hearing our answer changes nothing for this side.
        }
    }

    private static string DescribeFailure(Exception e) =>
        e.InnerException is { } inner && inner.Message != e.Message ? $"{e.Message} ({inner.Message})" : e.Message;

    /// <summary>Keeps the HTTP answer to the opening request, which the runtime client does not expose in full.</summary>
    private sealed class ResponseCapture(HttpMessageHandler inner, Action<OpeningResponse> capture) : DelegatingHandler(inner)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            capture(new OpeningResponse((int)response.StatusCode, response.ReasonPhrase ?? ""));
            return response;
        }
    }

    private enum ClientEventKind
    {
        Opened,
        Message,
        Closed,
        Error,
    }

    private sealed record ClientEvent(ClientEventKind Kind, int Code, string? Text)
    {
        public static readonly ClientEvent OpenedNow = new(ClientEventKind.Opened, 0, null);

        public static ClientEvent MessageWith(string text) => new(ClientEventKind.Message, 0, text);

        public static ClientEvent ClosedWith(int code, string text) => new(ClientEventKind.Closed, code, text);

        public static ClientEvent ErrorWith(string? text) => new(ClientEventKind.Error, 0, text);
    }

    private sealed record OutgoingFrame(string? Payload, bool IsClose, WebSocketCloseStatus CloseStatus, string? CloseText)
    {
        public static OutgoingFrame Text(string payload) => new(payload, false, default, null);

        public static OutgoingFrame CloseWith(WebSocketCloseStatus status, string? text) => new(null, true, status, text);
    }
}

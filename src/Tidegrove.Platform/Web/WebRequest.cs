using System.Net.Sockets;
using System.Text;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Routines;

namespace Tidegrove.Platform.Web;

/// <summary>
/// One GET of an "http://" or "https://" URL over the process-wide HTTP client (https servers are trusted through the
/// system's store or <see cref="WebTrust"/>), or one read of a local file given as
/// a "file://" URL or a rooted path (the shipped-content folder is read this way). Create it with <see cref="Get"/>,
/// set headers and the time-out, then <see cref="Send"/> and yield it from a routine (or poll <see cref="IsDone"/>).
/// The transfer runs on background threads; everything here is read and called on the main thread. The time-out
/// counts seconds of the engine clock (<see cref="GameTime.RealtimeSinceStartupAsDouble"/>) from <see cref="Send"/>
/// and is checked once per frame and on every <see cref="IsDone"/> poll, so a stepped test clock drives it.
/// </summary>
public sealed class WebRequest : IAsyncOperation, IFrameTicker, IDisposable
{
    private const int ChunkSize = 64 * 1024;
    private const int MaxPreallocation = 64 * 1024 * 1024;

    private static readonly HttpClient s_Client = new(new SocketsHttpHandler
    {
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        SslOptions = new System.Net.Security.SslClientAuthenticationOptions { RemoteCertificateValidationCallback = WebTrust.Validate },
    })
    {
        // The engine clock decides time-outs; the client itself never gives up on its own.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    // Requests sent and not yet seen to end, so that a stopping engine can abort them. Main thread.
    private static readonly HashSet<WebRequest> s_InFlight = [];
    private static readonly IReadOnlyDictionary<string, string> s_NoHeaders = new Dictionary<string, string>();

    private readonly object m_Gate = new();
    private readonly List<KeyValuePair<string, string>> m_Headers = [];
    private readonly CancellationTokenSource m_Cancel = new();
    private readonly Dictionary<string, string> m_ResponseHeaders = new(StringComparer.OrdinalIgnoreCase);

    private volatile bool m_Done;
    private bool m_Sent;
    private bool m_Disposed;
    private Engine? m_Engine;
    private double m_SentAt;
    private long m_DownloadedBytes;
    private long m_ExpectedBytes = -1;
    private long m_ResponseCode;
    private byte[] m_Data = [];
    private string? m_Text;
    private WebRequestResult m_Result;
    private WebFailure m_Failure;
    private string m_Error = "";
    private bool m_CompletedRaised;

    private WebRequest(string url) => Url = url;

    /// <summary>Raised on the main thread, in the frame step or the <see cref="IsDone"/> poll that first sees the end.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>The URL or path as given.</summary>
    public string Url { get; }

    /// <summary>Seconds on the engine clock after <see cref="Send"/> before the request gives up; 0 (the default) never.</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// Largest body read, in bytes; 0 (the default) for no limit. A body announced or found to be longer ends the
    /// request as <see cref="WebFailure.TooLarge"/> without keeping what arrived. Set before <see cref="Send"/>.
    /// </summary>
    public long MaxResponseBytes { get; set; }

    /// <summary>True once the request has ended in any way; also fires the time-out when it has passed.</summary>
    public bool IsDone
    {
        get
        {
            CheckTimeout();
            if (m_Done)
            {
                RaiseCompletedOnce();
            }
            return m_Done;
        }
    }

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until then.</summary>
    public WebRequestResult Result => m_Done ? m_Result : WebRequestResult.InProgress;

    /// <summary>Why the request failed at network or file level; <see cref="WebFailure.None"/> otherwise.</summary>
    public WebFailure Failure => m_Done ? m_Failure : WebFailure.None;

    /// <summary>Text of the failure (network or HTTP status), empty on success.</summary>
    public string Error => m_Done ? m_Error : "";

    /// <summary>The HTTP status once the response headers have arrived (200 for a file read whole), otherwise 0.</summary>
    public long ResponseCode => Interlocked.Read(ref m_ResponseCode);

    /// <summary>Body bytes received so far (file bytes read so far).</summary>
    public long DownloadedBytes => Interlocked.Read(ref m_DownloadedBytes);

    /// <summary>Body length announced by the server (or the file's length), or -1 while unknown.</summary>
    public long ExpectedBytes => Interlocked.Read(ref m_ExpectedBytes);

    /// <summary>
    /// Fraction of the body received, 0 to 1: received over expected bytes while the length is known, 0 while it is
    /// not, and 1 once the request has ended with a response.
    /// </summary>
    public float DownloadProgress
    {
        get
        {
            if (m_Done && m_Result is WebRequestResult.Success or WebRequestResult.ProtocolError)
            {
                return 1f;
            }
            var expected = ExpectedBytes;
            return expected > 0 ? (float)Math.Min(1.0, (double)DownloadedBytes / expected) : 0f;
        }
    }

    /// <summary>The whole body once the request has ended with a response (also for an HTTP error status); empty otherwise.</summary>
    public byte[] Data => m_Done ? m_Data : [];

    /// <summary><see cref="Data"/> decoded as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => m_Text ??= m_Done ? DecodeUtf8(m_Data) : "";

    /// <summary>Response headers once the request has ended with a response; names compare case-insensitively.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => m_Done ? m_ResponseHeaders : s_NoHeaders;

    /// <summary>A GET request for <paramref name="url"/>, not yet sent.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url);
    }

    /// <summary>Adds a request header (content headers such as "Content-Type" included); before <see cref="Send"/> only.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (m_Sent)
        {
            throw new InvalidOperationException("headers cannot change after the request was sent");
        }
        m_Headers.Add(new(name, value));
    }

    /// <summary>Starts the transfer on a background thread and returns this request, to be yielded from a routine.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        if (m_Sent)
        {
            throw new InvalidOperationException("a request is sent once");
        }
        m_Sent = true;
        m_SentAt = GameTime.RealtimeSinceStartupAsDouble;
        if (Engine.IsRunning)
        {
            m_Engine = Engine.Current;
            m_Engine.AddTicker(this, FramePhase.AfterRoutines);
        }
        s_InFlight.Add(this);
        if (TryGetLocalPath(Url, out var path))
        {
            _ = Task.Run(() => ReadFileAsync(path, m_Cancel.Token));
        }
        else if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            var message = BuildMessage(uri);
            _ = Task.Run(() => FetchAsync(message, m_Cancel.Token));
        }
        else
        {
            Complete(WebRequestResult.ConnectionError, WebFailure.Other, $"Unsupported URL: {Url}", null);
        }
        return this;
    }

    /// <summary>Stops a running request; it ends as <see cref="WebFailure.Aborted"/>.</summary>
    public void Abort()
    {
        if (m_Sent && Complete(WebRequestResult.ConnectionError, WebFailure.Aborted, "Request aborted", null))
        {
            m_Cancel.Cancel();
        }
    }

    /// <summary>Aborts the request if it is still running and releases its body.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }
        Abort();
        m_Disposed = true;
        Unregister();
        m_Data = [];
        m_Text = null;
    }

    /// <summary>Frame step while the request runs: applies the time-out and reports the end.</summary>
    void IFrameTicker.Tick() => _ = IsDone;

    private void CheckTimeout()
    {
        if (!m_Done && m_Sent && Timeout > 0 && GameTime.RealtimeSinceStartupAsDouble - m_SentAt >= Timeout)
        {
            if (Complete(WebRequestResult.ConnectionError, WebFailure.TimedOut, "Request timeout", null))
            {
                m_Cancel.Cancel();
            }
        }
    }

    private void RaiseCompletedOnce()
    {
        if (m_CompletedRaised)
        {
            return;
        }
        m_CompletedRaised = true;
        Unregister();
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Engine.ReportException(e);
        }
    }

    private void Unregister()
    {
        m_Engine?.RemoveTicker(this);
        m_Engine = null;
        s_InFlight.Remove(this);
    }

    /// <summary>Aborts every request still running when its engine stops; called on the main thread.</summary>
    internal static void AbortAllInFlight()
    {
        foreach (var request in s_InFlight.ToArray())
        {
            request.Abort();
            request.Unregister();
        }
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(HttpMethod.Get, uri);
        foreach (var (name, value) in m_Headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }
            // Content headers travel on an empty body, the only place HTTP lets them sit.
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private async Task FetchAsync(HttpRequestMessage message, CancellationToken cancel)
    {
        try
        {
            using (message)
            using (var response = await s_Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false))
            {
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
                {
                    headers[name] = string.Join(", ", values);
                }
                Interlocked.Exchange(ref m_ExpectedBytes, response.Content.Headers.ContentLength ?? -1);
                Interlocked.Exchange(ref m_ResponseCode, (long)response.StatusCode);
                await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
                var data = await ReadAllAsync(body, response.Content.Headers.ContentLength, cancel).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (code >= 400)
                {
                    Complete(WebRequestResult.ProtocolError, WebFailure.None, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), data, headers);
                }
                else
                {
                    Complete(WebRequestResult.Success, WebFailure.None, "", data, headers);
                }
            }
        }
        catch (Exception e)
        {
            var (failure, text) = Classify(e);
            Complete(WebRequestResult.ConnectionError, failure, text, null);
        }
    }

    private async Task ReadFileAsync(string path, CancellationToken cancel)
    {
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
            Interlocked.Exchange(ref m_ExpectedBytes, stream.Length);
            var data = await ReadAllAsync(stream, stream.Length, cancel).ConfigureAwait(false);
            Interlocked.Exchange(ref m_ResponseCode, 200);
            Complete(WebRequestResult.Success, WebFailure.None, "", data);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Complete(WebRequestResult.ConnectionError, WebFailure.FileNotFound, $"Cannot read file: {path} does not exist", null);
        }
        catch (Exception e)
        {
            var (failure, text) = cancel.IsCancellationRequested ? (WebFailure.Aborted, "Request aborted")
                : e is ResponseTooLargeException ? (WebFailure.TooLarge, e.Message)
                : (WebFailure.Other, $"Cannot read file {path}: {e.Message}");
            Complete(WebRequestResult.ConnectionError, failure, text, null);
        }
    }

    private async Task<byte[]> ReadAllAsync(Stream body, long? length, CancellationToken cancel)
    {
        // The announced length only sizes the first allocation, and only up to a bound: a server's claim is not trusted
        // with memory before the bytes arrive.
        var limit = MaxResponseBytes;
        if (limit > 0 && length > limit)
        {
            throw new ResponseTooLargeException(limit);
        }
        var buffer = new MemoryStream(length is > 0 ? (int)Math.Min(length.Value, MaxPreallocation) : 0);
        var chunk = new byte[ChunkSize];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (limit > 0 && buffer.Length + read > limit)
            {
                throw new ResponseTooLargeException(limit);
            }
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref m_DownloadedBytes, read);
        }
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    private (WebFailure Failure, string Text) Classify(Exception e)
    {
        if (m_Cancel.IsCancellationRequested)
        {
            return (WebFailure.Aborted, "Request aborted");
        }
        if (e is ResponseTooLargeException)
        {
            return (WebFailure.TooLarge, e.Message);
        }
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
            {
                switch (socket.SocketErrorCode)
                {
                    case SocketError.ConnectionRefused:
                        return (WebFailure.ConnectionRefused, "Cannot connect to destination host");
                    case SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain:
                        return (WebFailure.NameResolution, "Cannot resolve destination host");
                    case SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown:
                        return (WebFailure.ConnectionDropped, "Connection dropped before the response was complete");
                }
            }
        }
        if (e is HttpRequestException request)
        {
            switch (request.HttpRequestError)
            {
                case HttpRequestError.NameResolutionError:
                    return (WebFailure.NameResolution, "Cannot resolve destination host");
                case HttpRequestError.ResponseEnded:
                    return (WebFailure.ConnectionDropped, "Connection dropped before the response was complete");
                case HttpRequestError.ConnectionError:
                    return (WebFailure.ConnectionRefused, "Cannot connect to destination host");
                case HttpRequestError.SecureConnectionError:
                    return (WebFailure.SecureConnection, "Cannot set up a secure connection: " + (request.InnerException ?? request).Message);
            }
        }
        if (e is HttpIOException or IOException)
        {
            return (WebFailure.ConnectionDropped, "Connection dropped before the response was complete");
        }
        return (WebFailure.Other, e.Message);
    }

    private bool Complete(WebRequestResult result, WebFailure failure, string error, byte[]? data, Dictionary<string, string>? headers = null)
    {
        lock (m_Gate)
        {
            if (m_Done)
            {
                return false;
            }
            m_Result = result;
            m_Failure = failure;
            m_Error = error;
            m_Data = data ?? [];
            if (headers is not null)
            {
                foreach (var (name, value) in headers)
                {
                    m_ResponseHeaders[name] = value;
                }
            }
            m_Done = true;
            return true;
        }
    }

    private static bool TryGetLocalPath(string url, out string path)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            path = uri.LocalPath;
            return true;
        }
        if (Path.IsPathRooted(url) && !url.Contains("://", StringComparison.Ordinal))
        {
            path = url;
            return true;
        }
        path = "";
        return false;
    }

    private static string DecodeUtf8(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }
        return Encoding.UTF8.GetString(span);
    }

    private sealed class ResponseTooLargeException(long limit) : IOException($"Response larger than {limit} bytes")
    {
    }
}

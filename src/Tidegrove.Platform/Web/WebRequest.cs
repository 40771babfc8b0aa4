using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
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
/// The transfer runs on background threads; everything here is read and called on the main thread. The time-out is a
/// stall watchdog: it counts seconds of the engine clock (<see cref="GameTime.RealtimeSinceStartupAsDouble"/>) since
/// the transfer last received anything (or since it began), so a long transfer that keeps moving never times out. It
/// is checked once per frame and on every <see cref="IsDone"/> poll, so a stepped test clock drives it.
/// <para>
/// <see cref="GetToFile"/> makes the form for large bodies: the body streams into a file through a fixed buffer and is
/// hashed by MD5 on the way, and a partial file left by an earlier attempt (or an earlier run) is continued with a
/// Range request guarded by If-Range on the validator of the response that began it, kept beside the file.
/// </para>
/// </summary>
public sealed class WebRequest : IAsyncOperation, IFrameTicker, IDisposable
{
    /// <summary>The buffer every body passes through; a file download holds no more of its body than this.</summary>
    public const int ChunkSize = 64 * 1024;

    /// <summary>Ending of the file beside a partial download that holds the validator it can be continued under.</summary>
    public const string ResumeRecordSuffix = ".resume";

    private const int MaxErrorBody = 64 * 1024;

    /// <summary>Bodies up to this length are not continued but fetched whole again.</summary>
    private const long MinResumableBytes = 1024 * 1024;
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

    // The last transfer into each file: a new transfer into the same file starts only once the one before has closed
    // it, even when that one was abandoned (timed out, aborted) and is still unwinding on its thread.
    private static readonly Dictionary<string, Task> s_FileTransfers = new(StringComparer.Ordinal);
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
    private readonly TaskCompletionSource m_TransferEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // Set once the body is off the connection (a file download's bytes written, its flush to disk still to come):
    // a request sent after this one starts then, so the disk's flush overlaps the next transfer.
    private readonly TaskCompletionSource m_ConnectionFree = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string? m_FilePath;
    private bool m_Resume;
    private WebRequest? m_After;
    private volatile bool m_TransferStarted;
    private long m_Activity;
    private long m_ActivitySeen;
    private double m_ActiveAt;
    private long m_ResumedFrom;
    private Dictionary<string, string>? m_ResponseHeadersKept;
    private string? m_FileMd5;

    private WebRequest(string url) => Url = url;

    /// <summary>Raised on the main thread, in the frame step or the <see cref="IsDone"/> poll that first sees the end.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>The URL or path as given.</summary>
    public string Url { get; }

    /// <summary>Seconds on the engine clock without a byte received before the request gives up; 0 (the default)
    /// never. The count starts when the transfer begins (for a request sent after another, when that one ends).</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// Whether a file download is forced onto the disk before the request succeeds (true, the default). False leaves
    /// it in the operating system's cache: safe when the app is killed, not on a power cut; for files whose content
    /// is checked again (by MD5) before it is used, which skips a disk flush per file. Set before <see cref="Send"/>.
    /// </summary>
    public bool FlushToDisk { get; set; } = true;

    /// <summary>The file a <see cref="GetToFile"/> request writes; null for a request held in memory.</summary>
    public string? FilePath => m_FilePath;

    /// <summary>The offset a file download continued from (0 when the body was sent whole); set once the response
    /// headers have arrived.</summary>
    public long ResumedFrom => Interlocked.Read(ref m_ResumedFrom);

    /// <summary>MD5 (32 lowercase hexadecimal digits) of the whole file once a file download has succeeded, the part
    /// kept from an earlier attempt included; null otherwise.</summary>
    public string? FileMd5 => m_Done && m_Result == WebRequestResult.Success ? m_FileMd5 : null;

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
    /// not, and 1 once the request has ended with a response. A continued file download counts the part it kept.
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
            var kept = ResumedFrom;
            return expected > 0 ? (float)Math.Min(1.0, (double)(kept + DownloadedBytes) / (kept + expected)) : 0f;
        }
    }

    /// <summary>The whole body once the request has ended with a response (also for an HTTP error status); empty otherwise.
    /// A file download keeps only the body of an error status here (its first 64 KB); a good body is in the file.</summary>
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

    /// <summary>
    /// A GET whose body streams into <paramref name="filePath"/> (whose folder must exist), not yet sent. With
    /// <paramref name="resume"/> a file already there is continued from its length when the validator of the response
    /// that began it was kept (file + <see cref="ResumeRecordSuffix"/>): the request asks for the rest with Range and
    /// If-Range, and starts the file over when the server answers with the whole body instead. An answer with an
    /// HTTP error status leaves the file as it was. A response that contradicts the request (a Content-Range other
    /// than the one asked for, a body longer than announced) fails as <see cref="WebFailure.InvalidResponse"/> and
    /// removes the partial file, so that the next attempt fetches it whole. On success the file holds the whole body,
    /// flushed (to disk unless <see cref="FlushToDisk"/> is off), and its resume record is gone; installing the file under its final name is the caller's.
    /// </summary>
    public static WebRequest GetToFile(string url, string filePath, bool resume = false)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        return new WebRequest(url) { m_FilePath = Path.GetFullPath(filePath), m_Resume = resume };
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
    public WebRequest Send() => SendFollowing(null);

    /// <summary>
    /// Sends this request so that its transfer begins on a background thread the moment <paramref name="previous"/>'s
    /// transfer has ended (a file download's file closed), without waiting for a frame: a queue of many small files
    /// then costs no frame per file. Its time-out counts from that moment.
    /// </summary>
    public WebRequest SendAfter(WebRequest previous)
    {
        ArgumentNullException.ThrowIfNull(previous);
        if (!previous.m_Sent)
        {
            throw new InvalidOperationException("the request to follow has not been sent");
        }
        return SendFollowing(previous);
    }

    private WebRequest SendFollowing(WebRequest? after)
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        if (m_Sent)
        {
            throw new InvalidOperationException("a request is sent once");
        }
        m_Sent = true;
        m_After = after;
        m_SentAt = GameTime.RealtimeSinceStartupAsDouble;
        m_ActiveAt = m_SentAt;
        if (Engine.IsRunning)
        {
            m_Engine = Engine.Current;
            m_Engine.AddTicker(this, FramePhase.AfterRoutines);
        }
        s_InFlight.Add(this);
        Func<Task> transfer;
        if (m_FilePath is null && TryGetLocalPath(Url, out var path))
        {
            transfer = () => ReadFileAsync(path, m_Cancel.Token);
        }
        else if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            var message = BuildMessage(uri);
            transfer = m_FilePath is { } file ? () => FetchToFileAsync(message, file, m_Cancel.Token) : () => FetchAsync(message, m_Cancel.Token);
        }
        else
        {
            Complete(WebRequestResult.ConnectionError, WebFailure.Other, $"Unsupported URL: {Url}", null);
            m_ConnectionFree.TrySetResult();
            m_TransferEnded.TrySetResult();
            return this;
        }
        var before = new List<Task>(2);
        if (after is not null)
        {
            before.Add(after.m_ConnectionFree.Task);
        }
        if (m_FilePath is { } target)
        {
            lock (s_FileTransfers)
            {
                if (s_FileTransfers.TryGetValue(target, out var earlier))
                {
                    before.Add(earlier);
                }
                s_FileTransfers[target] = m_TransferEnded.Task;
            }
        }
        // A request that waits for no other counts its time-out from now; one queued behind another from the moment
        // its own transfer begins.
        m_TransferStarted = before.Count == 0;
        var started = before.Count == 0 ? Task.Run(transfer) : Task.WhenAll(before).ContinueWith(_ =>
        {
            m_TransferStarted = true;
            return transfer();
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        started.ContinueWith(_ => EndTransfer(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return this;
    }

    private void EndTransfer()
    {
        if (m_FilePath is { } target)
        {
            lock (s_FileTransfers)
            {
                if (s_FileTransfers.TryGetValue(target, out var last) && last == m_TransferEnded.Task)
                {
                    s_FileTransfers.Remove(target);
                }
            }
        }
        m_ConnectionFree.TrySetResult();
        m_TransferEnded.TrySetResult();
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
        if (m_Done || !m_Sent || Timeout <= 0)
        {
            return;
        }
        var now = GameTime.RealtimeSinceStartupAsDouble;
        if (!m_TransferStarted)
        {
            m_ActiveAt = now;
            return;
        }
        var activity = Interlocked.Read(ref m_Activity);
        if (activity != m_ActivitySeen)
        {
            // First seen in this frame: the bytes arrived at some moment since the previous check, at the latest now.
            m_ActivitySeen = activity;
            m_ActiveAt = now;
        }
        if (now - m_ActiveAt >= Timeout)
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
                var headers = HeadersOf(response);
                Interlocked.Exchange(ref m_ExpectedBytes, response.Content.Headers.ContentLength ?? -1);
                Interlocked.Exchange(ref m_ResponseCode, (long)response.StatusCode);
                Interlocked.Increment(ref m_Activity);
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

    private async Task FetchToFileAsync(HttpRequestMessage message, string path, CancellationToken cancel)
    {
        var record = path + ResumeRecordSuffix;
        FileStream? file = null;
        var recorded = false;
        try
        {
            long offset = 0;
            if (m_Resume && File.Exists(path) && ReadResumeRecord(record) is { } validator)
            {
                offset = new FileInfo(path).Length;
                if (offset > 0)
                {
                    message.Headers.Range = new RangeHeaderValue(offset, null);
                    message.Headers.TryAddWithoutValidation("If-Range", validator);
                }
            }
            using (message)
            using (var response = await s_Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false))
            {
                var headers = HeadersOf(response);
                var code = (int)response.StatusCode;
                var announced = response.Content.Headers.ContentLength;
                Interlocked.Exchange(ref m_ResponseCode, code);
                Interlocked.Increment(ref m_Activity);
                await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
                if (code >= 400)
                {
                    Interlocked.Exchange(ref m_ExpectedBytes, announced ?? -1);
                    var errorBody = await ReadAllAsync(body, Math.Min(announced ?? 0, MaxErrorBody), cancel, MaxErrorBody).ConfigureAwait(false);
                    Complete(WebRequestResult.ProtocolError, WebFailure.None, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), errorBody, headers);
                    return;
                }
                long from = 0;
                long? expected = announced;
                if (code == 206)
                {
                    var range = response.Content.Headers.ContentRange;
                    var asked = offset > 0 ? $"bytes={offset}-" : "no range";
                    if (offset == 0 || range is not { HasRange: true, From: { } first, To: { } last } || first != offset || last < first
                        || (range.Length is { } total && last != total - 1) || (announced is { } length && length != last - first + 1))
                    {
                        DiscardPartial(path, record);
                        Complete(WebRequestResult.ConnectionError, WebFailure.InvalidResponse, $"Content-Range {response.Content.Headers.ContentRange?.ToString() ?? "(none)"} does not match the request ({asked})", null, headers);
                        return;
                    }
                    from = offset;
                    expected = last - first + 1;
                }
                Interlocked.Exchange(ref m_ResumedFrom, from);
                Interlocked.Exchange(ref m_ExpectedBytes, expected ?? -1);
                // A short body is fetched whole again rather than continued: it is spared the record's writes.
                recorded = from > 0;
                if (from == 0 && (m_Resume || File.Exists(record)))
                {
                    recorded = expected is not { } whole || whole > MinResumableBytes;
                    WriteResumeRecord(record, recorded ? ValidatorOf(response) : null);
                }
                file = OpenTarget(path);
                var md5 = await StreamToFileAsync(body, file, from, expected, cancel).ConfigureAwait(false);
                if (md5.Length == 0)
                {
                    file.Dispose();
                    DiscardPartial(path, record);
                    Complete(WebRequestResult.ConnectionError, WebFailure.InvalidResponse, $"Response body longer than the {expected} bytes announced", null, headers);
                    return;
                }
                m_FileMd5 = md5;
                m_ResponseHeadersKept = headers;
            }
            // The response is released, so its connection is back in the pool for the request that follows, which
            // starts now while this file is flushed.
            m_ConnectionFree.TrySetResult();
            await Storage(() =>
            {
                file.Flush(flushToDisk: FlushToDisk);
                return Task.CompletedTask;
            }).ConfigureAwait(false);
            file.Dispose();
            if (recorded)
            {
                DeleteQuietly(record);
            }
            Complete(WebRequestResult.Success, WebFailure.None, "", null, m_ResponseHeadersKept);
        }
        catch (StorageFailure e)
        {
            Complete(WebRequestResult.ConnectionError, WebFailure.Storage, $"Cannot write file {path}: {e.InnerException?.Message}", null);
        }
        catch (Exception e)
        {
            var (failure, text) = Classify(e);
            Complete(WebRequestResult.ConnectionError, failure, text, null);
        }
        finally
        {
            file?.Dispose();
        }
    }

    /// <summary>
    /// Copies the body into <paramref name="file"/> from <paramref name="from"/> on (hashing the part kept before it
    /// first). Returns the MD5 text of the whole file, or "" when the body ran past <paramref name="expected"/> bytes
    /// (nothing past them is written).
    /// </summary>
    private async Task<string> StreamToFileAsync(Stream body, FileStream file, long from, long? expected, CancellationToken cancel)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var chunk = new byte[ChunkSize];
        await Storage(async () =>
        {
            file.SetLength(from);
            file.Position = 0;
            int kept;
            while (file.Position < from && (kept = await file.ReadAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, from - file.Position)), cancel).ConfigureAwait(false)) > 0)
            {
                md5.AppendData(chunk, 0, kept);
            }
        }).ConfigureAwait(false);
        long received = 0;
        int read;
        while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (expected is { } limit && received + read > limit)
            {
                return "";
            }
            await Storage(() => file.WriteAsync(chunk.AsMemory(0, read), cancel).AsTask()).ConfigureAwait(false);
            md5.AppendData(chunk, 0, read);
            received += read;
            Interlocked.Add(ref m_DownloadedBytes, read);
            Interlocked.Increment(ref m_Activity);
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    private static FileStream OpenTarget(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 1, FileOptions.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageFailure(e);
        }
    }

    private static async Task Storage(Func<Task> write)
    {
        try
        {
            await write().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageFailure(e);
        }
    }

    // ETag when the server gives one (weak ones cannot guard a range), else Last-Modified.
    private static string? ValidatorOf(HttpResponseMessage response)
    {
        if (response.Headers.ETag is { IsWeak: false } tag)
        {
            return tag.Tag;
        }
        return response.Content.Headers.LastModified is { } modified ? modified.ToString("R") : null;
    }

    private static string? ReadResumeRecord(string record)
    {
        try
        {
            var text = File.ReadAllText(record).Trim();
            return text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps the validator beside the file, renamed into place before any body byte is written, so a file
    /// that has bytes always has the record of the response they came from; without a validator there is no record
    /// and the file cannot be continued. A record lost or torn by a crash is safe: the If-Range it sends no longer
    /// matches, and the server answers with the whole file.</summary>
    private static void WriteResumeRecord(string record, string? validator)
    {
        try
        {
            if (validator is null)
            {
                File.Delete(record);
                return;
            }
            var temporary = record + ".tmp";
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(validator));
            }
            File.Move(temporary, record, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageFailure(e);
        }
    }

    private static void DiscardPartial(string path, string record)
    {
        DeleteQuietly(record);
        DeleteQuietly(path);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be removed is found again by the next attempt, which starts it over.
        }
    }

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
        {
            headers[name] = string.Join(", ", values);
        }
        return headers;
    }

    /// <summary>A failure to write the target file, told apart from the network failures around it.</summary>
    private sealed class StorageFailure(Exception inner) : Exception(inner.Message, inner);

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

    private async Task<byte[]> ReadAllAsync(Stream body, long? length, CancellationToken cancel, int keepAtMost = int.MaxValue)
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
            buffer.Write(chunk, 0, (int)Math.Max(0, Math.Min(read, keepAtMost - buffer.Length)));
            Interlocked.Add(ref m_DownloadedBytes, read);
            Interlocked.Increment(ref m_Activity);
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

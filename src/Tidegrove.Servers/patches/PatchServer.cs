using System.Globalization;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tidegrove.Servers.Patches;

/// <summary>
/// Serves a patch folder (as the content tool's "patch" command writes it) as plain static files on 127.0.0.1:
/// the manifest at "/Tidegrove/AndroidServerInfo.html" and every patch file at its URL path. Like a static web server
/// it answers single Range requests ("bytes=N-" and "bytes=N-M") with 206, honours If-Range against the file's ETag or
/// Last-Modified, and tells caches to revalidate the manifest ("Cache-Control: no-cache") while patch files, immutable
/// under their patch-set path, may be kept. Tests switch faults per file (<see cref="SetFault"/>) and read how often
/// each file was asked for and how many body bytes were sent for it; all work from any thread while the server runs.
/// Paths that leave the folder are answered 404.
/// </summary>
public sealed class PatchServer : IDevServer
{
    /// <summary>The port the sample server list points the patch URL at.</summary>
    public const int DefaultPort = 39998;

    private readonly string m_Root;
    private readonly int m_Port;
    private readonly X509Certificate2? m_Certificate;
    private readonly Lock m_Lock = new();
    private readonly Dictionary<string, PatchFault> m_Faults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_Requests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> m_BytesSent = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> m_Ranges = new(StringComparer.Ordinal);
    private CancellationTokenSource m_Stopping = new();
    private WebApplication? m_App;
    private int m_Held;
    private int m_Stalls;
    private int m_BytesPerSecond;

    /// <param name="root">The folder served; requests map to files below it.</param>
    /// <param name="port">0 for an ephemeral port.</param>
    /// <param name="certificate">Server certificate with its private key to serve https; null serves http.</param>
    public PatchServer(string root, int port = 0, X509Certificate2? certificate = null)
    {
        m_Root = Path.GetFullPath(root);
        m_Port = port;
        m_Certificate = certificate;
    }

    public string Title => "patches";

    /// <summary>The patch server URL, without a trailing "/", as the game's hot-update setting holds it.</summary>
    public string Url => m_App is null ? throw new InvalidOperationException("not started") : LoopbackHost.BoundUrl(m_App);

    /// <summary>The folder served.</summary>
    public string Root => m_Root;

    /// <summary>Injects <paramref name="fault"/> for the URL path <paramref name="path"/> (e.g. a patch's Url);
    /// null clears it.</summary>
    public void SetFault(string path, PatchFault? fault)
    {
        lock (m_Lock)
        {
            if (fault is null)
            {
                m_Faults.Remove(path);
            }
            else
            {
                m_Faults[path] = fault;
            }
        }
    }

    /// <summary>Clears every fault.</summary>
    public void ClearFaults()
    {
        lock (m_Lock)
        {
            m_Faults.Clear();
        }
    }

    /// <summary>How many requests for the URL path <paramref name="path"/> have arrived.</summary>
    public int RequestCount(string path)
    {
        lock (m_Lock)
        {
            return m_Requests.GetValueOrDefault(path);
        }
    }

    /// <summary>Body bytes put on the wire for the URL path <paramref name="path"/> so far, every answer counted.</summary>
    public long BytesSent(string path)
    {
        lock (m_Lock)
        {
            return m_BytesSent.GetValueOrDefault(path);
        }
    }

    /// <summary>The Range header of each request for the URL path <paramref name="path"/> in order ("" for none).</summary>
    public IReadOnlyList<string> RangesAsked(string path)
    {
        lock (m_Lock)
        {
            return [.. m_Ranges.GetValueOrDefault(path) ?? []];
        }
    }

    /// <summary>How many stalled requests the server is holding right now.</summary>
    public int HeldRequests => Volatile.Read(ref m_Held);

    /// <summary>How many requests have been stalled since the start, so a test can step its clock past each one.</summary>
    public int StallCount => Volatile.Read(ref m_Stalls);

    /// <summary>Paces every unfaulted file body to about this many bytes a second, so that a download from 127.0.0.1
    /// lasts long enough to be watched; 0 (the default) sends at full speed. Set before or while the server runs.</summary>
    public int BytesPerSecond
    {
        get => Volatile.Read(ref m_BytesPerSecond);
        set => Volatile.Write(ref m_BytesPerSecond, value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a rate is 0 or more"));
    }

    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        if (m_App is not null)
        {
            throw new InvalidOperationException("already started");
        }
        m_Stopping = new CancellationTokenSource();
        var app = LoopbackHost.Create(m_Port, m_Certificate);
        app.MapGet("/{**path}", Answer);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        m_App = app;
    }

    public async Task StopAsync()
    {
        var app = m_App;
        m_App = null;
        if (app is not null)
        {
            await m_Stopping.CancelAsync().ConfigureAwait(false);
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            m_Stopping.Dispose();
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    private async Task Answer(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        var fault = TakeFault(path, context.Request.Headers.Range.ToString());
        var file = Resolve(path);
        var aborted = context.RequestAborted;
        if (fault?.Kind == PatchFaultKind.Stall && file is null)
        {
            await Hold(context, null, 0).ConfigureAwait(false);
            return;
        }
        if (fault?.Kind == PatchFaultKind.Status)
        {
            await Send(context, fault.StatusCode, "text/plain", System.Text.Encoding.UTF8.GetBytes(fault.StatusCode + " injected by the patch server\n")).ConfigureAwait(false);
            return;
        }
        if (file is null)
        {
            await Send(context, StatusCodes.Status404NotFound, "text/plain", "404 not found\n"u8.ToArray()).ConfigureAwait(false);
            return;
        }
        var info = new FileInfo(file);
        var length = info.Length;
        var etag = "\"" + length.ToString("x", CultureInfo.InvariantCulture) + "-" + info.LastWriteTimeUtc.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"";
        var lastModified = new DateTimeOffset(info.LastWriteTimeUtc.AddTicks(-(info.LastWriteTimeUtc.Ticks % TimeSpan.TicksPerSecond)));
        context.Response.Headers.ETag = etag;
        context.Response.Headers.LastModified = lastModified.ToString("R", CultureInfo.InvariantCulture);
        context.Response.Headers.AcceptRanges = "bytes";
        context.Response.Headers.CacheControl = IsManifest(path) ? "no-cache" : "public, max-age=31536000, immutable";
        if (fault?.Kind == PatchFaultKind.Stall)
        {
            await Hold(context, fault.StallAfterBytes > 0 ? await File.ReadAllBytesAsync(file, aborted).ConfigureAwait(false) : null, fault.StallAfterBytes).ConfigureAwait(false);
            return;
        }
        var range = fault?.Kind == PatchFaultKind.IgnoreRange ? null : RangeAsked(context.Request, length, etag, lastModified);
        if (range is { From: var from } && from >= length)
        {
            context.Response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
            await Send(context, StatusCodes.Status416RangeNotSatisfiable, "text/plain", "416 range not satisfiable\n"u8.ToArray()).ConfigureAwait(false);
            return;
        }
        var (start, count) = range is { } r ? (r.From, Math.Min(r.To, length - 1) - r.From + 1) : (0L, length);
        context.Response.ContentType = ContentType(file);
        switch (fault?.Kind)
        {
            case null or PatchFaultKind.IgnoreRange:
                SetRange(context, start, count, length, range is not null);
                await SendBody(context, path, file, start, count, BytesPerSecond, aborted).ConfigureAwait(false);
                return;
            case PatchFaultKind.WrongContentRange when range is not null:
                context.Response.StatusCode = StatusCodes.Status206PartialContent;
                context.Response.ContentLength = length;
                context.Response.Headers.ContentRange = $"bytes 0-{length - 1}/{length}";
                await SendBody(context, path, file, 0, length, 0, aborted).ConfigureAwait(false);
                return;
            case PatchFaultKind.WrongContentRange:
                SetRange(context, 0, length, length, partial: false);
                await SendBody(context, path, file, 0, length, 0, aborted).ConfigureAwait(false);
                return;
            case PatchFaultKind.Overlong:
                context.Response.StatusCode = StatusCodes.Status206PartialContent;
                context.Response.Headers.ContentRange = $"bytes {start}-{Math.Max(start, length - 2)}/{Math.Max(1, length - 1)}";
                await SendBody(context, path, file, start, count, 0, aborted).ConfigureAwait(false);
                return;
        }
        var bytes = await File.ReadAllBytesAsync(file, aborted).ConfigureAwait(false);
        switch (fault.Kind)
        {
            case PatchFaultKind.Truncate:
                Count(path, bytes.Length / 2);
                await Send(context, StatusCodes.Status200OK, ContentType(file), bytes[..(bytes.Length / 2)]).ConfigureAwait(false);
                break;
            case PatchFaultKind.Corrupt:
                for (var i = bytes.Length / 2; i < bytes.Length && i < bytes.Length / 2 + 16; i++)
                {
                    bytes[i] ^= 0x5A;
                }
                Count(path, bytes.Length);
                await Send(context, StatusCodes.Status200OK, ContentType(file), bytes.Length == 0 ? "corrupt"u8.ToArray() : bytes).ConfigureAwait(false);
                break;
            case PatchFaultKind.DropHalfway:
                // Half of what was asked for (the whole file or the range), then the connection drops.
                SetRange(context, start, count, length, range is not null);
                var half = (int)(count / 2);
                Count(path, half);
                await context.Response.Body.WriteAsync(bytes.AsMemory((int)start, half), aborted).ConfigureAwait(false);
                await context.Response.Body.FlushAsync(aborted).ConfigureAwait(false);
                // Give the transport a moment to put the half body on the wire: an abort discards what is still queued.
                await Task.Delay(100, m_Stopping.Token).ConfigureAwait(false);
                context.Abort();
                break;
        }
    }

    private static bool IsManifest(string path) => path.EndsWith("/AndroidServerInfo.html", StringComparison.Ordinal);

    private static void SetRange(HttpContext context, long start, long count, long length, bool partial)
    {
        context.Response.StatusCode = partial ? StatusCodes.Status206PartialContent : StatusCodes.Status200OK;
        context.Response.ContentLength = count;
        if (partial)
        {
            context.Response.Headers.ContentRange = $"bytes {start}-{start + count - 1}/{length}";
        }
    }

    /// <summary>The single byte range asked for ("bytes=N-" or "bytes=N-M"), or null to send the whole file: no Range,
    /// a form not served (several ranges, a suffix), or an If-Range that no longer matches the file.</summary>
    private static (long From, long To)? RangeAsked(HttpRequest request, long length, string etag, DateTimeOffset lastModified)
    {
        var header = request.Headers.Range.ToString();
        if (!header.StartsWith("bytes=", StringComparison.Ordinal) || header.Contains(','))
        {
            return null;
        }
        var ifRange = request.Headers.IfRange.ToString();
        if (ifRange.Length > 0)
        {
            var matches = ifRange.StartsWith('"')
                ? ifRange == etag
                : DateTimeOffset.TryParse(ifRange, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date) && date == lastModified;
            if (!matches)
            {
                return null;
            }
        }
        var range = header["bytes=".Length..];
        var dash = range.IndexOf('-');
        if (dash <= 0 || !long.TryParse(range[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var from))
        {
            return null;
        }
        var rest = range[(dash + 1)..];
        if (rest.Length == 0)
        {
            return (from, length - 1);
        }
        return long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var to) && to >= from ? (from, to) : null;
    }

    /// <summary>Sends <paramref name="count"/> bytes of the file from <paramref name="start"/>: paced when a rate is
    /// given, else at full speed.</summary>
    private async Task SendBody(HttpContext context, string path, string file, long start, long count, int bytesPerSecond, CancellationToken aborted)
    {
        if (bytesPerSecond > 0)
        {
            await SendPaced(context, path, file, start, count, bytesPerSecond).ConfigureAwait(false);
            return;
        }
        Count(path, count);
        await context.Response.SendFileAsync(file, start, count, aborted).ConfigureAwait(false);
    }

    private void Count(string path, long bytes)
    {
        lock (m_Lock)
        {
            m_BytesSent[path] = m_BytesSent.GetValueOrDefault(path) + bytes;
        }
    }

    private async Task Hold(HttpContext context, byte[]? body, int sendFirst)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, m_Stopping.Token);
        Interlocked.Increment(ref m_Held);
        Interlocked.Increment(ref m_Stalls);
        try
        {
            if (body is not null)
            {
                context.Response.StatusCode = StatusCodes.Status200OK;
                context.Response.ContentType = ContentType(context.Request.Path.Value ?? "");
                context.Response.ContentLength = body.Length;
                Count(context.Request.Path.Value ?? "", Math.Min(sendFirst, body.Length));
                await context.Response.Body.WriteAsync(body.AsMemory(0, Math.Min(sendFirst, body.Length)), either.Token).ConfigureAwait(false);
                await context.Response.Body.FlushAsync(either.Token).ConfigureAwait(false);
            }
            await Task.Delay(Timeout.Infinite, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            context.Abort();
        }
        finally
        {
            Interlocked.Decrement(ref m_Held);
        }
    }

    /// <summary>Writes the file in chunks of a twentieth of a second's worth, each one once the time for the bytes
    /// before it has passed (measured from the first, so waits that overrun do not slow the body down further).</summary>
    private async Task SendPaced(HttpContext context, string path, string file, long start, long count, int bytesPerSecond)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, m_Stopping.Token);
        var buffer = new byte[Math.Max(1, bytesPerSecond / 20)];
        await using var stream = File.OpenRead(file);
        stream.Position = start;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        long sent = 0;
        int read;
        try
        {
            while (sent < count && (read = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count - sent)), either.Token).ConfigureAwait(false)) > 0)
            {
                var due = TimeSpan.FromSeconds((double)sent / bytesPerSecond) - System.Diagnostics.Stopwatch.GetElapsedTime(started);
                if (due > TimeSpan.Zero)
                {
                    await Task.Delay(due, either.Token).ConfigureAwait(false);
                }
                await context.Response.Body.WriteAsync(buffer.AsMemory(0, read), either.Token).ConfigureAwait(false);
                await context.Response.Body.FlushAsync(either.Token).ConfigureAwait(false);
                sent += read;
                Count(path, read);
            }
        }
        catch (OperationCanceledException)
        {
            context.Abort();
        }
    }

    private PatchFault? TakeFault(string path, string range)
    {
        lock (m_Lock)
        {
            m_Requests[path] = m_Requests.GetValueOrDefault(path) + 1;
            if (!m_Ranges.TryGetValue(path, out var ranges))
            {
                m_Ranges[path] = ranges = [];
            }
            ranges.Add(range);
            if (!m_Faults.TryGetValue(path, out var fault))
            {
                return null;
            }
            if (fault.Times is { } times)
            {
                if (times <= 1)
                {
                    m_Faults.Remove(path);
                }
                else
                {
                    m_Faults[path] = fault with { Times = times - 1 };
                }
            }
            return fault;
        }
    }

    private string? Resolve(string path)
    {
        var relative = Uri.UnescapeDataString(path).TrimStart('/');
        if (relative.Length == 0)
        {
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(m_Root, relative));
        var inside = full.StartsWith(m_Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && File.Exists(full) ? full : null;
    }

    private static string ContentType(string file) => Path.GetExtension(file) switch
    {
        ".html" => "text/html; charset=utf-8",
        ".xml" => "text/xml; charset=utf-8",
        _ => "application/octet-stream",
    };

    private static async Task Send(HttpContext context, int status, string contentType, byte[] body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }
}

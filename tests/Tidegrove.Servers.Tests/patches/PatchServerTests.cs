/*
 * Runs a patch server over real HTTP and checks whole and partial downloads, cache headers, paths
 * that must not be served, pacing and deliberate faults. InitializeAsync lays out a temporary
 * folder with a served root and one file beside it, then starts the server; xUnit does this anew
 * for each test, so faults and request counts do not carry over. Most requests go through
 * m_Client, with Get adding range headers; RawGet writes to a socket where HttpClient would change
 * the path or hide a broken answer. Fault tests call SetFault before the request it should affect.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tidegrove.Servers.Patches;

namespace Tidegrove.Servers.Tests.Patches;

public sealed class PatchServerTests : IAsyncLifetime
{
    /// <summary>
    /// Used as the URL path, as the key for faults and counters, and, appended to "root", as the
    /// place on disk.
    /// </summary>
    private const string FilePath = "/Tidegrove/Patches/1/2/a.ab";
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "patchserver-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The values repeat only every 256 bytes, so a body cut at a wrong offset rarely matches.
    /// Offset 4000, for example, holds 28000 mod 256 = 96, while offset 0 holds 0.
    /// </summary>
    private readonly byte[] m_Bytes = Enumerable.Range(0, 10000).Select(i => (byte)(i * 7)).ToArray();
    private readonly HttpClient m_Client = new();
    private PatchServer m_Server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(m_Folder, "root/Tidegrove/Patches/1/2"));
        // "root" and the path are joined as strings because Path.Combine discards what comes
        // before an argument that starts with a slash.
        await File.WriteAllBytesAsync(Path.Combine(m_Folder, "root" + FilePath), m_Bytes);
        await File.WriteAllTextAsync(Path.Combine(m_Folder, "root/Tidegrove/AndroidServerInfo.html"), "<ServerInfo />");
        // Lies one level above the served root, as the target for the paths that try to climb out.
        await File.WriteAllTextAsync(Path.Combine(m_Folder, "secret.txt"), "outside");
        m_Server = new PatchServer(Path.Combine(m_Folder, "root"));
        await m_Server.StartAsync();
    }

    /// <summary>
    /// The server is stopped before the folder is deleted, so it no longer has files in there open.
    /// </summary>
    public async Task DisposeAsync()
    {
        m_Client.Dispose();
        await m_Server.DisposeAsync();
        Directory.Delete(m_Folder, recursive: true);
    }

    [Fact]
    public async Task FilesAndManifestAreServedAsTheyAre()
    {
        var file = await m_Client.GetAsync(m_Server.Url + FilePath);
        var manifest = await m_Client.GetStringAsync(m_Server.Url + "/Tidegrove/AndroidServerInfo.html");

        Assert.Equal(HttpStatusCode.OK, file.StatusCode);
        Assert.Equal(m_Bytes, await file.Content.ReadAsByteArrayAsync());
        Assert.Equal("<ServerInfo />", manifest);
        // Counts are kept per path: the manifest request is not included.
        Assert.Equal(1, m_Server.RequestCount(FilePath));
    }

    /// <summary>
    /// Headers are added without validation so that unusual values, such as the unit "items", are
    /// sent as written. SendAsync buffers the body by default, so callers can read it after the
    /// request is disposed.
    /// </summary>
    private async Task<HttpResponseMessage> Get(string path, string? range = null, string? ifRange = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, m_Server.Url + path);
        if (range is not null)
        {
            request.Headers.TryAddWithoutValidation("Range", range);
        }
        if (ifRange is not null)
        {
            request.Headers.TryAddWithoutValidation("If-Range", ifRange);
        }
        return await m_Client.SendAsync(request);
    }

    /// <summary>
    /// Both ends are inclusive, as in HTTP, and an end past the file is clipped: 9999-20000 yields
    /// the single byte 9999. Several ranges, a suffix range and an unknown unit are not refused but
    /// answered with the whole file and 200.
    /// </summary>
    [Theory]
    [InlineData("bytes=4000-", 206, 4000, 9999)]
    [InlineData("bytes=100-199", 206, 100, 199)]
    [InlineData("bytes=9999-20000", 206, 9999, 9999)]
    [InlineData("bytes=0-", 206, 0, 9999)]
    [InlineData("bytes=1-2,5-6", 200, 0, 9999)]
    [InlineData("bytes=-500", 200, 0, 9999)]
    [InlineData("items=1-", 200, 0, 9999)]
    public async Task ASingleRangeIsServedAsPartialContent(string range, int status, int from, int to)
    {
        using var answer = await Get(FilePath, range);

        Assert.Equal(status, (int)answer.StatusCode);
        // A C# range excludes its end, hence the + 1: 100-199 compares 100 bytes.
        Assert.Equal(m_Bytes[from..(to + 1)], await answer.Content.ReadAsByteArrayAsync());
        Assert.Equal(status == 206 ? $"bytes {from}-{to}/10000" : null, answer.Content.Headers.ContentRange?.ToString());
        Assert.Equal("bytes", string.Join(",", answer.Headers.AcceptRanges));
        Assert.Equal(to - from + 1, m_Server.BytesSent(FilePath));
    }

    [Fact]
    public async Task IfRangeContinuesOnlyWhileTheFileIsUnchanged()
    {
        using var first = await Get(FilePath);
        // The tag keeps its quotes, so it can go back unchanged in If-Range. The "R" format below
        // gives the date in the form HTTP headers use, with whole seconds.
        var etag = first.Headers.ETag!.Tag;
        var modified = first.Content.Headers.LastModified!.Value.ToString("R");

        using var sameTag = await Get(FilePath, "bytes=10-", etag);
        using var sameDate = await Get(FilePath, "bytes=10-", modified);
        // Only the write time changes, not the content, so the tag has to depend on that time. A
        // full hour is far beyond the one-second precision of HTTP dates.
        File.SetLastWriteTimeUtc(Path.Combine(m_Folder, "root" + FilePath), DateTime.UtcNow.AddHours(1));
        using var oldTag = await Get(FilePath, "bytes=10-", etag);
        using var oldDate = await Get(FilePath, "bytes=10-", modified);

        Assert.Equal((HttpStatusCode.PartialContent, HttpStatusCode.PartialContent), (sameTag.StatusCode, sameDate.StatusCode));
        // When the validator no longer matches, the range is ignored and the whole file sent, so a
        // client cannot join the pieces of two different versions.
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (oldTag.StatusCode, oldDate.StatusCode));
        Assert.Equal(m_Bytes, await oldTag.Content.ReadAsByteArrayAsync());
        Assert.NotEqual(etag, oldTag.Headers.ETag!.Tag);
    }

    [Fact]
    public async Task ARangePastTheEndIsNotSatisfiable()
    {
        // The last byte is 9999, so 10000 is the first start that cannot be served. The answer
        // still tells the client the real size.
        using var answer = await Get(FilePath, "bytes=10000-");

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, answer.StatusCode);
        Assert.Equal("bytes */10000", answer.Content.Headers.ContentRange?.ToString());
    }

    [Fact]
    public async Task CachesRevalidateTheManifestAndMayKeepPatchFiles()
    {
        using var manifest = await Get("/Tidegrove/AndroidServerInfo.html");
        using var file = await Get(FilePath);

        // no-cache lets a cache store the manifest but makes it ask again before each reuse. Patch
        // files may be kept for 31536000 seconds, which is 365 days, without asking.
        Assert.True(manifest.Headers.CacheControl!.NoCache);
        Assert.Equal("public, max-age=31536000, immutable", file.Headers.CacheControl!.ToString());
    }

    /// <summary>
    /// Each fault breaks the request for bytes 4000 to 9999 in its own way: the range is ignored,
    /// the whole file comes as partial content, or the header announces 4000-9998, which is 5999
    /// bytes, while 6000 arrive.
    /// </summary>
    [Theory]
    [InlineData(PatchFaultKind.IgnoreRange, 200, null, 10000)]
    [InlineData(PatchFaultKind.WrongContentRange, 206, "bytes 0-9999/10000", 10000)]
    [InlineData(PatchFaultKind.Overlong, 206, "bytes 4000-9998/9999", 6000)]
    public async Task RangeFaultsAnswerAContinuationWrongly(PatchFaultKind kind, int status, string? contentRange, int bodyLength)
    {
        m_Server.SetFault(FilePath, new PatchFault(kind, Times: 1));

        using var answer = await Get(FilePath, "bytes=4000-");

        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Equal(contentRange, answer.Content.Headers.ContentRange?.ToString());
        Assert.Equal(bodyLength, (await answer.Content.ReadAsByteArrayAsync()).Length);
    }

    [Fact]
    public async Task APacedBodyArrivesWholeAtAboutTheSetRate()
    {
        var big = new byte[1 << 20];
        new Random(7).NextBytes(big);
        await File.WriteAllBytesAsync(Path.Combine(m_Folder, "root/Tidegrove/Patches/1/2/big.ab"), big);
        m_Server.BytesPerSecond = 1 << 20;

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Returning at the headers lets the test time the body as it arrives; by default GetAsync
        // would wait for all of it.
        using var answer = await m_Client.GetAsync(m_Server.Url + "/Tidegrove/Patches/1/2/big.ab", HttpCompletionOption.ResponseHeadersRead);
        await using var body = await answer.Content.ReadAsStreamAsync();
        // At twenty chunks a second, 1 MiB splits into pieces of about 52 KB, so these 64 KB need
        // two of them and should be complete long before half the time is over.
        var first = new byte[64 * 1024];
        await body.ReadExactlyAsync(first);
        var afterFirst = clock.Elapsed;
        var rest = new MemoryStream();
        await body.CopyToAsync(rest);
        var total = clock.Elapsed;

        Assert.Equal(big.Length, answer.Content.Headers.ContentLength);
        Assert.Equal(big, first.Concat(rest.ToArray()).ToArray());
        // The last of twenty chunks a second is due 0.95 s after the first; the start must not have waited for it.
        Assert.InRange(total.TotalSeconds, 0.9, 10);
        Assert.True(afterFirst < total / 2, $"the first 64 KB took {afterFirst} of {total}");
    }

    [Theory]
    [InlineData("/Tidegrove/Patches/1/2/missing.ab")]
    [InlineData("/")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/Tidegrove/..%2f..%2fsecret.txt")]
    [InlineData("/Tidegrove/Patches")]
    public async Task AnythingButAFileInsideTheFolderIs404(string path)
    {
        // HttpClient's Uri would resolve the encoded dots before sending, and the server would
        // never see them. The root and a folder are tried too, since neither may produce a
        // listing.
        var answer = await RawGet(path);

        Assert.StartsWith("HTTP/1.1 404", answer);
        Assert.DoesNotContain("outside", answer);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public async Task StatusFaultAnswersTheCodeWithATextBody(int code)
    {
        m_Server.SetFault(FilePath, PatchFault.Status(code));

        var answer = await m_Client.GetAsync(m_Server.Url + FilePath);

        Assert.Equal(code, (int)answer.StatusCode);
        Assert.Contains(code.ToString(), await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task TruncatedBodyIsAWellFormedShortAnswer()
    {
        m_Server.SetFault(FilePath, PatchFault.Truncate());

        // GetByteArrayAsync throws when fewer bytes arrive than the header declares, so returning
        // normally with 5000 shows that the client cannot notice the loss from HTTP alone.
        var body = await m_Client.GetByteArrayAsync(m_Server.Url + FilePath);

        Assert.Equal(m_Bytes[..(m_Bytes.Length / 2)], body);
    }

    [Fact]
    public async Task CorruptBodyHasTheRightLengthAndOtherBytes()
    {
        m_Server.SetFault(FilePath, PatchFault.Corrupt());

        var body = await m_Client.GetByteArrayAsync(m_Server.Url + FilePath);

        // With the length unchanged, a size check would accept this body; only a look at the
        // content reveals the damage.
        Assert.Equal(m_Bytes.Length, body.Length);
        Assert.NotEqual(m_Bytes, body);
    }

    [Fact]
    public async Task DroppedConnectionFailsTheClientAfterPartOfTheBody()
    {
        m_Server.SetFault(FilePath, PatchFault.DropHalfway());

        await Assert.ThrowsAnyAsync<Exception>(async () => await m_Client.GetByteArrayAsync(m_Server.Url + FilePath));
        // The fault was set without a request limit, so it also hits this second request. The raw
        // read keeps the headers and partial body that HttpClient gives up when it throws.
        var raw = await RawGet(FilePath);

        Assert.Contains("Content-Length: " + m_Bytes.Length, raw);
        // The + 4 skips the blank line that ends the headers. RawGet decodes one character per
        // byte, so the count is the number of body bytes received, fewer than the 10000 announced.
        Assert.True(Encoding.Latin1.GetByteCount(raw[(raw.IndexOf("\r\n\r\n") + 4)..]) < m_Bytes.Length);
    }

    [Fact]
    public async Task StallHoldsTheRequestUntilTheClientGivesUp()
    {
        m_Server.SetFault(FilePath, PatchFault.Stall());
        using var giveUp = new CancellationTokenSource();

        var request = m_Client.GetAsync(m_Server.Url + FilePath, giveUp.Token);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Waits until the server has counted the request, for at most ten seconds; otherwise the
        // check below could pass just because the request had not arrived yet.
        while (m_Server.RequestCount(FilePath) == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.False(request.IsCompleted);
        giveUp.Cancel();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => request);
        // Passing null removes the fault, and the download that follows shows that the abandoned
        // request did not block the server.
        m_Server.SetFault(FilePath, null);
        Assert.Equal(m_Bytes, await m_Client.GetByteArrayAsync(m_Server.Url + FilePath));
    }

    [Fact]
    public async Task StallAfterPartOfTheBodyHoldsTheRest()
    {
        m_Server.SetFault(FilePath, PatchFault.Stall(afterBytes: 4000));
        using var giveUp = new CancellationTokenSource();

        using var answer = await m_Client.GetAsync(m_Server.Url + FilePath, HttpCompletionOption.ResponseHeadersRead, giveUp.Token);
        var body = await answer.Content.ReadAsStreamAsync(giveUp.Token);
        var received = new byte[m_Bytes.Length];
        var count = 0;
        // One read may return fewer bytes than requested, so it repeats until 4000 are in. The
        // exact count asserted below shows that nothing beyond the stall point was sent.
        while (count < 4000)
        {
            count += await body.ReadAsync(received.AsMemory(count), giveUp.Token);
        }
        // This read has to stay pending: the header promised 10000 bytes, so the client goes on
        // waiting for the other 6000 until it is cancelled.
        var more = body.ReadAsync(received.AsMemory(count), giveUp.Token).AsTask();

        Assert.Equal(m_Bytes.Length, answer.Content.Headers.ContentLength);
        Assert.Equal(4000, count);
        Assert.Equal(m_Bytes[..4000], received[..4000]);
        Assert.Equal(1, m_Server.HeldRequests);
        Assert.False(more.IsCompleted);
        giveUp.Cancel();
        await Assert.ThrowsAnyAsync<Exception>(() => more);
    }

    [Theory]
    [InlineData(PatchFaultKind.Status)]
    [InlineData(PatchFaultKind.Truncate)]
    [InlineData(PatchFaultKind.Corrupt)]
    [InlineData(PatchFaultKind.DropHalfway)]
    public async Task AFaultForNRequestsClearsAfterThem(PatchFaultKind kind)
    {
        m_Server.SetFault(FilePath, new PatchFault(kind, 503, Times: 2));

        var first = await TryGet();
        var second = await TryGet();
        var third = await TryGet();

        // A failed request gives null and a truncated or corrupted one gives other bytes, so this
        // inequality covers all four kinds. The third request is clean, and the faulty ones are
        // counted as well.
        Assert.NotEqual(m_Bytes, first);
        Assert.NotEqual(m_Bytes, second);
        Assert.Equal(m_Bytes, third);
        Assert.Equal(3, m_Server.RequestCount(FilePath));
    }

    [Fact]
    public async Task FaultsApplyOnlyToTheirOwnPath()
    {
        m_Server.SetFault("/Tidegrove/AndroidServerInfo.html", PatchFault.Status(500));

        Assert.Equal(m_Bytes, await m_Client.GetByteArrayAsync(m_Server.Url + FilePath));
        m_Server.ClearFaults();
        Assert.Equal("<ServerInfo />", await m_Client.GetStringAsync(m_Server.Url + "/Tidegrove/AndroidServerInfo.html"));
    }

    /// <summary>
    /// Turns an error status or a broken connection into null so that the caller can go on to its
    /// next request. GetAsync buffers the body, so a connection dropped halfway already throws
    /// there.
    /// </summary>
    private async Task<byte[]?> TryGet()
    {
        try
        {
            var answer = await m_Client.GetAsync(m_Server.Url + FilePath);
            return answer.IsSuccessStatusCode ? await answer.Content.ReadAsByteArrayAsync() : null;
        }
        catch (HttpRequestException)
        {
            return null;
        }
    }

    /// <summary>A request written by hand, so that the path reaches the server exactly as given.</summary>
    private async Task<string> RawGet(string path)
    {
        var port = new Uri(m_Server.Url).Port;
        using var socket = new TcpClient();
        await socket.ConnectAsync(IPAddress.Loopback, port);
        var stream = socket.GetStream();
        // "Connection: close" asks the server to end the connection after its answer, which is
        // what lets the copy below finish.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET " + path + " HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        var buffer = new MemoryStream();
        try
        {
            // A dropped connection can surface as an IOException. It is swallowed because the
            // bytes copied before it stay in the buffer, and they are what the caller examines.
            await stream.CopyToAsync(buffer);
        }
        catch (IOException)
        {
        }
        return Encoding.Latin1.GetString(buffer.ToArray());
    }
}

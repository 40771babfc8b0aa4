/*
 * Downloads served files to disk through WebRequest.GetToFile and compares the bytes, the MD5 and
 * the request's outcome with what was served. Serve writes a file into the server's folder, Fetch
 * starts a request whose target has the same name in the local folder, and Engine.StepUntil steps
 * the engine until a condition holds. Two clocks matter: time-outs run on the engine clock, which
 * moves by steps, while s_RealCap limits the real time spent waiting for a transfer.
 */
using System.Security.Cryptography;
using Tidegrove.Platform.Web;
using Tidegrove.Servers.Patches;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Platform.Tests.Web;

/// <summary>The download-to-file form of web requests against the real patch server: streaming, the stall watchdog,
/// continuing a partial file, and requests that follow one another without a frame between them.</summary>
public sealed class FileDownloadTests : EngineFixture, IAsyncLifetime
{
    private static readonly TimeSpan s_RealCap = TimeSpan.FromSeconds(20);
    private readonly TempFolder m_Temp = new();
    private PatchServer m_Server = null!;

    /// <summary>
    /// xUnit awaits this before each test, on a fresh instance, so tests do not share files or a
    /// server. Both folders exist before the server starts.
    /// </summary>
    public async Task InitializeAsync()
    {
        m_Server = new PatchServer(m_Temp["served"]);
        Directory.CreateDirectory(m_Temp["served"]);
        Directory.CreateDirectory(m_Temp["local"]);
        await m_Server.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await m_Server.DisposeAsync();
        m_Temp.Dispose();
    }

    /// <summary>
    /// Seeding by length makes the content repeatable, and files of different lengths get different
    /// bytes, so a mix-up between them shows in the hash.
    /// </summary>
    private byte[] Serve(string name, int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(m_Temp["served"], name), bytes);
        return bytes;
    }

    private string Local(string name) => Path.Combine(m_Temp["local"], name);

    /// <summary>
    /// Sends at once; the caller disposes the request. The time-out counts seconds without
    /// progress, not the length of the whole transfer, as the slow test shows.
    /// </summary>
    private WebRequest Fetch(string name, bool resume = false, int timeout = 30)
    {
        var request = WebRequest.GetToFile(m_Server.Url + "/" + name, Local(name), resume);
        request.Timeout = timeout;
        request.Send();
        return request;
    }

    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>
    /// The 17 extra bytes make the last chunk a short one. The older local file is longer than the
    /// body, so any of it left past the new end would break the comparison.
    /// </summary>
    [Fact]
    public void TheBodyStreamsIntoTheFileHashedOnTheWay()
    {
        var bytes = Serve("f.bin", 3 * WebRequest.ChunkSize + 17);
        File.WriteAllBytes(Local("f.bin"), new byte[10 * WebRequest.ChunkSize]);

        using var request = Fetch("f.bin");
        Assert.True(Engine.StepUntil(() => request.IsDone, s_RealCap));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(bytes, File.ReadAllBytes(Local("f.bin")));
        Assert.Equal(Md5(bytes), request.FileMd5);
        Assert.Empty(request.Data);
        Assert.Equal(0, request.ResumedFrom);
        Assert.False(File.Exists(Local("f.bin") + WebRequest.ResumeRecordSuffix));
    }

    [Fact]
    public void AStallOfThirtySecondsAfterSomeBytesEndsTheAttemptAndKeepsThePart()
    {
        Serve("f.bin", 400_000);
        m_Server.SetFault("/f.bin", PatchFault.Stall(afterBytes: 100_000));
        using var request = Fetch("f.bin", resume: true);
        Assert.True(Engine.StepUntil(() => request.DownloadedBytes == 100_000, s_RealCap));
        // The watchdog notes the bytes when it is next asked, which is where the 30 seconds start.
        Assert.False(request.IsDone);

        // Twenty-nine seconds are still within the limit of 30; the single step after them reaches
        // it.
        Engine.Step(29, 1f);
        Assert.False(request.IsDone);
        Engine.Step(1f);

        Assert.Equal(WebFailure.TimedOut, request.Failure);
        Assert.Equal("Request timeout", request.Error);
        // Waits until the server has let go of the stalled request, so the length is read after
        // both ends have finished with it.
        Assert.True(Engine.StepUntil(() => m_Server.HeldRequests == 0, s_RealCap));
        Assert.Equal(100_000, new FileInfo(Local("f.bin")).Length);
    }

    [Fact]
    public void ASlowSteadyTransferLongerThanTheTimeOutCompletes()
    {
        var bytes = Serve("slow.bin", 300_000);
        m_Server.BytesPerSecond = 200_000;
        var started = Clock.Elapsed;
        using var request = Fetch("slow.bin");

        // One second of engine clock per 25 ms of wall clock: the 1.5 s transfer lasts about 60 s on the engine
        // clock, and a paced chunk arrives every few engine seconds.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsDone && wall.Elapsed < s_RealCap)
        {
            Engine.Step(1f);
            Thread.Sleep(25);
        }

        Assert.Equal(WebRequestResult.Success, request.Result);
        // The planned 60 engine seconds shrink when sleeps overrun, as fewer steps then fit into
        // 1.5 s; 45 allows for that and still exceeds the time-out of 30.
        Assert.InRange((Clock.Elapsed - started).TotalSeconds, 45, double.MaxValue);
        Assert.Equal(Md5(bytes), request.FileMd5);
    }

    [Fact]
    public void APartLeftByAnEarlierRequestIsContinuedAndHashedWhole()
    {
        var bytes = Serve("f.bin", 1_500_000);
        // The fault applies once, so the second request gets the rest without a stall.
        m_Server.SetFault("/f.bin", PatchFault.Stall(times: 1, afterBytes: 200_000));
        using (var first = Fetch("f.bin", resume: true))
        {
            Assert.True(Engine.StepUntil(() => first.DownloadedBytes == 200_000, s_RealCap));
            // The run ends here: a new request finds only what the first left on disk.
        }

        using var second = Fetch("f.bin", resume: true);
        Assert.True(Engine.StepUntil(() => second.IsDone, s_RealCap));

        Assert.Equal(WebRequestResult.Success, second.Result);
        Assert.Equal(200_000, second.ResumedFrom);
        Assert.Equal(1_300_000, second.DownloadedBytes);
        // The hash covers the 200,000 bytes already on disk as well as the 1,300,000 fetched now,
        // though only the latter count as downloaded.
        Assert.Equal(Md5(bytes), second.FileMd5);
        Assert.Equal(bytes, File.ReadAllBytes(Local("f.bin")));
        Assert.Equal(["", "bytes=200000-"], m_Server.RangesAsked("/f.bin"));
    }

    [Fact]
    public void WithoutAResumeRecordThePartIsStartedOver()
    {
        var bytes = Serve("f.bin", 100_000);
        // These are 40,000 zero bytes with no record beside them. Continuing would join them to
        // the served tail and spoil the hash, so the request must ask without a range.
        File.WriteAllBytes(Local("f.bin"), new byte[40_000]);

        using var request = Fetch("f.bin", resume: true);
        Assert.True(Engine.StepUntil(() => request.IsDone, s_RealCap));

        Assert.Equal([""], m_Server.RangesAsked("/f.bin"));
        Assert.Equal(Md5(bytes), request.FileMd5);
    }

    /// <summary>
    /// The error body is readable as Text but must not reach the target file, even in resume mode.
    /// </summary>
    [Fact]
    public void AnErrorStatusLeavesTheFileAsItWas()
    {
        Serve("f.bin", 1000);
        File.WriteAllBytes(Local("f.bin"), [1, 2, 3]);
        m_Server.SetFault("/f.bin", PatchFault.Status(404));

        using var request = Fetch("f.bin", resume: true);
        Assert.True(Engine.StepUntil(() => request.IsDone, s_RealCap));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("404 injected by the patch server\n", request.Text);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Local("f.bin")));
        Assert.Null(request.FileMd5);
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsAStorageFailure()
    {
        Serve("f.bin", 1000);
        // A directory under the target's name makes opening the file fail.
        Directory.CreateDirectory(Local("f.bin"));

        using var request = Fetch("f.bin");
        Assert.True(Engine.StepUntil(() => request.IsDone, s_RealCap));

        Assert.Equal(WebFailure.Storage, request.Failure);
        Assert.StartsWith("Cannot write file " + Local("f.bin"), request.Error);
    }

    [Fact]
    public void RequestsSentAfterOneAnotherRunOneAtATimeWithoutWaitingForFrames()
    {
        var files = Enumerable.Range(0, 50).Select(i => (Name: "s" + i, Bytes: Serve("s" + i, 4096 + i))).ToArray();
        var requests = new List<WebRequest>();
        foreach (var (name, _) in files)
        {
            var request = WebRequest.GetToFile(m_Server.Url + "/" + name, Local(name));
            request.Timeout = 30;
            // The first request is sent directly, and each later one is queued behind the one
            // before it.
            requests.Add(requests.Count == 0 ? request.Send() : request.SendAfter(requests[^1]));
        }

        // No frame runs while the chain moves: every file arrives on the transfer threads alone.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Existence alone is not enough, since a file appears before it is full; its length tells
        // when the body is there.
        while (files.Any(f => !File.Exists(Local(f.Name)) || new FileInfo(Local(f.Name)).Length != f.Bytes.Length) && wall.Elapsed < s_RealCap)
        {
            Thread.Sleep(5);
        }

        Assert.True(Engine.StepUntil(() => requests.All(r => r.IsDone), s_RealCap));
        Assert.All(requests.Zip(files), p => Assert.Equal(Md5(p.Second.Bytes), p.First.FileMd5));
        foreach (var request in requests)
        {
            request.Dispose();
        }
    }
}

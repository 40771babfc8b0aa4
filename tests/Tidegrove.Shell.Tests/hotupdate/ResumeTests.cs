/*
 * Downloads a small and a 4 MiB patch file from the patch server while faults are set on the big
 * one, and checks what the retries ask for and what stays on disk. Most tests go through
 * StallBigFileHalfWay, which holds the first request at half the file, lets the test change the
 * server or inspect the folder, then lets the pass run to its end. The list of Range headers the
 * server saw, with an empty string for a plain request, tells a continued download from a
 * restarted one. The byte counts and MD5 sums confirm it.
 */
using Tidegrove.Platform.Web;
using Tidegrove.Servers.Patches;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>
/// Patch files stream into "NAME.part" and a failed attempt is continued with a Range request; a server that cannot
/// or will not continue it costs a whole download, never a wrong file. Against the real patch server.
/// </summary>
public sealed class ResumeTests : HotUpdateFixture
{
    private const int Size = 4 * 1024 * 1024;
    /// <summary>
    /// 2097152 bytes, the offset at which a continuation of the stalled file has to start.
    /// </summary>
    private const int Half = Size / 2;

    private Patch m_Big = null!;
    private Patch m_Small = null!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        m_Small = Serve("small.ab", Bytes(5000, 1));
        m_Big = Serve("big.ab", Bytes(Size, 2));
        WriteManifest(m_Small, m_Big);
    }

    /// <summary>
    /// The file on disk behind the big patch's URL. The leading slash has to go, because
    /// Path.Combine would take the rest for a rooted path and drop PatchRoot.
    /// </summary>
    private string ServedFile => Path.Combine(PatchRoot, m_Big.Url!.TrimStart('/'));

    [Fact]
    public void ADropHalfWayIsContinuedWithOneRangeRequestAndNoByteTwice()
    {
        // The fault fires once, so the second request is served normally.
        Server.SetFault(m_Big.Url!, PatchFault.DropHalfway(times: 1));
        Assert.True(Check());

        var outcome = Download();

        Assert.Equal((1, 1), (outcome.Callbacks, outcome.LoadOvers));
        var ranges = Server.RangesAsked(m_Big.Url!);
        Assert.Equal(2, ranges.Count);
        Assert.Equal("", ranges[0]);
        // The offset must not be zero: "bytes=0-" would fetch the whole file again and still look
        // like a continuation.
        Assert.Matches("^bytes=[1-9][0-9]*-$", ranges[1]);
        // The upper bound leaves room for one chunk that was sent but did not reach the part
        // before the drop. A restart from zero would send about one and a half times Size.
        Assert.InRange(Server.BytesSent(m_Big.Url!), Size, Size + WebRequest.ChunkSize);
        Assert.Equal(m_Big.Md5, MD5Manager.Instance.BuildFileMd5(Path.Combine(DownLoadPath, "big.ab")));
        Assert.Empty(Directory.GetFiles(DownLoadPath, "*.part*"));
        Assert.Equal(1, Manager.TryDownCount);
    }

    /// <summary>
    /// The ways the server spoils the continuation. The first two are answered with the whole file,
    /// so two requests are enough; the last two make the ranged attempt fail with a logged error,
    /// and a third, plain request fetches the file.
    /// </summary>
    public enum Refusal
    {
        IgnoresRange,
        ValidatorChanged,
        WrongContentRange,
        BodyLongerThanAnnounced,
    }

    [Theory]
    [InlineData(Refusal.IgnoresRange, 2, null)]
    [InlineData(Refusal.ValidatorChanged, 2, null)]
    [InlineData(Refusal.WrongContentRange, 3, "Download ErrorContent-Range bytes 0-4194303/4194304 does not match the request (bytes=2097152-)")]
    [InlineData(Refusal.BodyLongerThanAnnounced, 3, "Download ErrorResponse body longer than the 2097151 bytes announced")]
    public void AContinuationTheServerRefusesEndsVerifiedByAWholeDownload(Refusal refusal, int requests, string? error)
    {
        // The fault is set while the first request is held, so it hits the ranged retry and not
        // the request that built the part.
        var outcome = StallBigFileHalfWay(() =>
        {
            switch (refusal)
            {
                case Refusal.IgnoresRange:
                    Server.SetFault(m_Big.Url!, PatchFault.IgnoreRange(times: 1));
                    break;
                case Refusal.ValidatorChanged:
                    // Republished: the same name, a new modification time, so a new ETag and Last-Modified.
                    File.SetLastWriteTimeUtc(ServedFile, DateTime.UtcNow.AddHours(1));
                    break;
                case Refusal.WrongContentRange:
                    Server.SetFault(m_Big.Url!, PatchFault.WrongContentRange(times: 1));
                    break;
                case Refusal.BodyLongerThanAnnounced:
                    Server.SetFault(m_Big.Url!, PatchFault.Overlong(times: 1));
                    break;
            }
        });

        Assert.Equal((1, 1), (outcome.Callbacks, outcome.LoadOvers));
        var ranges = Server.RangesAsked(m_Big.Url!);
        Assert.Equal(requests, ranges.Count);
        // In the WrongContentRange case this asks for "bytes=2097152-" and gets an answer labelled
        // 0-4194303. Appending that body to the part would put the wrong bytes in the second half.
        Assert.Equal("bytes=" + Half + "-", ranges[1]);
        if (requests == 2)
        {
            // The range request itself was answered with the whole file.
            Assert.Equal(Half + Size, Server.BytesSent(m_Big.Url!));
        }
        else
        {
            // An empty range means the part was given up and the file requested from its first
            // byte.
            Assert.Equal("", ranges[2]);
        }
        Assert.Equal(m_Big.Md5, MD5Manager.Instance.BuildFileMd5(Path.Combine(DownLoadPath, "big.ab")));
        if (error is not null)
        {
            Assert.Contains(error, Log.Errors);
        }
        Assert.Empty(Directory.GetFiles(DownLoadPath, "*.part*"));
    }

    [Fact]
    public void AStalledAttemptKeepsItsPartAndTheFinalNameUntouched()
    {
        // An older finished copy under the final name. Its three bytes show whether the download
        // writes there before the new file is complete.
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(DownLoadPath).FullName, "big.ab"), [7, 7, 7]);
        var partLength = -1L;
        var recordKept = false;
        var finalName = Array.Empty<byte>();

        var outcome = StallBigFileHalfWay(() =>
        {
            // The test moves the clock past the stall limit itself and stops stepping once the
            // timeout is logged, so it sees the folder between the failed attempt and the end of
            // the retry.
            Engine.Step(31, 1f);
            Assert.True(Engine.StepUntil(() => Log.Errors.Contains("Download ErrorRequest timeout"), TimeSpan.FromSeconds(20), 0.002f));
            finalName = File.ReadAllBytes(Path.Combine(DownLoadPath, "big.ab"));
            partLength = new FileInfo(Path.Combine(DownLoadPath, "big.ab.part")).Length;
            recordKept = File.Exists(Path.Combine(DownLoadPath, "big.ab.part" + WebRequest.ResumeRecordSuffix));
        });

        Assert.Equal([7, 7, 7], finalName);
        // All bytes that arrived before the stall are in the part, so the retry needs only the
        // other half.
        Assert.Equal(Half, partLength);
        Assert.True(recordKept);
        Assert.Equal(1, outcome.LoadOvers);
        // Half a file from each of the two requests gives Size. A retry that dropped the part
        // would bring the total to Half + Size.
        Assert.InRange(Server.BytesSent(m_Big.Url!), Size, Size + WebRequest.ChunkSize);
    }

    [Fact]
    public void PartsOfFilesNoLongerInThePatchSetAreRemovedAndThoseOfCurrentFilesKept()
    {
        var folder = Directory.CreateDirectory(DownLoadPath).FullName;
        string[] leftovers = ["gone.ab.part", "gone.ab.part.resume", "gone.ab.part.resume.tmp", "gone.ab.tmp"];
        // Neither name has a temporary suffix, so the cleanup must leave both, although the
        // manifest lists neither.
        string[] kept = ["gone.ab", "notes.txt"];
        foreach (var name in leftovers.Concat(kept))
        {
            File.WriteAllBytes(Path.Combine(folder, name), [1]);
        }

        var outcome = StallBigFileHalfWay(() =>
        {
            // Checked during the stall: the leftovers are gone before the pass has finished, while
            // the part being written is still there.
            Assert.All(leftovers, name => Assert.False(File.Exists(Path.Combine(folder, name)), name));
            Assert.True(File.Exists(Path.Combine(folder, "big.ab.part")));
        });

        Assert.Equal(1, outcome.LoadOvers);
        Assert.All(kept, name => Assert.True(File.Exists(Path.Combine(folder, name)), name));
        Assert.Equal("bytes=" + Half + "-", Server.RangesAsked(m_Big.Url!)[1]);
    }

    [Fact]
    public void AnHttpErrorStatusIsLoggedWithItsStatusAndUrlAndTheRetryContinuesThePart()
    {
        // Only one 503 is set, so the second request fails and the third succeeds.
        var outcome = StallBigFileHalfWay(() => Server.SetFault(m_Big.Url!, PatchFault.Status(503, times: 1)));

        Assert.Equal(1, outcome.LoadOvers);
        Assert.Contains("Download Error HTTP/1.1 503 Service Unavailable for " + Server.Url + m_Big.Url, Log.Errors);
        // Both retries ask for the same offset: an error status adds nothing to the part and does
        // not discard it.
        Assert.Equal(["", "bytes=" + Half + "-", "bytes=" + Half + "-"], Server.RangesAsked(m_Big.Url!));
    }

    /// <summary>
    /// A pass in which the small file arrives whole and the big one stalls after half of it; with the stalled request
    /// held, <paramref name="whileHeld"/> changes the server; then the clock passes the stall watchdog and the pass
    /// runs on through its retries.
    /// </summary>
    private PassOutcome StallBigFileHalfWay(Action whileHeld)
    {
        // The stall applies to one request; the retries after it meet whatever whileHeld has set
        // up.
        Server.SetFault(m_Big.Url!, PatchFault.Stall(times: 1, afterBytes: Half));
        Assert.True(Check());
        // Sizes are counted in units of 1024 bytes: (5000 + 2097152) / 1024 = 2052.88. Reaching it
        // means that the small file is complete and the big one is at its half; the 0.01 absorbs
        // float rounding.
        return DownloadThroughStall(() => Manager.GetLoadSize() >= (5000 + Half) / 1024f - 0.01f, whileHeld);
    }
}

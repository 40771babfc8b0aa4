/*
 * Runs HotPatchManager's download pass against a patch server that can be told to spoil its
 * answers. The fixture supplies the server, the engine loop and the manager; a test sets faults,
 * calls Check to plan the files from the manifest and then Download to run the pass to its end.
 * Request counts on the server show which files were fetched again, and the outcome holds the
 * callbacks, the LoadOver events and the names reported as failed. Tests that need a look at a
 * half-finished transfer start the routine themselves and step the engine.
 */
using Tidegrove.Servers.Patches;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>The download pass, verification and retries against the real patch server.</summary>
public sealed class DownloadPassTests : HotUpdateFixture
{
    /// <summary>
    /// The three patches are filled in by InitializeAsync, which xUnit awaits before each test, so
    /// the null placeholders are not seen by a test.
    /// </summary>
    private Patch m_A = null!;
    private Patch m_B = null!;
    private Patch m_C = null!;

    /// <summary>
    /// The base set-up is awaited before Serve and WriteManifest use the fixture. The manifest
    /// lists a, b and c in this order, which later decides the order of the failure report.
    /// </summary>
    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        m_A = Serve("a.ab", Bytes(3000, 1));
        m_B = Serve("b.ab", Bytes(5000, 2));
        m_C = Serve("c.ab", Bytes(100, 3));
        WriteManifest(m_A, m_B, m_C);
    }

    [Fact]
    public void AllFilesDownloadVerifyAndCompleteOnce()
    {
        Assert.True(Check());

        var outcome = Download();

        // Blanking the item errors leaves just the two counts to compare; the errors are checked
        // on their own in the next assertion.
        Assert.Equal(new PassOutcome(1, 1, []), outcome with { ItemErrors = [] });
        Assert.Empty(outcome.ItemErrors);
        foreach (var patch in new[] { m_A, m_B, m_C })
        {
            // The leading slash has to go, because Path.Combine would take the URL as a rooted
            // path and drop the patch folder.
            Assert.Equal(File.ReadAllBytes(Path.Combine(PatchRoot, patch.Url!.TrimStart('/'))), File.ReadAllBytes(Path.Combine(DownLoadPath, patch.Name!)));
            Assert.Equal(1, Server.RequestCount(patch.Url!));
            Assert.Equal(Path.Combine(DataPath, "DownLoad") + "/" + patch.Name, Manager.ComputeABPath(patch.Name!));
        }
        Assert.False(Manager.StartDownload);
        Assert.Contains(Log.Infos, l => l == "资源下载地址：" + Server.Url + m_A.Url);
    }

    [Fact]
    public void OneFileCorruptForeverIsRetriedFourTimesThenReported()
    {
        Server.SetFault(m_B.Url!, PatchFault.Corrupt());
        Assert.True(Check());

        var outcome = Download();

        Assert.Equal(0, outcome.Callbacks);
        Assert.Equal(0, outcome.LoadOvers);
        Assert.Equal(["b.ab;"], outcome.ItemErrors);
        // One first attempt and four retries make five requests for b.ab. The files that passed
        // verification are not fetched again, so a and c stay at one.
        Assert.Equal((1, 5, 1), (Server.RequestCount(m_A.Url!), Server.RequestCount(m_B.Url!), Server.RequestCount(m_C.Url!)));
        Assert.Equal(5, Log.Infos.Count(l => l == "此文件b.abMD5校验失败，即将重新下载"));
        Assert.Contains("资源重复下载4次MD5校验都失败，请检查资源b.ab;", Log.Errors);
        Assert.False(Manager.StartDownload);
        // The retry counter stops at its limit and is not reset when the pass has failed.
        Assert.Equal(HotPatchManager.DOWNLOADCOUNT, Manager.TryDownCount);
    }

    /// <summary>
    /// The same expectations hold for one transfer at a time and for three, so the number in flight
    /// must not show in the result.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void FilesInFlightAtOnceChangeNeitherTheRetriesNorTheReportNorTheProgress(int inFlight)
    {
        Manager.ParallelDownloads = inFlight;
        Server.SetFault(m_B.Url!, PatchFault.Corrupt());
        // This file is spoiled once and needs two requests, while b.ab stays corrupt and uses up
        // its five; the retry passes therefore carry different sets of files.
        Server.SetFault(m_C.Url!, PatchFault.Corrupt(times: 1));
        Assert.True(Check());
        var progress = new List<float>();

        var outcome = Download(eachFrame: () => progress.Add(Manager.GetProgress()));

        Assert.Equal(new PassOutcome(0, 0, []), outcome with { ItemErrors = [] });
        Assert.Equal(["b.ab;"], outcome.ItemErrors);
        Assert.Equal((1, 5, 2), (Server.RequestCount(m_A.Url!), Server.RequestCount(m_B.Url!), Server.RequestCount(m_C.Url!)));
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(HotPatchManager.DOWNLOADCOUNT, Manager.TryDownCount);
    }

    [Fact]
    public void WithTwoInFlightTwoFilesTravelAtOnce()
    {
        Manager.ParallelDownloads = 2;
        // Each stall lets 100 bytes through and then holds the request open, which freezes both
        // transfers at a known point.
        Server.SetFault(m_A.Url!, PatchFault.Stall(times: 1, afterBytes: 100));
        Server.SetFault(m_B.Url!, PatchFault.Stall(times: 1, afterBytes: 100));
        Assert.True(Check());

        // Started directly rather than through Download, since the test looks at the pass while
        // both transfers hang and does not wait for its end.
        Host.StartRoutine(Manager.StartDownLoadAB(null));

        // Both held with their first 100 bytes received: the progress counts both partial files.
        Assert.True(Engine.StepUntil(() => Server.HeldRequests == 2 && Manager.GetLoadSize() >= 199 / 1024f, TimeSpan.FromSeconds(20), 0.002f));
        // Both slots are taken by held requests, so the third file must not have been asked for
        // yet.
        Assert.Equal(0, Server.RequestCount(m_C.Url!));
        // Sizes are in kilobytes: 100 + 100 bytes are 200 / 1024, and the range leaves one byte
        // either way for rounding.
        Assert.InRange(Manager.GetLoadSize(), 199 / 1024f, 201 / 1024f);
    }

    [Fact]
    public void TwoFilesFailingForeverAreNamedInManifestOrder()
    {
        // The faults are set for c first and are of different kinds, yet the report names a first,
        // as the manifest does.
        Server.SetFault(m_C.Url!, PatchFault.Corrupt());
        Server.SetFault(m_A.Url!, PatchFault.Truncate());
        Assert.True(Check());

        Assert.Equal(["a.ab;c.ab;"], Download().ItemErrors);
    }

    [Fact]
    public void CorruptThenGoodRetriesOnceAndCompletesOnce()
    {
        Server.SetFault(m_B.Url!, PatchFault.Corrupt(times: 1));
        Assert.True(Check());

        // The retry must not raise the callbacks a second time; the counts cover both passes
        // together.
        var outcome = Download();

        Assert.Equal(new PassOutcome(1, 1, []), outcome with { ItemErrors = [] });
        Assert.Empty(outcome.ItemErrors);
        Assert.Equal(2, Server.RequestCount(m_B.Url!));
        Assert.Equal(1, Server.RequestCount(m_A.Url!));
        Assert.Equal(1, Manager.TryDownCount);
    }

    [Fact]
    public void An404BodyIsSavedAndFailsVerification()
    {
        // An HTTP error status still carries a body, which is stored like a patch file. It is the
        // checksum that rejects it, unlike a dropped connection, which writes nothing.
        Server.SetFault(m_A.Url!, PatchFault.Status(404));
        Assert.True(Check());

        var outcome = Download();

        Assert.Equal(["a.ab;"], outcome.ItemErrors);
        Assert.Equal("404 injected by the patch server\n", File.ReadAllText(Path.Combine(DownLoadPath, "a.ab")));
    }

    /// <summary>
    /// Pairs each fault kind with true, for a fault that clears after a while, and false, for one
    /// that lasts.
    /// </summary>
    public static TheoryData<PatchFaultKind, bool> Faults()
    {
        var data = new TheoryData<PatchFaultKind, bool>();
        // The faults that spoil a whole answer; the range faults only bite on a continued download (ResumeTests).
        foreach (var kind in new[] { PatchFaultKind.Status, PatchFaultKind.DropHalfway, PatchFaultKind.Truncate, PatchFaultKind.Corrupt, PatchFaultKind.Stall })
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultEndsInVerifiedSuccessOnceClearedOrInTheItemError(PatchFaultKind kind, bool clears)
    {
        // With clears the fault hits two requests and the third succeeds, hence three requests in
        // all. With null it has no end and the five attempts run out. The 503 is the status code
        // and matters to the Status kind.
        Server.SetFault(m_B.Url!, new PatchFault(kind, 503, clears ? 2 : null));
        Assert.True(Check());

        var outcome = Download();

        if (clears)
        {
            Assert.Equal((1, 1), (outcome.Callbacks, outcome.LoadOvers));
            Assert.Empty(outcome.ItemErrors);
            Assert.Equal(Md5(File.ReadAllBytes(Path.Combine(PatchRoot, m_B.Url!.TrimStart('/')))), MD5Manager.Instance.BuildFileMd5(Path.Combine(DownLoadPath, "b.ab")));
            Assert.Equal(3, Server.RequestCount(m_B.Url!));
        }
        else
        {
            Assert.Equal((0, 0), (outcome.Callbacks, outcome.LoadOvers));
            Assert.Equal(["b.ab;"], outcome.ItemErrors);
            Assert.Equal(5, Server.RequestCount(m_B.Url!));
        }
        // Holds for both endings: neither a good nor a failed download may leave files outside the
        // data folder.
        Assert.Empty(FilesOutsideDataFolder());
    }

    /// <summary>
    /// The errors are counted to five, one for each attempt, and the absence of the file shows that
    /// a partial answer is not saved.
    /// </summary>
    [Theory]
    [InlineData(PatchFaultKind.DropHalfway, "Download ErrorConnection dropped before the response was complete")]
    [InlineData(PatchFaultKind.Stall, "Download ErrorRequest timeout")]
    public void NetworkFailuresAreLoggedAndWriteNothing(PatchFaultKind kind, string error)
    {
        Server.SetFault(m_A.Url!, new PatchFault(kind));
        Assert.True(Check());

        Download();

        Assert.Equal(5, Log.Errors.Count(e => e == error));
        Assert.False(File.Exists(Path.Combine(DownLoadPath, "a.ab")));
    }

    [Fact]
    public void A64MegabyteFileAtOneMegabyteASecondOfEngineClockCompletes()
    {
        var bytes = new byte[64 << 20];
        // Filled from a fixed seed, so the content is the same in each run.
        new Random(64).NextBytes(bytes);
        WriteManifest(Serve("large.ab", bytes));
        Assert.True(Check());
        // The server sends 12 MB a wall-clock second and each frame moves the engine clock up to 16 times as far as
        // the wall clock (less on a loaded machine, whose frames take longer), so the engine sees about 1 MB a second:
        // a transfer of about a minute, past the 30-second watchdog even when the machine is slow.
        Server.BytesPerSecond = 12 << 20;
        var loadOvers = 0;
        Manager.LoadOver += () => loadOvers++;
        var started = Clock.Elapsed;

        Host.StartRoutine(Manager.StartDownLoadAB(null));
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // At 12 MB a second the 64 MB take a little over 5 seconds of wall clock, so the limit of
        // 30 wall seconds just ends a run that hangs. It is a different clock from the 30 engine
        // seconds checked below.
        while (loadOvers == 0 && wall.Elapsed < TimeSpan.FromSeconds(30))
        {
            Engine.Step(0.16f);
            Thread.Sleep(10);
        }

        Assert.Equal(1, loadOvers);
        var engineSeconds = (Clock.Elapsed - started).TotalSeconds;
        // Guards the test itself: if the transfer finished within 30 engine seconds, the watchdog
        // would not have been put to the test and the other assertions would prove nothing.
        Assert.True(engineSeconds > 30, $"the transfer lasted {engineSeconds:F1} s of engine clock, not longer than the 30-second watchdog");
        Assert.Equal(1, Server.RequestCount("/Tidegrove/Patches/1.0.0/1/large.ab"));
        Assert.DoesNotContain(Log.Errors, e => e.StartsWith("Download Error", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileThatCannotBeWrittenEndsThePassWithItsStorageError()
    {
        // A folder with the file's name stands in the way, so saving b.ab must fail although its
        // download is fine.
        Directory.CreateDirectory(Path.Combine(DownLoadPath, "b.ab"));
        Assert.True(Check());

        var outcome = Download();

        Assert.Equal(new PassOutcome(0, 0, []), outcome with { ItemErrors = [] });
        Assert.Empty(outcome.ItemErrors);
        // Storage failures are reported apart from item errors, and the single request shows that
        // they are not retried. The remaining file c.ab is still saved.
        Assert.Equal(["b.ab;"], StorageErrors);
        Assert.Equal(1, Server.RequestCount(m_B.Url!));
        Assert.True(File.Exists(Path.Combine(DownLoadPath, "c.ab")));
        Assert.False(Manager.StartDownload);
        Assert.Contains(Log.Errors, e => e.StartsWith("Download Error cannot save " + DataPath + "/DownLoad/b.ab"));
    }

    [Fact]
    public void AJobWhoseUrlNameIsNotPlannedIsSavedButNeitherVerifiedNorCounted()
    {
        var extra = Serve("extra.ab", Bytes(10, 9));
        Assert.True(Check());

        // The file name in the URL, extra.ab, is not in the plan made by Check, so the wrong
        // checksum goes unnoticed and the loaded size stays 0. The pass still completes once.
        var outcome = Download([new Patch { Name = "other", Url = extra.Url, Md5 = "wrong", Size = 1 }]);

        Assert.Equal((1, 1), (outcome.Callbacks, outcome.LoadOvers));
        Assert.True(File.Exists(Path.Combine(DownLoadPath, "extra.ab")));
        Assert.Equal(0f, Manager.GetLoadSize());
    }

    [Fact]
    public void AnEmptyListVerifiesAtOnce()
    {
        Assert.True(Check());

        // An empty list is a pass with nothing to fetch, which completes at once; it differs from
        // null, which stands for the planned files.
        var outcome = Download([]);

        Assert.Equal((1, 1), (outcome.Callbacks, outcome.LoadOvers));
        Assert.Equal(0, Server.RequestCount(m_A.Url!));
    }

    [Fact]
    public void LoadSizeHalfWayThroughTheSecondFileCountsTheFirstWholeAndHalfTheSecond()
    {
        var first = Serve("first.ab", Bytes(1024 * 1024, 4));
        var second = Serve("second.ab", Bytes(2048 * 1024, 5));
        WriteManifest(first, second);
        // The second file stops at 1024 of its 2048 KB. With the first one whole that makes 1024 +
        // 1024 = 2048 KB loaded out of 3072, a progress of about 0.667.
        Server.SetFault(second.Url!, PatchFault.Stall(times: 1, afterBytes: 1024 * 1024));
        Assert.True(Check());
        Assert.Equal(3072f, Manager.LoadSumSize);
        Host.StartRoutine(Manager.StartDownLoadAB(null));

        // The threshold is 1 KB below the expected value, and the range check after it would catch
        // a wait that ended by its time limit.
        Engine.StepUntil(() => Manager.GetLoadSize() >= 2047f, TimeSpan.FromSeconds(20), 0.002f);

        Assert.InRange(Manager.GetLoadSize(), 2047f, 2049f);
        Assert.InRange(Manager.GetProgress(), 0.66f, 0.67f);
        var final = Download(null);
        Assert.Empty(final.ItemErrors);
    }

    [Fact]
    public void ProgressStaysWithinZeroAndOneAndCountsFilesWhenSizesAreZero()
    {
        // Sizes of 0 in the manifest make the total 0, so loaded size over total size cannot serve
        // as progress and finished files are counted instead.
        WriteManifest(Serve("z1.ab", Bytes(10, 6), size: 0), Serve("z2.ab", Bytes(20, 7), size: 0));
        Assert.True(Check());
        Assert.Equal(0f, Manager.LoadSumSize);
        var seen = new List<float>();

        var outcome = Download(eachFrame: () => seen.Add(Manager.GetProgress()));

        Assert.Equal(1, outcome.LoadOvers);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(1f, Manager.GetProgress());
    }

    [Fact]
    public void ARetryPassRestartsProgressFromZero()
    {
        Server.SetFault(m_A.Url!, PatchFault.Corrupt(times: 1));
        Assert.True(Check());
        var seen = new List<(int Try, float Progress)>();

        Download(eachFrame: () => seen.Add((Manager.TryDownCount, Manager.GetProgress())));

        // The first pass gets close to the end, since a corrupt file counts as loaded until it is
        // verified.
        Assert.Contains(seen, s => s.Try == 0 && s.Progress > 0.9f);
        // The retry fetches just a.ab, and its progress must not carry on from the first pass's
        // value. Max throws on an empty sequence, so this also requires at least one frame seen
        // during the retry.
        Assert.True(seen.Where(s => s.Try == 1).Max(s => s.Progress) < 1f);
    }
}

/*
 * Checks how shipped bundles are compared with the packed MD5 list and copied to the origin
 * folder. Ship writes the bundles and the matching list; Restart then makes a fresh manager, which
 * reads that list, so Ship has to come first. ComputeUnPackFile decides what differs, and Unpack
 * runs the copy to its callback. HotUnzip is a separate path that copies only the two main files,
 * without that comparison. The last theory feeds broken packed lists.
 */
using Tidegrove.Shell.Formats;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>Copying the shipped bundles into "/Origin".</summary>
public sealed class UnpackTests : HotUpdateFixture
{
    /// <summary>
    /// Tests replace entries here and call Ship again to imitate an app update.
    /// </summary>
    private readonly Dictionary<string, byte[]> m_Shipped = new()
    {
        ["assetbundleconfig"] = Bytes(300, 1),
        ["language.ab"] = Bytes(2048, 2),
        ["ui.ab"] = Bytes(5120, 3),
        ["map.ab"] = Bytes(1024, 4),
    };

    private void Ship()
    {
        var list = new ABMD5();
        foreach (var (name, bytes) in m_Shipped)
        {
            File.WriteAllBytes(Path.Combine(ShippedPath, name), bytes);
            // Size is in units of 1024 bytes, the unit in which the manager reports its sums.
            list.ABMD5List.Add(new ABMD5Base { Name = name, Md5 = Md5(bytes), Size = bytes.Length / 1024f });
        }
        WritePackedList(ABMD5Reader.Write(list));
    }

    /// <summary>A new run of the app over the same data folder: a fresh manager that reads the packed list.</summary>
    private HotPatchManager Restart()
    {
        // The manager is a singleton, so without the reset the old instance and its list would
        // survive the "restart".
        Singleton<HotPatchManager>.ResetForTests();
        HotPatchManager.Instance.Init(Host);
        return HotPatchManager.Instance;
    }

    private void Unpack(HotPatchManager manager)
    {
        // A counter and not a flag, so that a callback raised twice by the time the pump ends
        // fails the test.
        var done = 0;
        manager.StartUnackFile(() => done++);
        Assert.True(manager.StartUnPack);
        Pump(() => done > 0);
        Assert.Equal(1, done);
        Assert.False(manager.StartUnPack);
    }

    [Fact]
    public void FirstStartCopiesEveryShippedBundleWithProgressToOne()
    {
        Ship();
        var manager = Restart();

        Assert.True(manager.ComputeUnPackFile());
        // 300 + 2048 + 5120 + 1024 = 8492 bytes, and 8492 / 1024 is 8.29296875. Each size is a
        // whole number of 1/1024 steps, so the float sum is exact.
        Assert.Equal(8.29296875f, manager.UnPackSumSize);
        Assert.Equal(0f, manager.GetUnpackProgress());
        Unpack(manager);

        Assert.Equal(1f, manager.GetUnpackProgress());
        foreach (var (name, bytes) in m_Shipped)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(OriginPath, name)));
        }
    }

    [Fact]
    public void ASecondStartWithNothingChangedCopiesNothing()
    {
        Ship();
        Unpack(RestartAndCompute());

        var second = Restart();

        Assert.False(second.ComputeUnPackFile());
        // Equal files add nothing to the sum; it holds only what is still to be copied.
        Assert.Equal(0f, second.UnPackSumSize);
    }

    [Fact]
    public void AnAppUpdateWithOneChangedBundleCopiesOnlyThatOne()
    {
        Ship();
        Unpack(RestartAndCompute());
        // New content and a new size for one bundle; the second Ship updates the list as well, so
        // only this MD5 differs from the origin copy.
        m_Shipped["ui.ab"] = Bytes(3072, 9);
        Ship();
        File.WriteAllBytes(Path.Combine(OriginPath, "map.ab"), m_Shipped["map.ab"]);
        // The stamp is read back from the file after the write, so a later copy of identical bytes
        // would show as a changed time.
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(OriginPath, "map.ab"));

        var manager = Restart();
        Assert.True(manager.ComputeUnPackFile());
        // Only ui.ab counts: 3072 / 1024 = 3.
        Assert.Equal(3f, manager.UnPackSumSize);
        Unpack(manager);

        Assert.Equal(m_Shipped["ui.ab"], File.ReadAllBytes(Path.Combine(OriginPath, "ui.ab")));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(OriginPath, "map.ab")));
    }

    [Fact]
    public void AShippedFileThatCannotBeReadIsSkippedAndStillCounted()
    {
        Ship();
        // Deleted after Ship, so the packed list still names the file and the plan still includes
        // it.
        File.Delete(Path.Combine(ShippedPath, "ui.ab"));
        var manager = RestartAndCompute();

        Unpack(manager);

        // The failed file's size has to count as done, or progress would stop short of 1 and a
        // progress bar would hang.
        Assert.Equal(1f, manager.GetUnpackProgress());
        Assert.False(File.Exists(Path.Combine(OriginPath, "ui.ab")));
        Assert.Contains(Log.Infos, l => l.StartsWith("UnPack Error") && l.Contains("ui.ab"));
        Assert.True(File.Exists(Path.Combine(OriginPath, "map.ab")));
    }

    [Fact]
    public void TheTwoMainFilesAreRewrittenAtEveryStartAndTheCallbackWaitsAFrame()
    {
        Ship();
        Directory.CreateDirectory(OriginPath);
        // Longer than the shipped 300 bytes, so a write that did not truncate the old file would
        // leave its tail behind and fail the comparison.
        File.WriteAllText(Path.Combine(OriginPath, "assetbundleconfig"), "stale copy, longer than the shipped file................................................................................................................................................................................................................................................................................................................................");
        var manager = Restart();
        var called = 0;

        Host.StartRoutine(manager.HotUnzip(() => called++));
        Engine.Step(0.002f);
        // One frame is not enough for the callback, so a caller must not expect it within the
        // frame that starts the routine.
        Assert.Equal(0, called);
        Pump(() => called > 0);

        Assert.Equal(m_Shipped["assetbundleconfig"], File.ReadAllBytes(Path.Combine(OriginPath, "assetbundleconfig")));
        Assert.Equal(m_Shipped["language.ab"], File.ReadAllBytes(Path.Combine(OriginPath, "language.ab")));
        // HotUnzip leaves the other bundles to the unpack step.
        Assert.False(File.Exists(Path.Combine(OriginPath, "ui.ab")));
    }

    [Fact]
    public void AMissingMainFileIsLoggedAndTheCallbackStillFollows()
    {
        Ship();
        // The other main file is still copied and the callback still comes; a start that waits for
        // it does not hang.
        File.Delete(Path.Combine(ShippedPath, "language.ab"));
        var manager = Restart();
        var called = 0;

        Host.StartRoutine(manager.HotUnzip(() => called++));
        Pump(() => called > 0);

        Assert.Contains(Log.Infos, l => l.StartsWith("UnPack Error") && l.Contains("language.ab"));
        Assert.True(File.Exists(Path.Combine(OriginPath, "assetbundleconfig")));
    }

    /// <summary>
    /// In turn: no list, bytes that are not the format, a valid payload of another type, a list
    /// naming one file twice, and an entry with a dangling reference. The last row gives only the
    /// common prefix of the message.
    /// </summary>
    public static TheoryData<byte[]?, string> BadPackedLists => new()
    {
        { null, "未读取到本地MD5" },
        { [1, 2, 3], "本地MD5列表无法读取: not an MS-NRBF payload" },
        { NrbfWriter.Serialize(new Pathces { Version = 1 }), "本地MD5列表无法读取: the payload holds Tidegrove.Shell.HotUpdate.Pathces" },
        { ABMD5Reader.Write(new ABMD5 { ABMD5List = [new() { Name = "a" }, new() { Name = "a" }] }), "本地MD5列表无法读取: the name a appears twice" },
        { ABMD5ReaderTests.DanglingEntry(), "本地MD5列表无法读取: " },
    };

    [Theory]
    [MemberData(nameof(BadPackedLists))]
    public void AMissingOrMalformedPackedListIsReportedAndCopiesNothing(byte[]? payload, string error)
    {
        Ship();
        // Null stands for a missing resource, which has its own message, and not for an empty one.
        if (payload is null)
        {
            RemoveBuiltin("ABMD5");
        }
        else
        {
            WritePackedList(payload);
        }

        var manager = Restart();

        // The error is logged during Init, before anything is compared; the false below then means
        // there is nothing to unpack.
        Assert.Contains(Log.Errors, e => e.StartsWith(error));
        Assert.False(manager.ComputeUnPackFile());
    }

    /// <summary>
    /// For tests that need something to copy: it fails at once if the comparison finds no
    /// difference.
    /// </summary>
    private HotPatchManager RestartAndCompute()
    {
        var manager = Restart();
        Assert.True(manager.ComputeUnPackFile());
        return manager;
    }
}

/*
 * Checks the utility's preference, garbage collection and platform helpers against the real store
 * file and runtime. The no-GC region belongs to the whole process, so Dispose ends one that a
 * failed test left open.
 */
using System.Runtime;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Prefs;
using Tidegrove.Shell.Util;

namespace Tidegrove.Shell.Tests.Util;

public sealed class ZephraUtilityTests : ShellEngineFixture
{
    public override void Dispose()
    {
        // Ending a region when none is active throws, hence the test of the mode first.
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
        base.Dispose();
    }

    [Fact]
    public void SetPrefsSavesAtOnceWhileOtherWritesWaitForTheStoresSave()
    {
        ZephraUtility.SetPrefs(Str.OriginalData, "1");
        PrefsUtils.SetString("unsaved", "x");

        // Reloading from disk drops what was only in memory, so just the value that SetPrefs saved
        // remains.
        Preferences.Load(Path.Combine(GameApplication.PersistentDataPath, Preferences.FileName));

        Assert.Equal("1", ZephraUtility.GetPrefs("OriginalData", "0"));
        Assert.Equal("none", ZephraUtility.GetPrefs("unsaved", "none"));
    }

    [Fact]
    public void GarbageCollectionCanBeHeldOffAndResumedWithACollection()
    {
        ZephraUtility.SetNoGc();
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        // A repeated call must be harmless, although the runtime throws when a region is started
        // inside another.
        ZephraUtility.SetNoGc();
        var collections = GC.CollectionCount(2);

        ZephraUtility.ReCoverGc();

        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.True(GC.CollectionCount(2) > collections);
    }

    [Fact]
    public void PlatformNameAndQuit()
    {
        ZephraUtility.QuitGame();

        Assert.Equal(GameApplication.PlatformName, ZephraUtility.GetPlatform());
        Assert.Equal("Desktop", ZephraUtility.GetPlatform());
        Assert.True(GameApplication.IsQuitRequested);
    }
}

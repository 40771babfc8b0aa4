using System.Diagnostics;
using System.Runtime;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Prefs;

namespace Tidegrove.Shell.Util;

/// <summary>Garbage-collector mode, platform name, preferences saved at once, and quitting. Main thread.</summary>
public static class ZephraUtility
{
    // Room the collector must leave for allocations while it is held off; past it a collection happens anyway.
    private const long NoGcBudget = 64L * 1024 * 1024;

    /// <summary>A stopwatch for callers' own timing; nothing in the shell starts or reads it.</summary>
    public static Stopwatch timeSpot = new();

    /// <summary>Holds automatic garbage collection off (for as long as the allocation budget lasts).</summary>
    public static void SetNoGc()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            GC.TryStartNoGCRegion(NoGcBudget);
        }
    }

    /// <summary>Lets garbage collection run again, then collects at once.</summary>
    public static void ReCoverGc()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
        GC.Collect();
    }

    /// <summary>The running platform's name.</summary>
    public static string GetPlatform() => GameApplication.PlatformName;

    /// <summary>Stores a string preference and saves the store to disk at once.</summary>
    public static void SetPrefs(string key, string value)
    {
        Preferences.SetString(key, value);
        Preferences.Save();
    }

    public static string GetPrefs(string key, string defalut) => Preferences.GetString(key, defalut);

    public static void QuitGame() => GameApplication.Quit();
}

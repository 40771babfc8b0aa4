using Tidegrove.Platform.Prefs;

namespace Tidegrove.Shell.Util;

/// <summary>
/// Thin wrapper of the persistent preferences for the scripts. Values reach the disk when the store saves (at quit
/// or on an explicit save). Main thread.
/// </summary>
public static class PrefsUtils
{
    public static void SetInt(string str, int obj) => Preferences.SetInt(str, obj);

    public static void SetString(string str, string obj) => Preferences.SetString(str, obj);

    /// <summary>Stores 1 for true and 0 for false, as an integer.</summary>
    public static void SetBool(string str, bool obj) => Preferences.SetInt(str, obj ? 1 : 0);

    public static int GetInt(string str, int defaultValue) => Preferences.GetInt(str, defaultValue);

    public static string GetString(string str, string defaultValue) => Preferences.GetString(str, defaultValue);

    /// <summary>True only when the stored integer is exactly 1; an absent key reads as 0.</summary>
    public static bool GetBool(string str) => Preferences.GetInt(str, 0) == 1;

    public static void ClearKey(string key) => Preferences.DeleteKey(key);

    public static void DeleteAll() => Preferences.DeleteAll();
}

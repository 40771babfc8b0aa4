namespace HotFix.Sctipts.Manager;

/// <summary>Receives the Android host activity's callbacks, forwarded by the shell by method name.</summary>
public static class ThirdToHotFixManager
{
    /// <summary>The JSON text of the last callback.</summary>
    public static string LastCallback = "";

    public static void OnAndroidCallBack(string json)
    {
        LastCallback = json;
    }
}

using Tidegrove.Platform.Host;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>
/// The bridge between the scripts and the app's Android host activity: scripts call the activity's methods by name,
/// and the activity calls back through a named message to this component's scene object, which hands the text to
/// the scripts. The scene object's name is agreed between the scene and the activity. Main thread only.
/// </summary>
public class ThirdToShellManager : BehaviourSingleton<ThirdToShellManager>
{
    /// <summary>
    /// Calls the host activity's method <paramref name="apiName"/> with <paramref name="args"/>; the result is not
    /// read. The activity is the current activity of the class named by the app identifier followed by
    /// ".MainActivity". A failure of the call goes on to the calling script.
    /// </summary>
    public static void CallThirdApi(string apiName, object?[] args) =>
        HostActivity.CurrentActivityOf(HostActivity.ClassName).Call(apiName, args);

    /// <summary>
    /// The activity's callback, delivered as a named message "OnAndroidCallback": forwarded to the scripts' static
    /// "OnAndroidCallBack" of "HotFix.Sctipts.Manager.ThirdToHotFixManager". Dropped (after being logged) before the
    /// scripts are loaded.
    /// </summary>
    public void OnAndroidCallback(string jsonstr) => ScriptHostManager.Instance.MainToHotFixManager("OnAndroidCallBack", jsonstr);
}

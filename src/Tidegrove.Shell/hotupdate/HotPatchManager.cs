using System.Collections;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// Fetches the patch manifest, plans and runs the download of changed bundles, and unpacks the bundles shipped
/// with the app. A plain singleton whose routines run on the host component handed to <see cref="Init"/>.
/// Main thread only.
/// </summary>
public class HotPatchManager : Singleton<HotPatchManager>
{
    /// <summary>The component the manager's routines run on.</summary>
    protected Behaviour? m_RoutineHost;

    /// <summary>The patch server's base URL; the manifest path is appended to it.</summary>
    protected string m_ServerURL = "";

    /// <summary>The URL of the patch manifest on the patch server.</summary>
    public string ServerInfoPath() => m_ServerURL + "/Tidegrove/AndroidServerInfo.html";

    /// <summary>Keeps <paramref name="host"/> as the component the manager's routines run on.</summary>
    public void Init(Behaviour host) => m_RoutineHost = host;

    /// <summary>Sets the patch server's base URL.</summary>
    public void SetServerURL(string url)
    {
        ConsoleLog.Log("热更地址：" + url);
        m_ServerURL = url;
    }

    /// <summary>
    /// Unpacks the shipped essentials into the content folder, then calls <paramref name="callBack"/>; waits at
    /// least one frame. This build ships no essentials to copy yet, so it only waits the frame.
    /// </summary>
    public IEnumerator HotUnzip(Action? callBack)
    {
        yield return null;
        callBack?.Invoke();
    }
}

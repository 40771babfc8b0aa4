using Tidegrove.Platform.Core;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// The local content folders under the persistent data folder: "/Origin" holds the bundles copied out of the app,
/// "/DownLoad" the patch files downloaded from the server, "/ServerInfo.xml" the last downloaded manifest. Files
/// lie flat in the folders under their bundle names. Read the paths after the engine has started (they follow
/// <see cref="GameApplication.PersistentDataPath"/>). Any thread.
/// </summary>
public static class ContentFolders
{
    /// <summary>Bundles copied from the shipped-content folder.</summary>
    public static string OriginPath => GameApplication.PersistentDataPath + "/Origin";

    /// <summary>Patch files downloaded from the patch server.</summary>
    public static string DownLoadPath => GameApplication.PersistentDataPath + "/DownLoad";

    /// <summary>The last downloaded manifest, replaced at every version check.</summary>
    public static string ServerXmlPath => GameApplication.PersistentDataPath + "/ServerInfo.xml";

    /// <summary>The "/Origin" copy of bundle <paramref name="name"/>.</summary>
    public static string OriginFile(string name) => OriginPath + "/" + name;

    /// <summary>The "/DownLoad" copy of bundle <paramref name="name"/>.</summary>
    public static string DownLoadFile(string name) => DownLoadPath + "/" + name;
}

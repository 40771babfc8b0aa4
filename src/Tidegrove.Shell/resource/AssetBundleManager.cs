using Tidegrove.Platform.Logging;

namespace Tidegrove.Shell.Resource;

/// <summary>Loads the bundle configuration and the encrypted bundles, counting references. A plain singleton; main thread only.</summary>
public class AssetBundleManager : Singleton<AssetBundleManager>
{
    /// <summary>Reads the bundle configuration; false when there is none. This build loads no bundles yet, so there never is.</summary>
    public bool LoadAssetBundleConfig()
    {
        ConsoleLog.LogError("AssetBundleConfig is no exist!");
        return false;
    }
}

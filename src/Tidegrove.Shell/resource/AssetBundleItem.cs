using Tidegrove.Platform.Bundles;

namespace Tidegrove.Shell.Resource;

/// <summary>One loaded bundle and the number of loaded assets that hold it; pooled. Main thread only.</summary>
public class AssetBundleItem
{
    /// <summary>The bundle; null when its file could not be loaded (the failure is remembered for the run).</summary>
    public AssetBundle? assetBundle;

    public int RefCount;

    public void Rest()
    {
        assetBundle = null;
        RefCount = 0;
    }
}

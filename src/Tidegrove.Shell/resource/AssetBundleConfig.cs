namespace Tidegrove.Shell.Resource;

/// <summary>The bundle configuration: every configured asset, as the content pipeline writes it.</summary>
public class AssetBundleConfig
{
    public List<ABBase> ABList { get; set; } = [];
}

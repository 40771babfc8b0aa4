namespace Tidegrove.Shell.Resource;

/// <summary>One configured asset of "assetbundleconfig": where the asset of a project path lives.</summary>
public class ABBase
{
    /// <summary>Project path of the asset; the key is computed from it.</summary>
    public string Path { get; set; } = "";

    /// <summary><see cref="Crc32Util.GetCrc32"/> of <see cref="Path"/>.</summary>
    public uint Crc { get; set; }

    /// <summary>File name of the bundle that holds the asset.</summary>
    public string ABName { get; set; } = "";

    /// <summary>Name of the asset inside that bundle.</summary>
    public string AssetName { get; set; } = "";

    /// <summary>Names of the bundles that bundle depends on.</summary>
    public List<string> ABDependce { get; set; } = [];
}

namespace Tidegrove.Platform.Bundles;

/// <summary>
/// The index entry "bundle.json" of a bundle archive: the bundle's name and, for every asset, its name, kind and
/// the archive entry that holds its bytes.
/// </summary>
internal sealed class BundleIndex
{
    public const string EntryName = "bundle.json";

    public const int CurrentFormat = 1;

    public int Format { get; set; }

    public string Name { get; set; } = "";

    public List<BundleIndexEntry> Assets { get; set; } = [];
}

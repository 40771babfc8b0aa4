namespace Tidegrove.Content.Bundles;

/// <summary>
/// "bundles.json" at the root of a content folder: the bundles to build and what goes into each. See
/// content/README.md for the format.
/// </summary>
public sealed class ContentManifest
{
    public const string FileName = "bundles.json";

    public List<ContentBundle> Bundles { get; set; } = [];
}

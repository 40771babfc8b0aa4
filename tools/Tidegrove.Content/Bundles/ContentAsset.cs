using Tidegrove.Platform.Bundles;

namespace Tidegrove.Content.Bundles;

/// <summary>One asset of a bundle, read from a file of the content folder.</summary>
public sealed class ContentAsset
{
    /// <summary>Project path by which code asks for the asset (its key is the CRC-32 of this path).</summary>
    public string Path { get; set; } = "";

    /// <summary>The file, relative to the content folder.</summary>
    public string File { get; set; } = "";

    /// <summary>Bytes (text and raw bytes), Texture or Sprite (both PNG).</summary>
    public BundleAssetKind Kind { get; set; } = BundleAssetKind.Bytes;

    /// <summary>Sprite rectangle in pixels from the bottom-left (x, y, width, height); the whole image when absent.</summary>
    public float[]? Rect { get; set; }

    /// <summary>Sprite pivot as a fraction of the rectangle; the centre when absent.</summary>
    public float[]? Pivot { get; set; }

    /// <summary>Sprite nine-slice border in pixels (left, bottom, right, top).</summary>
    public float[]? Border { get; set; }
}

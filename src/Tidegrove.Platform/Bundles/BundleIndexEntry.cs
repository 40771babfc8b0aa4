namespace Tidegrove.Platform.Bundles;

/// <summary>One asset of a bundle's index.</summary>
internal sealed class BundleIndexEntry
{
    public string Name { get; set; } = "";

    public BundleAssetKind Kind { get; set; }

    /// <summary>Name of the archive entry with the asset's bytes.</summary>
    public string Entry { get; set; } = "";

    /// <summary>Sprite rectangle in texture pixels from the bottom-left (x, y, width, height); null for the whole image.</summary>
    public float[]? SpriteRect { get; set; }

    /// <summary>Sprite pivot as a fraction of the rectangle (x, y).</summary>
    public float[]? SpritePivot { get; set; }

    /// <summary>Sprite nine-slice border in pixels (left, bottom, right, top); null for none.</summary>
    public float[]? SpriteBorder { get; set; }

    /// <summary>Sprite pixels per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 100f;
}

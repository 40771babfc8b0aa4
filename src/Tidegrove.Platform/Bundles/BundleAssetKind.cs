namespace Tidegrove.Platform.Bundles;

/// <summary>How the bytes of one bundle entry decode into an asset.</summary>
public enum BundleAssetKind
{
    /// <summary>Raw bytes, loaded as a text asset (bytes and their UTF-8 text).</summary>
    Bytes,

    /// <summary>A PNG image, loaded as a texture.</summary>
    Texture,

    /// <summary>A PNG image with a sprite rectangle and pivot, loaded as a sprite (or as its texture).</summary>
    Sprite,

    /// <summary>A scene-object template written by the object serializer.</summary>
    Prefab,
}

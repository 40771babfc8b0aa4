namespace Tidegrove.Platform.Assets;

/// <summary>How a <see cref="Texture2D"/> keeps its colours.</summary>
public enum TextureFormat
{
    /// <summary>Red, green, blue and alpha, 8 bits each.</summary>
    RGBA32,

    /// <summary>Red, green and blue, 8 bits each: every pixel is opaque and PNG files are written without alpha.</summary>
    RGB24,
}

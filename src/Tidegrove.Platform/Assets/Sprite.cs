using System.Numerics;
using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Assets;

/// <summary>
/// A region of a texture drawn as an image: the rectangle in texture pixels (origin bottom-left), the
/// pivot as a fraction of that rectangle, a nine-slice border in pixels (left, bottom, right, top) and
/// how many pixels make one world unit. Main thread.
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>Creates a sprite over <paramref name="rect"/> of <paramref name="texture"/>.</summary>
    public Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        if (rect.XMin < 0 || rect.YMin < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height || rect.Width <= 0 || rect.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} does not fit the {texture.Width}x{texture.Height} texture.");
        }

        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite over the whole texture with a centred pivot.</summary>
    public static Sprite FromTexture(Texture2D texture, string? name = null) =>
        new(name ?? texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    /// <summary>The texture the sprite shows part of.</summary>
    public Texture2D Texture { get; }

    /// <summary>The region of the texture, in pixels from the bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>The sprite's anchor point as a fraction of <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
}

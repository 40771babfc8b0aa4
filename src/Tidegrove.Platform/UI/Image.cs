using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.UI;

/// <summary>A sprite (or a plain colour when there is none) drawn over its rectangle.</summary>
public class Image : Graphic
{
    [field: Serialized]
    public Sprite? Sprite { get; set; }

    [field: Serialized]
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fraction drawn for <see cref="ImageType.FilledHorizontal"/>, 0 to 1.</summary>
    public float FillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's aspect ratio, centred in the rectangle.</summary>
    [field: Serialized]
    public bool PreserveAspect { get; set; }

    [Serialized]

    private float m_FillAmount = 1f;

    /// <summary>Sizes the rectangle to the sprite's size in pixels (one pixel per canvas unit); nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (IsAlive(Sprite) && RectNode is { } rect)
        {
            rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, Sprite.Rect.Width);
            rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, Sprite.Rect.Height);
        }
    }
}

namespace Tidegrove.Platform.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle with its sprite.</summary>
public enum ImageType
{
    /// <summary>The sprite is stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only the left part up to <see cref="Image.FillAmount"/> of the width is drawn.</summary>
    FilledHorizontal,
}

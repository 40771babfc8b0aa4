using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.UI;

/// <summary>The tints a widget gives its target graphic in each <see cref="SelectionState"/>.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>White, a slight darkening on hover, a stronger one when pressed, half-transparent grey when disabled.</summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f, 1f),
        new Color(0.75f, 0.75f, 0.75f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

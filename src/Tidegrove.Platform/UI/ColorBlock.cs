using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.UI;

/// <summary>The tints a widget gives its target graphic in each <see cref="SelectionState"/>. Plain public fields, so
/// that copies and saved screens keep them.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    public ColorBlock(Color normal, Color highlighted, Color pressed, Color disabled)
    {
        Normal = normal;
        Highlighted = highlighted;
        Pressed = pressed;
        Disabled = disabled;
    }

    /// <summary>White, a slight darkening on hover, a stronger one when pressed, half-transparent grey when disabled.</summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f, 1f),
        new Color(0.75f, 0.75f, 0.75f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

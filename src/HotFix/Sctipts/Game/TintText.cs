using System.Globalization;
using Tidegrove.Platform.Core;

namespace HotFix.Sctipts.Game;

/// <summary>Tints as the game server keeps them: "#rrggbb", white meaning the building's own colours.</summary>
public static class TintText
{
    public const string Untinted = "#ffffff";

    /// <summary>How much of a tint a building's picture takes: a picture multiplied by a fully saturated colour goes
    /// nearly black where the colour has no light, so the picture is multiplied by the tint mixed with white.</summary>
    public const float Strength = 0.6f;

    public static string Of(Color colour)
    {
        var (r, g, b, _) = colour.ToRgba32();
        return string.Create(CultureInfo.InvariantCulture, $"#{r:x2}{g:x2}{b:x2}");
    }

    /// <summary>The colour of a "#rrggbb" text; white for anything else, so a tint the game cannot read shows the
    /// building as it is.</summary>
    public static Color Parse(string? tint)
    {
        if (tint is not { Length: 7 } || tint[0] != '#'
            || !int.TryParse(tint.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            return Color.White;
        }
        return new Color(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);
    }

    /// <summary>The colour a building's picture is multiplied by to show <paramref name="tint"/>.</summary>
    public static Color Shade(Color tint) =>
        new(1f + ((tint.R - 1f) * Strength), 1f + ((tint.G - 1f) * Strength), 1f + ((tint.B - 1f) * Strength));
}

using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.UI;

/// <summary>
/// The two textures of a colour picker and the colour read back from the hue strip: a vertical strip running
/// red → green → blue → red from the bottom, and a square for one colour, white to that colour from left to right and
/// fading to black towards the bottom. The textures are opaque. Everything is static; the class is a component only so
/// that scenes can carry it. Main thread only.
/// </summary>
public class ColorRGB : Behaviour
{
    /// <summary>Width of the hue strip in pixels.</summary>
    public static int texPixelWdithHeightPanel = 16;

    /// <summary>Height of the hue strip in pixels.</summary>
    public static int texPixelHeightHeightPanel = 256;

    /// <summary>Side of the square colour panel in pixels.</summary>
    public static int texPixelLengthColorPanel = 256;

    /// <summary>A new hue strip: with H rows and k = (H - 1) / 3 (whole), rows 0 … k - 1 ramp red to green, k … 2k - 1
    /// green to blue, 2k … H - 2 blue to red, and the top row is red; every column is the same.</summary>
    public static Texture2D CalcArrayColorHeightPanel()
    {
        var width = texPixelWdithHeightPanel;
        var height = texPixelHeightHeightPanel;
        var k = (height - 1) / 3;
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            Color color;
            if (y < k)
            {
                color = Step(Color.Red, Color.Green, k, y);
            }
            else if (y < 2 * k)
            {
                color = Step(Color.Green, Color.Blue, k, y - k);
            }
            else if (y < height - 1)
            {
                color = Step(Color.Blue, Color.Red, height - 1 - 2 * k, y - 2 * k);
            }
            else
            {
                color = Color.Red;
            }
            Array.Fill(pixels, Opaque(color), y * width, width);
        }
        return Build("HueStrip", width, height, pixels);
    }

    /// <summary>The strip's colour at a slider position: 1 reads the bottom row, 0 the top row (row
    /// (1 - value) × (H - 1), truncated). Positions outside 0 … 1 read the nearest end row.</summary>
    public static Color GetColorBySliderValue(float value, Texture2D tex2d)
    {
        ArgumentNullException.ThrowIfNull(tex2d);
        var y = float.IsNaN(value) ? 0 : (int)((1f - value) * (texPixelHeightHeightPanel - 1));
        return tex2d.GetPixel(0, Math.Clamp(y, 0, tex2d.Height - 1));
    }

    /// <summary>A new square panel for <paramref name="endColor"/>: the top row runs from white on the left to the
    /// colour on the right, and each column fades from black at the bottom to its top pixel.</summary>
    public static Texture2D CalcArrayColorColorPanel(Color endColor)
    {
        var side = texPixelLengthColorPanel;
        var pixels = new Color[side * side];
        for (var x = 0; x < side; x++)
        {
            var top = Step(Color.White, endColor, side - 1, x);
            for (var y = 0; y < side; y++)
            {
                pixels[y * side + x] = Opaque(Step(Color.Black, top, side - 1, y));
            }
        }
        return Build("ColorPanel", side, side, pixels);
    }

    /// <summary>from + (to − from) / steps × i, per channel, alpha included; from itself when there are no steps.</summary>
    private static Color Step(Color from, Color to, int steps, int i)
    {
        if (steps <= 0)
        {
            return from;
        }
        return new Color(
            from.R + (to.R - from.R) / steps * i,
            from.G + (to.G - from.G) / steps * i,
            from.B + (to.B - from.B) / steps * i,
            from.A + (to.A - from.A) / steps * i);
    }

    /// <summary>The textures hold red, green and blue only: alpha is dropped.</summary>
    private static Color Opaque(Color color) => color.WithAlpha(1f);

    private static Texture2D Build(string name, int width, int height, Color[] pixels)
    {
        var texture = new Texture2D(width, height, name);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}

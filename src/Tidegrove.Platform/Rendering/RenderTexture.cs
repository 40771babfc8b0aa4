using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Rendering;

/// <summary>
/// A picture a <see cref="Camera"/> draws into instead of the screen: RGBA pixels, 8 bits per channel, row 0 at
/// the bottom as in <see cref="Texture2D"/>. The renderer writes the pixels; <see cref="ReadPixels"/> copies them
/// into a texture to read or encode. Main thread only.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 4)];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, written by the renderer.</summary>
    internal byte[] Pixels { get; }

    /// <summary>The RGBA bytes, row by row from the bottom: the picture's own buffer, for renderers to draw into.</summary>
    public Span<byte> GetRawData() => Pixels;

    /// <summary>Copies the whole picture into <paramref name="destination"/>, which must have the same size.</summary>
    public void ReadPixels(Texture2D destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Width != Width || destination.Height != Height)
        {
            throw new ArgumentException($"a {Width}x{Height} picture does not fit a {destination.Width}x{destination.Height} texture", nameof(destination));
        }
        destination.CopyFromRenderer(Pixels);
    }

    /// <summary>The colour of one pixel, (0, 0) at the bottom left.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromRgba32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

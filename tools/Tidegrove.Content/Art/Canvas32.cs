using StbImageWriteSharp;

namespace Tidegrove.Content.Art;

/// <summary>
/// A small RGBA picture painted with anti-aliased shapes (each shape gives a coverage per pixel from its signed
/// distance) and written as PNG. Rows run from the top, as in the file.
/// </summary>
internal sealed class Canvas32
{
    private readonly float[] m_Pixels;

    public Canvas32(int width, int height)
    {
        Width = width;
        Height = height;
        m_Pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints colour (r, g, b, a in 0..1) over every pixel by the coverage <paramref name="shape"/> gives
    /// for the pixel centre (x right, y down, in pixels): "source over" blending with premultiplied sums.</summary>
    public void Paint(Func<float, float, float> shape, Func<float, float, (float R, float G, float B, float A)> color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var coverage = Math.Clamp(shape(px, py), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }
                var (r, g, b, a) = color(px, py);
                var alpha = a * coverage;
                var i = (y * Width + x) * 4;
                var under = m_Pixels[i + 3];
                var outAlpha = alpha + under * (1f - alpha);
                if (outAlpha <= 0f)
                {
                    continue;
                }
                m_Pixels[i] = (r * alpha + m_Pixels[i] * under * (1f - alpha)) / outAlpha;
                m_Pixels[i + 1] = (g * alpha + m_Pixels[i + 1] * under * (1f - alpha)) / outAlpha;
                m_Pixels[i + 2] = (b * alpha + m_Pixels[i + 2] * under * (1f - alpha)) / outAlpha;
                m_Pixels[i + 3] = outAlpha;
            }
        }
    }

    /// <summary>Coverage of a shape from its signed distance (negative inside), with a one-pixel soft edge.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    public byte[] ToPng()
    {
        var bytes = new byte[m_Pixels.Length];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp(MathF.Round(m_Pixels[i] * 255f), 0f, 255f);
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(bytes, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}

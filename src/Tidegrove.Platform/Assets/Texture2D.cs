using StbImageSharp;
using StbImageWriteSharp;
using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Assets;

/// <summary>
/// An RGBA image with 8 bits per channel, kept in memory so it can be drawn, read back and encoded
/// headless. Row 0 is the bottom row (y grows upwards, like screen and canvas coordinates); PNG files are
/// stored top row first and are flipped on the way in and out. The renderer watches <see cref="ContentVersion"/>
/// to know when to upload the pixels again. A texture made no longer readable (<see cref="Apply(bool)"/>) still draws,
/// but its pixels can no longer be read or written from code, as with a texture that lives on the graphics card
/// only. Main thread, except decoding and encoding, which may run anywhere.
/// </summary>
public sealed class Texture2D : Asset
{
    /// <summary>The largest width or height an encoded image may have (beyond what any device's textures hold).</summary>
    public const int MaxImageSide = 8192;

    private byte[] m_Pixels;

    /// <summary>Creates a transparent black texture.</summary>
    public Texture2D(int width, int height, string name = "")
        : this(width, height, TextureFormat.RGBA32, name)
    {
    }

    /// <summary>Creates a black texture of <paramref name="format"/> (transparent when it has alpha).</summary>
    public Texture2D(int width, int height, TextureFormat format, string name = "")
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Format = format;
        m_Pixels = new byte[checked(width * height * 4)];
        MakeOpaque();
    }

    /// <summary>How the colours are kept; RGB24 textures are opaque.</summary>
    public TextureFormat Format { get; }

    /// <summary>False once <see cref="Apply(bool)"/> made the pixels unreadable: reading, writing and encoding them
    /// then fail, drawing goes on.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Goes up each time the pixels change (<see cref="Apply()"/>, <see cref="SetPixels"/>, <see cref="LoadImage"/>).</summary>
    public int ContentVersion { get; private set; }

    /// <summary>Decodes a PNG (or JPEG, BMP, TGA) into a new texture.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image this decoder reads.</exception>
    public static Texture2D Decode(string name, byte[] encoded)
    {
        var (width, height, rgba) = DecodeImage(encoded);
        var texture = new Texture2D(width, height, name);
        texture.m_Pixels = rgba;
        return texture;
    }

    /// <summary>Replaces size and pixels with a decoded image; false (and unchanged) when the bytes are not an image.</summary>
    public bool LoadImage(byte[] encoded)
    {
        EnsureReadable();
        try
        {
            (Width, Height, m_Pixels) = DecodeImage(encoded);
        }
        catch (InvalidDataException)
        {
            return false;
        }

        MakeOpaque();
        ContentVersion++;
        return true;
    }

    /// <summary>Encodes the pixels as a PNG file (without alpha for RGB24 textures).</summary>
    /// <exception cref="InvalidOperationException">The texture is not readable.</exception>
    public byte[] EncodeToPng()
    {
        EnsureReadable();
        var opaque = Format == TextureFormat.RGB24;
        var topFirst = opaque ? FlipToRgb(m_Pixels, Width, Height) : Flip(m_Pixels, Width, Height);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(topFirst, Width, Height,
            opaque ? StbImageWriteSharp.ColorComponents.RedGreenBlue : StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>The pixel at (x, y), (0, 0) bottom-left.</summary>
    public Color GetPixel(int x, int y)
    {
        EnsureReadable();
        var i = Offset(x, y);
        return Color.FromRgba32(m_Pixels[i], m_Pixels[i + 1], m_Pixels[i + 2], m_Pixels[i + 3]);
    }

    /// <summary>Sets the pixel at (x, y); call <see cref="Apply()"/> when done so the renderer uploads the change.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        EnsureReadable();
        var i = Offset(x, y);
        (m_Pixels[i], m_Pixels[i + 1], m_Pixels[i + 2], m_Pixels[i + 3]) = color.ToRgba32();
        if (Format == TextureFormat.RGB24)
        {
            m_Pixels[i + 3] = 255;
        }
    }

    /// <summary>All pixels, row by row from the bottom.</summary>
    public Color[] GetPixels()
    {
        EnsureReadable();
        var result = new Color[Width * Height];
        for (var p = 0; p < result.Length; p++)
        {
            result[p] = Color.FromRgba32(m_Pixels[p * 4], m_Pixels[(p * 4) + 1], m_Pixels[(p * 4) + 2], m_Pixels[(p * 4) + 3]);
        }

        return result;
    }

    /// <summary>Replaces all pixels (row by row from the bottom) and marks the texture changed.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        EnsureReadable();
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} pixels, got {colors.Length}.", nameof(colors));
        }

        for (var p = 0; p < colors.Length; p++)
        {
            (m_Pixels[p * 4], m_Pixels[(p * 4) + 1], m_Pixels[(p * 4) + 2], m_Pixels[(p * 4) + 3]) = colors[p].ToRgba32();
        }

        MakeOpaque();
        ContentVersion++;
    }

    /// <summary>The raw RGBA bytes, row by row from the bottom: the texture's own buffer, for renderers (which may
    /// read it whether or not the texture is readable) and fast readers.</summary>
    public Span<byte> GetRawData() => m_Pixels;

    /// <summary>Replaces the raw RGBA bytes (row by row from the bottom) and marks the texture changed.</summary>
    public void SetRawData(ReadOnlySpan<byte> rgba)
    {
        EnsureReadable();
        if (rgba.Length != m_Pixels.Length)
        {
            throw new ArgumentException($"Expected {m_Pixels.Length} bytes, got {rgba.Length}.", nameof(rgba));
        }

        rgba.CopyTo(m_Pixels);
        MakeOpaque();
        ContentVersion++;
    }

    /// <summary>Marks the pixels changed after <see cref="SetPixel"/> calls or writes through <see cref="GetRawData"/>.</summary>
    public void Apply() => ContentVersion++;

    /// <summary>As <see cref="Apply()"/>; with <paramref name="makeNoLongerReadable"/> the pixels stay with the renderer
    /// only, for good.</summary>
    public void Apply(bool makeNoLongerReadable)
    {
        Apply();
        if (makeNoLongerReadable)
        {
            IsReadable = false;
        }
    }

    /// <summary>Writes a renderer's picture of the same size into the texture, readable or not (the renderer's copy
    /// is not a read from code).</summary>
    internal void CopyFromRenderer(ReadOnlySpan<byte> rgba)
    {
        rgba.CopyTo(m_Pixels);
        MakeOpaque();
        ContentVersion++;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        m_Pixels = [];
        Width = 0;
        Height = 0;
    }

    private static (int Width, int Height, byte[] Rgba) DecodeImage(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageResult image;
        try
        {
            // The header is checked first: the decoder allocates the whole image it claims before it finds out that
            // the data is short, so a few damaged bytes could otherwise ask for many gigabytes.
            if (ImageInfo.FromStream(new MemoryStream(encoded, writable: false)) is not { } info)
            {
                throw new InvalidDataException("The bytes are not an image that can be decoded.");
            }
            if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxImageSide || info.Height > MaxImageSide)
            {
                throw new InvalidDataException("The image claims " + info.Width + "x" + info.Height
                    + " pixels; images are at most " + MaxImageSide + " pixels on a side.");
            }
            image = ImageResult.FromMemory(encoded, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("The bytes are not an image that can be decoded.", e);
        }

        if (image is null || image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidDataException("The bytes are not an image that can be decoded.");
        }

        return (image.Width, image.Height, Flip(image.Data, image.Width, image.Height));
    }

    private static byte[] FlipToRgb(byte[] rgba, int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (var row = 0; row < height; row++)
        {
            var from = rgba.AsSpan(row * width * 4, width * 4);
            var to = rgb.AsSpan((height - 1 - row) * width * 3, width * 3);
            for (int i = 0, o = 0; i < from.Length; i += 4, o += 3)
            {
                to[o] = from[i];
                to[o + 1] = from[i + 1];
                to[o + 2] = from[i + 2];
            }
        }

        return rgb;
    }

    private void MakeOpaque()
    {
        if (Format != TextureFormat.RGB24)
        {
            return;
        }

        for (var i = 3; i < m_Pixels.Length; i += 4)
        {
            m_Pixels[i] = 255;
        }
    }

    private void EnsureReadable()
    {
        if (!IsReadable)
        {
            throw new InvalidOperationException($"The m_Pixels of texture '{Name}' are not readable.");
        }
    }

    private static byte[] Flip(byte[] rgba, int width, int height)
    {
        var stride = width * 4;
        var flipped = new byte[rgba.Length];
        for (var row = 0; row < height; row++)
        {
            Buffer.BlockCopy(rgba, row * stride, flipped, (height - 1 - row) * stride, stride);
        }

        return flipped;
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} texture.");
        }

        return ((y * Width) + x) * 4;
    }
}

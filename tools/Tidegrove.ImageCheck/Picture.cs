using StbImageSharp;
using StbImageWriteSharp;

namespace Tidegrove.ImageCheck;

/// <summary>An RGB picture read from or written to a PNG file.</summary>
public sealed class Picture(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Three bytes per pixel, rows from the top.</summary>
    public byte[] Rgb { get; } = rgb;

    public static Picture Read(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlue);
        return new Picture(image.Width, image.Height, image.Data);
    }

    public void Write(string path)
    {
        using var stream = File.Create(path);
        new ImageWriter().WritePng(Rgb, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream);
    }
}

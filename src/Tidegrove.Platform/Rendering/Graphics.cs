using Tidegrove.Platform.Assets;

namespace Tidegrove.Platform.Rendering;

/// <summary>Drawing that is not a camera's: copying textures into render textures. Main thread only.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (nearest texel when the sizes
    /// differ). Works on textures that code cannot read, as the graphics card reads them.
    /// </summary>
    public static void Blit(Texture2D source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        var from = source.GetRawData();
        var to = destination.Pixels.AsSpan();
        if (source.Width == destination.Width && source.Height == destination.Height)
        {
            from.CopyTo(to);
            return;
        }
        for (var y = 0; y < destination.Height; y++)
        {
            var sy = (int)((y + 0.5f) * source.Height / destination.Height);
            for (var x = 0; x < destination.Width; x++)
            {
                var sx = (int)((x + 0.5f) * source.Width / destination.Width);
                from.Slice(((sy * source.Width) + sx) * 4, 4).CopyTo(to.Slice(((y * destination.Width) + x) * 4, 4));
            }
        }
    }
}

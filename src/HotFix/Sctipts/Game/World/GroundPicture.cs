using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// Paints an island's whole ground into one picture from the tile pictures, so that the ground is a single sprite
/// however large the island: plots and the path as their diamonds, and between grass, beach and shallows a
/// coastline that runs smoothly across the cells (their kinds blended, with a little wobble) instead of along the
/// diamonds' edges. A foam line marks the water's edge; the shallows fade out into the sea drawn under the picture.
/// Pixels match the tiles' (128 x 64 to a tile), so the picture is drawn at the tiles' scale.
/// </summary>
public static class GroundPicture
{
    private const int TilePixelsX = 128;
    private const int TilePixelsY = 64;

    /// <summary>The picture of <paramref name="layout"/>'s ground, its pivot at the world's origin.</summary>
    public static Sprite Paint(IslandLayout layout, IslandArtCache art, int seed)
    {
        var shape = layout.Shape;
        var width = (int)MathF.Ceiling((layout.MaxX - layout.MinX) * TilePixelsX);
        var height = (int)MathF.Ceiling((layout.MaxY - layout.MinY) * TilePixelsY);
        var heights = CellHeights(shape);
        var grass = new TileSampler(art.Tile("tile_grass"), new Color(0.42f, 0.70f, 0.32f));
        var sand = new TileSampler(art.Tile("tile_sand"), new Color(0.93f, 0.84f, 0.60f));
        var shallows = new TileSampler(art.Tile("tile_shallows"), new Color(0.36f, 0.74f, 0.82f));
        var plot = new TileSampler(art.Tile("tile_plot"), new Color(0.66f, 0.50f, 0.32f));
        var path = new TileSampler(art.Tile("tile_path"), new Color(0.80f, 0.68f, 0.48f));
        var pixels = new byte[width * height * 4];
        var phase = seed * 1.37f;
        for (var row = 0; row < height; row++)
        {
            var y = layout.MinY + (row + 0.5f) / TilePixelsY;
            for (var column = 0; column < width; column++)
            {
                var x = layout.MinX + (column + 0.5f) / TilePixelsX;
                var (cu, cv) = IslandShape.CellOf(x, y);
                var (cx, cy) = IslandShape.TileOf(cu, cv);
                var localX = (x - cx + 0.5f) * TilePixelsX;
                var localY = (y - cy + 0.5f) * TilePixelsY;
                Color color;
                switch (shape[cu, cv])
                {
                    case GroundKind.Plot:
                        color = plot.At(localX, localY);
                        break;
                    case GroundKind.Path:
                        color = path.At(localX, localY);
                        break;
                    default:
                        var level = Level(shape, heights, x + y, x - y)
                            + 0.22f * MathF.Sin(x * 2.1f + phase) * MathF.Sin(y * 3.3f - phase * 0.7f)
                            + 0.08f * MathF.Sin(x * 7.3f + y * 5.1f + phase);
                        color = level >= 1.5f ? grass.At(localX, localY)
                            : level >= 0.62f ? sand.At(localX, localY)
                            : level >= 0.5f ? Color.Lerp(sand.At(localX, localY), new Color(0.78f, 0.68f, 0.48f), 0.6f)
                            : level >= 0.38f ? new Color(0.93f, 0.97f, 0.98f)
                            : shallows.At(localX, localY).WithAlpha(Math.Clamp((level + 0.7f) / 0.8f, 0f, 1f));
                        break;
                }
                var i = ((height - 1 - row) * width + column) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = color.ToRgba32();
            }
        }
        var texture = new Texture2D(width, height, "island_ground_" + seed);
        texture.SetRawData(pixels);
        texture.Apply(makeNoLongerReadable: true);
        return new Sprite(texture.Name, texture, new Rect(0, 0, width, height), new System.Numerics.Vector2(
            (layout.Centre.X - layout.MinX) / (layout.MaxX - layout.MinX),
            (layout.MaxY - layout.Centre.Y) / (layout.MaxY - layout.MinY)));
    }

    /// <summary>Each cell's level: -1 sea, 0 shallows, 1 beach, 2 grass (the path and plots count as grass).</summary>
    private static float[] CellHeights(IslandShape shape)
    {
        var heights = new float[shape.Width * shape.Height];
        for (var v = 0; v < shape.Height; v++)
        {
            for (var u = 0; u < shape.Width; u++)
            {
                heights[v * shape.Width + u] = shape[u + shape.MinU, v + shape.MinV] switch
                {
                    GroundKind.Sea => -1f,
                    GroundKind.Shallows => 0f,
                    GroundKind.Sand => 1f,
                    _ => 2f,
                };
            }
        }
        return heights;
    }

    /// <summary>The level at a point between cells, blended from the four cells around it.</summary>
    private static float Level(IslandShape shape, float[] heights, float u, float v)
    {
        var u0 = (int)MathF.Floor(u);
        var v0 = (int)MathF.Floor(v);
        var fu = u - u0;
        var fv = v - v0;
        float At(int cu, int cv)
        {
            var (iu, iv) = (cu - shape.MinU, cv - shape.MinV);
            return iu < 0 || iv < 0 || iu >= shape.Width || iv >= shape.Height ? -1f : heights[iv * shape.Width + iu];
        }
        var top = At(u0, v0) + (At(u0 + 1, v0) - At(u0, v0)) * fu;
        var bottom = At(u0, v0 + 1) + (At(u0 + 1, v0 + 1) - At(u0, v0 + 1)) * fu;
        return top + (bottom - top) * fv;
    }
}

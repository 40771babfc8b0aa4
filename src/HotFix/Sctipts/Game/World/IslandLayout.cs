using System.Numerics;
using Tidegrove.Shell.Data;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// Where an island's tiles lie in the world. Tiles are diamonds of <see cref="TileWidth"/> x <see cref="TileHeight"/>
/// world units on two interleaved lattices: tile (x, y) of the plot table at (x, -y) tile steps, and the ground
/// between them half a step across and down, so that the diamonds close up. The island is centred on the world's
/// origin; the ground reaches <see cref="GrassMargin"/> tiles past the outermost plots and the beach one tile more and the shallows one more again.
/// </summary>
public sealed class IslandLayout
{
    /// <summary>World size of a tile: the 128 x 64 pixel tile pictures at 100 pixels a unit, drawn twice as large.</summary>
    public const float TileWidth = 2.56f;
    public const float TileHeight = 1.28f;
    public const float SpriteScale = 2f;

    public const int GrassMargin = 1;

    private readonly Vector2 m_Centre;

    public IslandLayout(IslandConfig island)
    {
        var rows = island.Island ?? [];
        if (rows.Count == 0)
        {
            (MinX, MaxX, MinY, MaxY) = (0, 0, 0, 0);
        }
        else
        {
            MinX = rows.Min(r => r[3]);
            MaxX = rows.Max(r => r[3]);
            MinY = rows.Min(r => r[4]);
            MaxY = rows.Max(r => r[4]);
        }
        m_Centre = new Vector2((MinX + MaxX) * 0.5f * TileWidth, -(MinY + MaxY) * 0.5f * TileHeight);
    }

    public int MinX { get; }

    public int MaxX { get; }

    public int MinY { get; }

    public int MaxY { get; }

    /// <summary>Half the width and height of the ground with its beach, in world units.</summary>
    public Vector2 HalfExtent => new(((MaxX - MinX) * 0.5f + GrassMargin + 2.5f) * TileWidth, ((MaxY - MinY) * 0.5f + GrassMargin + 2.5f) * TileHeight);

    /// <summary>The world centre of tile (<paramref name="x"/>, <paramref name="y"/>); half steps give the tiles between.</summary>
    public Vector3 TileCentre(float x, float y) => new(x * TileWidth - m_Centre.X, -y * TileHeight - m_Centre.Y, 0f);

    /// <summary>
    /// Every ground tile from the top row down (so that nearer tiles are drawn later): its tile position and how far
    /// outside the plots' rectangle it lies, in tile steps (0 inside or on the grass margin's edge).
    /// </summary>
    public IEnumerable<(float X, float Y, float Outside)> Ground()
    {
        var reach = GrassMargin + 2;
        for (var y2 = (MinY - reach) * 2; y2 <= (MaxY + reach) * 2; y2++)
        {
            var y = y2 * 0.5f;
            var offset = (y2 & 1) == 0 ? 0f : 0.5f;
            for (var x = MinX - reach + offset; x <= MaxX + reach; x++)
            {
                var outside = MathF.Max(MathF.Max(MinX - x, x - MaxX), MathF.Max(MinY - y, y - MaxY));
                yield return (x, y, MathF.Max(0f, outside - GrassMargin));
            }
        }
    }
}

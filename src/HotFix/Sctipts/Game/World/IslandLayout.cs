using System.Numerics;
using Tidegrove.Shell.Data;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// Where an island's tiles lie in the world. Tiles are diamonds of <see cref="TileWidth"/> x <see cref="TileHeight"/>
/// world units: tile (x, y) of the plot table at (x, -y) tile steps, and the ground between them half a step across
/// and down, so that the diamonds close up (the cells of <see cref="Shape"/>). The island's land and shallows are
/// centred on the world's origin.
/// </summary>
public sealed class IslandLayout
{
    /// <summary>World size of a tile: the 128 x 64 pixel tile pictures at 100 pixels a unit, drawn twice as large.</summary>
    public const float TileWidth = 2.56f;
    public const float TileHeight = 1.28f;
    public const float SpriteScale = 2f;

    /// <summary>How far the farthest zoom is from the closest: the camera's bounds close by 1.75 world units across
    /// and 1 up and down for each unit of zoom past the middle one, so with a span of 8 they meet at the island's
    /// centre at the farthest zoom.</summary>
    public const int ZoomSpan = 8;

    /// <summary>The closest zoom (half the height seen, in world units).</summary>
    public const int ClosestZoom = 6;

    public IslandLayout(IslandConfig island, int seed)
    {
        Shape = IslandShape.For(island, seed);
        var (minX, maxX, minY, maxY) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        for (var v = Shape.MinV; v < Shape.MinV + Shape.Height; v++)
        {
            for (var u = Shape.MinU; u < Shape.MinU + Shape.Width; u++)
            {
                if (Shape[u, v] == GroundKind.Sea)
                {
                    continue;
                }
                var (x, y) = IslandShape.TileOf(u, v);
                (minX, maxX, minY, maxY) = (MathF.Min(minX, x), MathF.Max(maxX, x), MathF.Min(minY, y), MathF.Max(maxY, y));
            }
        }
        if (minX > maxX)
        {
            (minX, maxX, minY, maxY) = (0f, 0f, 0f, 0f);
        }
        (MinX, MaxX, MinY, MaxY) = (minX - 0.5f, maxX + 0.5f, minY - 0.5f, maxY + 0.5f);
        Centre = new Vector2((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);
    }

    public IslandShape Shape { get; }

    /// <summary>The tile rectangle the land and shallows cover, diamonds whole.</summary>
    public float MinX { get; }

    public float MaxX { get; }

    public float MinY { get; }

    public float MaxY { get; }

    /// <summary>The tile position at the world's origin.</summary>
    public Vector2 Centre { get; }

    /// <summary>Half the width and height of the land with its shallows, in world units.</summary>
    public Vector2 HalfExtent => new((MaxX - MinX) * 0.5f * TileWidth, (MaxY - MinY) * 0.5f * TileHeight);

    /// <summary>The world centre of tile (<paramref name="x"/>, <paramref name="y"/>); half steps give the tiles between.</summary>
    public Vector3 TileCentre(float x, float y) => new((x - Centre.X) * TileWidth, -(y - Centre.Y) * TileHeight, 0f);

    public Vector3 CellCentre((int U, int V) cell)
    {
        var (x, y) = IslandShape.TileOf(cell.U, cell.V);
        return TileCentre(x, y);
    }

    /// <summary>The cell under a world point (relative to the island's root).</summary>
    public (int U, int V) CellAt(Vector3 local) => IslandShape.CellOf(local.X / TileWidth + Centre.X, -local.Y / TileHeight + Centre.Y);

    /// <summary>
    /// The camera's confinement for this island seen on a screen of <paramref name="aspect"/> (width over height),
    /// the island's root at <paramref name="origin"/>: the farthest zoom shows the whole island with some sea round
    /// it and holds the camera on its centre; closer in, the camera may pan as far as keeps part of the island in view.
    /// </summary>
    public (int MaxDistance, int MinDistance, int XMin, int XMax, int YMin, int YMax) CameraConfine(float aspect, Vector2 origin)
    {
        var half = HalfExtent;
        var fit = MathF.Max(half.Y * 0.8f, half.X * 0.8f / MathF.Max(aspect, 0.2f));
        var farthest = Math.Max(ClosestZoom + ZoomSpan, (int)MathF.Ceiling(fit));
        var excess = ZoomSpan / 2;
        var x = (int)MathF.Round(origin.X);
        var y = (int)MathF.Round(origin.Y);
        var across = (int)MathF.Round(1.75f * excess);
        return (farthest, farthest - ZoomSpan, x - across, x + across, y - excess, y + excess);
    }
}

using System.Numerics;

namespace Tidegrove.Content.Art;

/// <summary>Signed distances (negative inside, in pixels) of the shapes the painted art is made of.</summary>
internal static class Shapes
{
    public static float Circle(float x, float y, float cx, float cy, float radius) =>
        MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius;

    public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        // Scaled circle distance: exact on the axes, close enough elsewhere for a one-pixel soft edge.
        var k = MathF.Min(rx, ry);
        return (MathF.Sqrt((x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry)) - 1f) * k;
    }

    /// <summary>Distance to a closed polygon of any shape (points in order, either winding).</summary>
    public static float Polygon(float x, float y, ReadOnlySpan<Vector2> points)
    {
        var p = new Vector2(x, y);
        var nearest = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var edge = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, edge) / edge.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(p, a + edge * t));
            if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) / (b.Y - a.Y) * edge.X)
            {
                inside = !inside;
            }
        }
        return inside ? -nearest : nearest;
    }

    /// <summary>Distance to a line segment drawn <paramref name="width"/> pixels wide.</summary>
    public static float Segment(float x, float y, Vector2 a, Vector2 b, float width)
    {
        var p = new Vector2(x, y);
        var edge = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, edge) / edge.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + edge * t) - width / 2f;
    }

    /// <summary>A small repeatable noise in 0..1 from a pixel position, for texture on flat colours.</summary>
    public static float Noise(float x, float y, int seed)
    {
        var h = (uint)((int)x * 73856093 ^ (int)y * 19349663 ^ seed * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}

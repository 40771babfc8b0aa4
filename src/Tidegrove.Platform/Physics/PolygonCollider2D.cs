using System.Numerics;

namespace Tidegrove.Platform.Physics;

/// <summary>
/// A flat polygon shape of a scene object, its corners in the object's own space (for a canvas object: canvas
/// units about its pivot). The polygon may be concave; its edges must not cross. Main thread.
/// </summary>
public sealed class PolygonCollider2D : Collider
{
    /// <summary>The corners in order (either winding); fewer than three enclose nothing.</summary>
    public Vector2[] Points = [];

    /// <summary>Added to every corner.</summary>
    public Vector2 Offset;

    /// <summary>
    /// Whether <paramref name="point"/> (in the object's own space) lies inside the polygon, by the even-odd rule:
    /// a ray from the point crosses the edges an odd number of times. A point on an edge may count either way.
    /// </summary>
    public bool OverlapLocalPoint(Vector2 point)
    {
        var points = Points;
        if (points.Length < 3)
        {
            return false;
        }
        point -= Offset;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>Whether a world point, dropped onto the object's plane, lies inside the polygon.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, 0f));
        return OverlapLocalPoint(new Vector2(local.X, local.Y));
    }
}

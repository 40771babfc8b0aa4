using System.Numerics;
using Tidegrove.Platform.Physics;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.UI;

/// <summary>
/// An invisible image whose clickable area is the <see cref="PolygonCollider2D"/> on the same object (corners in
/// the object's canvas units about its pivot), so that an irregular shape can be a button: it draws nothing, and
/// a point of its rectangle outside the polygon misses it and reaches what lies behind. Without a polygon it takes
/// no hits. Main thread only.
/// </summary>
public class NonRectangularButtonImage : Image
{
    private PolygonCollider2D? m_AreaPolygon;

    /// <summary>The polygon on this object, looked up on first use.</summary>
    public PolygonCollider2D? Polygon => IsAlive(m_AreaPolygon) ? m_AreaPolygon : m_AreaPolygon = GetComponent<PolygonCollider2D>();

    /// <inheritdoc />
    public override bool HasMesh => false;

    /// <summary>Whether <paramref name="screenPoint"/>, taken into this object's plane, lies inside the polygon. The
    /// canvas maps screen points onto its objects itself, so <paramref name="eventCamera"/> is not needed.</summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        Polygon is { } polygon && UIGeometry.TryScreenToLocal(Transform, screenPoint, out var local) && polygon.OverlapLocalPoint(local);
}

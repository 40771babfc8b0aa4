using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Physics;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Lumo;

/// <summary>Geometric tests against a camera's view and the physics scene, for the scripts. Stateless; main thread
/// only (cameras, nodes and colliders are read).</summary>
public static class LumoMathf
{
    /// <summary>The box enclosing every active renderer of <paramref name="go"/> and its descendants; a zero-size box
    /// at the origin when there is none.</summary>
    public static Bounds GetObjectBounds(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var renderers = go.GetComponentsInChildren<Renderer>();
        if (renderers.Length == 0)
        {
            return new Bounds(Vector3.Zero, Vector3.Zero);
        }
        var bounds = renderers[0].Bounds;
        for (var i = 1; i < renderers.Length; i++)
        {
            bounds.Encapsulate(renderers[i].Bounds);
        }
        return bounds;
    }

    /// <summary>True when both are present and the target's position shows strictly inside the camera's viewport,
    /// between its near and far clip distances.</summary>
    public static bool ObjectInCameraView(SceneObject? target, Camera? camera)
    {
        if (!EngineObject.IsAlive(target) || !EngineObject.IsAlive(camera))
        {
            return false;
        }
        var viewport = camera.WorldToViewportPoint(target.Transform.Position);
        return viewport.X > 0f && viewport.X < 1f && viewport.Y > 0f && viewport.Y < 1f
            && viewport.Z > camera.NearClipPlane && viewport.Z < camera.FarClipPlane;
    }

    /// <summary>True when the box of centre <paramref name="point"/> and size <paramref name="size"/> touches the
    /// camera's view volume.</summary>
    public static bool BoundsInCameraFrustum(Vector3 point, Vector3 size, Camera camera) => BoundsInCameraFrustum(new Bounds(point, size), camera);

    /// <summary>True when <paramref name="bounds"/> touches the camera's view volume.</summary>
    public static bool BoundsInCameraFrustum(Bounds bounds, Camera camera) =>
        GeometryUtility.TestPlanesAABB(GeometryUtility.CalculateFrustumPlanes(camera), bounds);

    /// <summary>True when <paramref name="point"/> is on the inner side of all six planes of the camera's view volume.</summary>
    public static bool PointInCameraFrustum(Vector3 point, Camera camera)
    {
        foreach (var plane in GeometryUtility.CalculateFrustumPlanes(camera))
        {
            if (Plane.DotCoordinate(plane, point) <= 0f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Ground probe: a sphere of <paramref name="spherecastRadius"/> swept down the node's own down direction from
    /// <paramref name="airborneThreshold"/> above the node to as far below it, against <paramref name="groundLayers"/>.
    /// Without ground the record is the point <paramref name="airborneThreshold"/> below the node with the node's up
    /// as normal and no collider.
    /// </summary>
    public static RaycastHit GetSpherecastHit(TransformNode transform, float airborneThreshold, int groundLayers, float spherecastRadius)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var up = Vector3.Transform(Vector3.UnitY, transform.Rotation);
        var position = transform.Position;
        var hit = new RaycastHit { Point = position - (up * airborneThreshold), Normal = up };
        PhysicsWorld.SphereCast(position + (up * airborneThreshold), spherecastRadius, -up, ref hit, 2f * airborneThreshold, groundLayers);
        return hit;
    }

    /// <summary>The nearest hit of a ray on the layers of <paramref name="layerMask"/>; on a miss an empty record whose
    /// distance is -1.</summary>
    public static RaycastHit Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) =>
        PhysicsWorld.Raycast(origin, direction, out var hit, maxDistance, layerMask) ? hit : new RaycastHit { Distance = -1f };

    /// <summary>Where the line through <paramref name="point"/> along <paramref name="direct"/> meets the plane through
    /// <paramref name="planePoint"/> with normal <paramref name="planeNormal"/>; <paramref name="point"/> itself when the
    /// line runs parallel to the plane (it then meets it nowhere or everywhere).</summary>
    public static Vector3 GetIntersectWithLineAndPlane(Vector3 point, Vector3 direct, Vector3 planeNormal, Vector3 planePoint)
    {
        var d = Vector3.Normalize(direct);
        var along = Vector3.Dot(d, planeNormal);
        if (along == 0f || float.IsNaN(along))
        {
            return point;
        }
        var t = Vector3.Dot(planePoint - point, planeNormal) / along;
        return point + (t * d);
    }

    /// <summary>Whether the segment crosses the horizontal plane through <paramref name="planePoint"/> strictly between
    /// its ends; <paramref name="hit"/> takes the crossing of the segment's line with the plane (or
    /// <paramref name="start"/> when the segment is a point or horizontal).</summary>
    public static bool IsSegmentIntersectWithUpPlane(Vector3 start, Vector3 end, Vector3 planePoint, ref Vector3 hit)
    {
        if (end == start)
        {
            hit = start;
            return false;
        }
        var n = Vector3.Normalize(end - start);
        var k = Vector3.Dot(n, Vector3.UnitY);
        if (k == 0f)
        {
            hit = start;
            return false;
        }
        var t = Vector3.Dot(planePoint - start, Vector3.UnitY) / k;
        hit = start + (t * n);
        return Vector3.Dot(hit - start, hit - end) < 0f;
    }

    /// <summary>The point in <paramref name="rect"/>'s local coordinates of the screen position at which
    /// <paramref name="camera"/> shows <paramref name="worldPos"/>; (0, 0) when the rectangle is not on a canvas.</summary>
    public static Vector2 WorldToLocalPointInRectangle(Camera camera, RectNode rect, Vector3 worldPos)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(rect);
        var screen = camera.WorldToScreenPoint(worldPos);
        return UIGeometry.TryScreenToLocal(rect, new Vector2(screen.X, screen.Y), out var local) ? local : Vector2.Zero;
    }
}

using System.Numerics;
using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Rendering;

/// <summary>Tests of points and boxes against a camera's view volume. Main thread only (cameras are read).</summary>
public static class GeometryUtility
{
    /// <summary>
    /// The six planes of the camera's view volume, normals pointing inward: left, right, bottom, top, near, far. A
    /// point p is inside a plane when <c>Plane.DotCoordinate(plane, p)</c> is not negative.
    /// </summary>
    public static Plane[] CalculateFrustumPlanes(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var centre = camera.Transform.Position;
        var halfHeight = camera.OrthographicSize;
        var halfWidth = halfHeight * camera.Aspect;
        return
        [
            new Plane(Vector3.UnitX, -(centre.X - halfWidth)),
            new Plane(-Vector3.UnitX, centre.X + halfWidth),
            new Plane(Vector3.UnitY, -(centre.Y - halfHeight)),
            new Plane(-Vector3.UnitY, centre.Y + halfHeight),
            new Plane(Vector3.UnitZ, -(centre.Z + camera.NearClipPlane)),
            new Plane(-Vector3.UnitZ, centre.Z + camera.FarClipPlane),
        ];
    }

    /// <summary>True when the box is inside or touches every plane: its corner farthest along each inward normal is
    /// not outside it.</summary>
    public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        foreach (var plane in planes)
        {
            var n = plane.Normal;
            var farthest = new Vector3(n.X >= 0f ? max.X : min.X, n.Y >= 0f ? max.Y : min.Y, n.Z >= 0f ? max.Z : min.Z);
            if (Plane.DotCoordinate(plane, farthest) < 0f)
            {
                return false;
            }
        }
        return true;
    }
}

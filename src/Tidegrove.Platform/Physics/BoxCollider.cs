/*
 * Casts a ray or swept sphere against an axis-aligned box by growing the box by the radius and
 * treating the sphere's centre as a ray. Cast keeps the latest entry and earliest exit over the
 * three axes; the axis entered last gives the normal.
 */
using System.Numerics;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.Physics;

/// <summary>A box around the node's position (plus <see cref="Center"/>), sized by <see cref="Size"/> times the node's
/// scale and kept aligned with the world axes.</summary>
public sealed class BoxCollider : Collider
{
    [field: Serialized]
    public Vector3 Center { get; set; }

    [field: Serialized]
    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // Absolute, so a mirrored node keeps positive half extents; the centre uses the signed
        // scale and mirrors with it.
        var scale = Vector3.Abs(Transform.LossyScale);
        var centre = Transform.Position + (Center * Transform.LossyScale);
        var half = (Size * scale * 0.5f) + new Vector3(radius);
        var min = centre - half;
        var max = centre + half;
        var entry = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i])
                {
                    return false;
                }
                continue;
            }
            var near = (min[i] - o) / d;
            var far = (max[i] - o) / d;
            // Moving towards negative swaps them: from 3 with d = -1 and faces at -0.5 and 0.5,
            // near is 3.5 and far 2.5.
            if (near > far)
            {
                (near, far) = (far, near);
            }
            if (near > entry)
            {
                entry = near;
                axis = i;
            }
            exit = MathF.Min(exit, far);
        }
        // A negative entry means the start is already inside the grown box or beyond it.
        if (axis < 0 || entry > exit || entry < 0f || entry > maxDistance)
        {
            return false;
        }
        var normal = Vector3.Zero;
        normal[axis] = direction[axis] > 0f ? -1f : 1f;
        var touching = origin + (direction * entry) - (normal * radius);
        hit = new RaycastHit
        {
            Point = Vector3.Clamp(touching, centre - (half - new Vector3(radius)), centre + (half - new Vector3(radius))),
            Normal = normal,
            Distance = entry,
            Collider = this,
        };
        return true;
    }
}

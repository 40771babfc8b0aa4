/*
 * Casts a ray or swept sphere against a sphere by solving a quadratic for when the moving centre
 * comes within the summed radii. The direction must be a unit vector, since the leading
 * coefficient is taken as 1.
 */
using System.Numerics;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.Physics;

/// <summary>A sphere around the node's position (plus <see cref="Center"/>) of <see cref="Radius"/> times the node's
/// largest scale.</summary>
public sealed class SphereCollider : Collider
{
    [field: Serialized]
    public Vector3 Center { get; set; }

    [field: Serialized]
    public float Radius { get; set; } = 0.5f;

    internal override bool Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var scale = Vector3.Abs(Transform.LossyScale);
        var own = Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var centre = Transform.Position + (Center * Transform.LossyScale);
        var reach = own + radius;
        var toCentre = origin - centre;
        var c = Vector3.Dot(toCentre, toCentre) - (reach * reach);
        // Starting within reach, touching included, counts as a miss.
        if (c <= 0f)
        {
            return false;
        }
        var b = Vector3.Dot(toCentre, direction);
        var discriminant = (b * b) - c;
        if (b > 0f || discriminant < 0f)
        {
            return false;
        }
        // The smaller root is first contact: 5 units away, heading straight in with reach 1, c =
        // 24 and b = -5 give 5 - 1 = 4.
        var distance = -b - MathF.Sqrt(discriminant);
        if (distance > maxDistance)
        {
            return false;
        }
        var normal = Vector3.Normalize(origin + (direction * distance) - centre);
        hit = new RaycastHit { Point = centre + (normal * own), Normal = normal, Distance = distance, Collider = this };
        return true;
    }
}

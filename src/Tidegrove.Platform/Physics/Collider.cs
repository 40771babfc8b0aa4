using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.Physics;

/// <summary>A collision shape of a scene object. This base has no shape: casts pass through it; the shaped kinds
/// (<see cref="BoxCollider"/>, <see cref="SphereCollider"/>) are what casts hit. Main thread only.</summary>
public class Collider : Component
{
    /// <summary>Reports overlaps without blocking.</summary>
    public bool IsTrigger;

    /// <summary>The physics layer (0 to 31) that layer masks of casts select.</summary>
    [field: Serialized]
    public int Layer { get; set; }

    /// <summary>Where a sphere of <paramref name="radius"/> (0 for a ray) moving from <paramref name="origin"/> along
    /// the unit vector <paramref name="direction"/> first touches this shape within <paramref name="maxDistance"/>;
    /// a shape the sphere already overlaps at the start is not hit.</summary>
    internal virtual bool Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }
}

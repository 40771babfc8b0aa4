using System.Numerics;

namespace Tidegrove.Platform.Physics;

/// <summary>Where a ray or a swept sphere met a collider: the contact point and surface normal in world space, the
/// distance travelled along the cast, and the collider (null when nothing was hit).</summary>
public struct RaycastHit
{
    public Vector3 Point { get; set; }

    public Vector3 Normal { get; set; }

    public float Distance { get; set; }

    public Collider? Collider { get; set; }
}

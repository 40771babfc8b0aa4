using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Physics;

/// <summary>A collision shape of a scene object.</summary>
public class Collider : Component
{
    /// <summary>Reports overlaps without blocking.</summary>
    public bool IsTrigger;
}

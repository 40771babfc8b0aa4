using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Physics;

/// <summary>A physics body attached to a scene object.</summary>
public class Rigidbody : Component
{
    public float Mass = 1f;

    /// <summary>Moved by code only, not by the simulation.</summary>
    public bool IsKinematic;
}

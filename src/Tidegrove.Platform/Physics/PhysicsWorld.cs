using System.Numerics;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Physics;

/// <summary>Ray and sphere casts against the colliders of the active scene objects. Main thread only.</summary>
public static class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    private static readonly List<Collider> s_Colliders = [];

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> that a ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        return Cast(origin, direction, 0f, maxDistance, layerMask, ref hit);
    }

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> that a sphere of
    /// <paramref name="radius"/> swept from <paramref name="origin"/> along <paramref name="direction"/> touches within
    /// <paramref name="maxDistance"/>. On a miss <paramref name="hit"/> keeps what the caller put in it.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, ref RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Cast(origin, direction, MathF.Max(radius, 0f), maxDistance, layerMask, ref hit);

    private static bool Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, ref RaycastHit hit)
    {
        if (!Engine.IsRunning || direction.LengthSquared() == 0f || maxDistance < 0f)
        {
            return false;
        }
        var unit = Vector3.Normalize(direction);
        var found = false;
        var nearest = default(RaycastHit);
        s_Colliders.Clear();
        foreach (var root in Engine.Current.GetRootObjects())
        {
            if (root.ActiveInHierarchy)
            {
                root.GetComponentsInChildren(false, s_Colliders);
            }
        }
        foreach (var collider in s_Colliders)
        {
            if ((layerMask & (1 << (collider.Layer & 31))) == 0 || !collider.Cast(origin, unit, radius, maxDistance, out var candidate))
            {
                continue;
            }
            if (!found || candidate.Distance < nearest.Distance)
            {
                nearest = candidate;
                found = true;
            }
        }
        s_Colliders.Clear();
        if (found)
        {
            hit = nearest;
        }
        return found;
    }
}

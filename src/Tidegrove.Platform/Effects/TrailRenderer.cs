using System.Numerics;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Effects;

/// <summary>The trail left behind a moving object: the positions it passed. Main thread only.</summary>
public class TrailRenderer : Component
{
    private readonly List<Vector3> m_Positions = [];

    /// <summary>Seconds a trail point lives.</summary>
    public float Time = 5f;

    public int PositionCount => m_Positions.Count;

    public Vector3 GetPosition(int index) => m_Positions[index];

    public void AddPosition(Vector3 position) => m_Positions.Add(position);

    /// <summary>Drops every trail point, so a reused object starts without a trail.</summary>
    public void Clear() => m_Positions.Clear();
}

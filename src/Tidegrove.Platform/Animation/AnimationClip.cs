using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;

namespace Tidegrove.Platform.Animation;

/// <summary>
/// Keyed curves of a transform node's local position, Euler angles and scale over time, played by
/// <see cref="LegacyAnimation"/>. Parts without a curve keep the node's value. Main thread.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly AnimationCurve?[] m_Curves = new AnimationCurve?[Enum.GetValues<ClipProperty>().Length];

    public AnimationClip(string name = "")
        : base(name)
    {
    }

    /// <summary>Whether playback wraps round at the end instead of stopping there.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds to the last key of any curve.</summary>
    public float Length { get; private set; }

    /// <summary>Sets (or with null removes) the curve of one part of the transform.</summary>
    public void SetCurve(ClipProperty property, AnimationCurve? curve)
    {
        m_Curves[(int)property] = curve;
        Length = 0f;
        foreach (var each in m_Curves)
        {
            if (each is { Keys.Count: > 0 } keyed)
            {
                Length = MathF.Max(Length, keyed.Keys[^1].Time);
            }
        }
    }

    public AnimationCurve? GetCurve(ClipProperty property) => m_Curves[(int)property];

    /// <summary>Writes the clip's values at <paramref name="time"/> (seconds, not wrapped) into <paramref name="node"/>.</summary>
    public void SampleInto(TransformNode node, float time)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (Has(ClipProperty.PositionX) || Has(ClipProperty.PositionY) || Has(ClipProperty.PositionZ))
        {
            node.LocalPosition = Sample(ClipProperty.PositionX, ClipProperty.PositionY, ClipProperty.PositionZ, node.LocalPosition, time);
        }
        if (Has(ClipProperty.RotationX) || Has(ClipProperty.RotationY) || Has(ClipProperty.RotationZ))
        {
            node.LocalEulerAngles = Sample(ClipProperty.RotationX, ClipProperty.RotationY, ClipProperty.RotationZ, node.LocalEulerAngles, time);
        }
        if (Has(ClipProperty.ScaleX) || Has(ClipProperty.ScaleY) || Has(ClipProperty.ScaleZ))
        {
            node.LocalScale = Sample(ClipProperty.ScaleX, ClipProperty.ScaleY, ClipProperty.ScaleZ, node.LocalScale, time);
        }
    }

    private bool Has(ClipProperty property) => m_Curves[(int)property] is not null;

    private Vector3 Sample(ClipProperty x, ClipProperty y, ClipProperty z, Vector3 current, float time) => new(
        m_Curves[(int)x]?.Evaluate(time) ?? current.X,
        m_Curves[(int)y]?.Evaluate(time) ?? current.Y,
        m_Curves[(int)z]?.Evaluate(time) ?? current.Z);
}

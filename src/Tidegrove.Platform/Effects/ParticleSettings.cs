using System.Numerics;
using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Effects;

/// <summary>
/// The settings of a particle system that effects are tuned with: how particles start (colour, lifetime, speed,
/// size), where they are emitted (shape kind, radius, angle, scale), how many per second, how their speed is limited
/// (dampening, drag) and the velocity they gain over their lifetime. Constant values only. Main thread only.
/// </summary>
public sealed class ParticleSettings
{
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime { get; set; } = 5f;

    /// <summary>Units a second a particle starts with.</summary>
    public float StartSpeed { get; set; } = 5f;

    public float StartSize { get; set; } = 1f;

    public ParticleShapeType ShapeType { get; set; } = ParticleShapeType.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Opening angle of a cone, in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector3 ShapeScale { get; set; } = Vector3.One;

    /// <summary>Particles emitted a second.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Share of the speed above the limit taken away each step (0 to 1).</summary>
    public float LimitDampen { get; set; }

    public float LimitDrag { get; set; }

    /// <summary>Velocity added over a particle's lifetime, per axis.</summary>
    public Vector3 VelocityOverLifetime { get; set; }
}

namespace Tidegrove.Platform.Effects;

/// <summary>The volume or outline particles are emitted from.</summary>
public enum ParticleShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
    Edge,
    Rectangle,
}

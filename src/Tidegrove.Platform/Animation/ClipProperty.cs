namespace Tidegrove.Platform.Animation;

/// <summary>The part of a transform node's local transform an <see cref="AnimationClip"/> curve drives.</summary>
public enum ClipProperty
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local Euler angle about x, in degrees (as are the other two rotations).</summary>
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}

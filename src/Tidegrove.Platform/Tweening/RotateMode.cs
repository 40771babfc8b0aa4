namespace Tidegrove.Platform.Tweening;

/// <summary>How a rotation tween reaches its target Euler angles.</summary>
public enum RotateMode
{
    /// <summary>Each angle takes the shorter way round (at most 180 degrees per axis).</summary>
    Fast,

    /// <summary>The full difference of the angles is turned, so targets beyond 360 degrees make extra turns.</summary>
    FastBeyond360,
}

using System.Numerics;

namespace Tidegrove.Platform.Input;

/// <summary>
/// One finger in the current frame. Screen positions are in pixels with the origin at the bottom-left corner of
/// the screen and y growing upwards.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

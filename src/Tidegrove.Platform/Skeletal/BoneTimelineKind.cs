namespace Tidegrove.Platform.Skeletal;

/// <summary>Which part of a bone's local transform a <see cref="BoneTimeline"/> keys.</summary>
public enum BoneTimelineKind
{
    /// <summary>Degrees added to the setup rotation.</summary>
    Rotate,

    /// <summary>Units added to the setup position.</summary>
    Translate,

    /// <summary>Factors multiplied into the setup scale.</summary>
    Scale,
}

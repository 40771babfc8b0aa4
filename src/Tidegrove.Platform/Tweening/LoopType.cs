namespace Tidegrove.Platform.Tweening;

/// <summary>How the passes of a looping tween follow each other.</summary>
public enum LoopType
{
    /// <summary>Every pass runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Passes alternate: start to end, then end back to start.</summary>
    Yoyo,

    /// <summary>Every pass continues from where the last ended, by the same change (start + k * (end - start)).</summary>
    Incremental,
}

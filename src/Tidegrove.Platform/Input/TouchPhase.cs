namespace Tidegrove.Platform.Input;

/// <summary>What a finger did in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began,

    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move.</summary>
    Stationary,

    /// <summary>The finger was lifted this frame; the touch is gone next frame.</summary>
    Ended,

    /// <summary>The system took the finger away (the window lost focus); gone next frame.</summary>
    Canceled,
}

namespace Tidegrove.Platform.Routines;

/// <summary>Yield from a routine to wait this many seconds of game time (scaled by the time scale; paused at scale 0).</summary>
/// <remarks>The wait is measured from the moment of the yield, so one instance may be yielded again and again.</remarks>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>Game seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

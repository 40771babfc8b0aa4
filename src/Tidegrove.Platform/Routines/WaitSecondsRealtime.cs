namespace Tidegrove.Platform.Routines;

/// <summary>Yield from a routine to wait this many seconds of real time on the engine's clock, whatever the time scale.</summary>
/// <remarks>The wait is measured from the moment of the yield, so one instance may be yielded again and again.</remarks>
public sealed class WaitSecondsRealtime(float seconds)
{
    /// <summary>Real seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

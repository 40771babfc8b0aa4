namespace Tidegrove.Platform.Loop;

/// <summary>
/// The engine's source of real time. The window uses <see cref="RealClock"/>; tests use
/// <see cref="SteppedClock"/> so that time-outs and real-time waits run without waiting.
/// Implementations must be safe to read from any thread.
/// </summary>
public interface IClock
{
    /// <summary>Monotonic time since the clock was created.</summary>
    TimeSpan Elapsed { get; }
}

using System.Diagnostics;

namespace Tidegrove.Platform.Loop;

/// <summary>Wall-clock time from a monotonic stopwatch. Thread-safe.</summary>
public sealed class RealClock : IClock
{
    private readonly long m_Start = Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(m_Start);
}

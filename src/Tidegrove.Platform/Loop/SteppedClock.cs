namespace Tidegrove.Platform.Loop;

/// <summary>
/// A clock that moves only when told to. <see cref="Engine.Step(float)"/> advances it by each frame's delta;
/// advance it alone to stand for real time passing without frames (a stall, a background wait).
/// Thread-safe.
/// </summary>
public sealed class SteppedClock : IClock
{
    private long m_Ticks;

    /// <inheritdoc />
    public TimeSpan Elapsed => new(Interlocked.Read(ref m_Ticks));

    /// <summary>Moves the clock forward.</summary>
    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        Interlocked.Add(ref m_Ticks, by.Ticks);
    }

    /// <summary>Moves the clock forward by a number of seconds.</summary>
    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}

namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// A named animation: timelines of keyed values for bones and slots, lasting <see cref="Duration"/> seconds (its last
/// key). Applying it at a time poses a skeleton; the animation itself holds no playback state.
/// </summary>
public sealed class SkeletalAnimation
{
    private readonly Timeline[] m_Timelines;

    internal SkeletalAnimation(string name, Timeline[] timelines)
    {
        Name = name;
        m_Timelines = timelines;
        foreach (var timeline in timelines)
        {
            Duration = MathF.Max(Duration, timeline.Duration);
        }
    }

    public string Name { get; }

    /// <summary>Seconds from the first key to the last key of its longest timeline.</summary>
    public float Duration { get; }

    public IReadOnlyList<Timeline> Timelines => m_Timelines;

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/> (wrapped into the animation when
    /// <paramref name="loop"/>, else held at the end), moving each keyed value a fraction <paramref name="alpha"/>
    /// (0 to 1) of the way from its current value. Allocates nothing.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha)
    {
        if (loop && Duration > 0f)
        {
            time %= Duration;
        }
        else if (time > Duration)
        {
            time = Duration;
        }
        foreach (var timeline in m_Timelines)
        {
            timeline.Apply(skeleton, time, alpha);
        }
    }
}

namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// One animation played on a track of an <see cref="AnimationState"/>: its time on the track, whether it loops, the
/// delay before it starts, the entry queued after it and the entry it mixes from. <see cref="Complete"/> is raised
/// each time a pass ends (every loop, or once at the end of a non-looping entry). Main thread.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletalAnimation animation, bool loop, float delay)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        Delay = delay;
    }

    /// <summary>Raised on the main thread, inside <see cref="AnimationState.Update"/>, when a pass of this entry ends.</summary>
    public event Action<TrackEntry>? Complete;

    public int TrackIndex { get; }

    public SkeletalAnimation Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds after the previous entry's end (or, on an empty track, after being queued) before it starts.</summary>
    public float Delay { get; }

    /// <summary>Seconds played so far, scaled by both time scales; setting it moves the playhead (no events are raised).</summary>
    public float TrackTime { get; set; }

    /// <summary>Speed of this entry alone, multiplied by the state's time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds over which this entry blends in over the one it replaced.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of the mix that have passed.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The entry this one blends in over while its mix lasts; null otherwise.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued to play after this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>Passes finished so far.</summary>
    public int CompletedPasses { get; private set; }

    /// <summary>True while the entry waits for its delay on an empty track.</summary>
    public bool IsWaiting => DelayLeft > 0f;

    internal float DelayLeft { get; set; }

    /// <summary>The previous entry's track time at which this queued entry takes over.</summary>
    internal float StartsAt { get; set; }

    /// <summary>Advances the track time and raises <see cref="Complete"/> for every pass ended; answers the passes ended.</summary>
    internal int Advance(float delta, AnimationState state)
    {
        var before = TrackTime;
        TrackTime += delta;
        var duration = Animation.Duration;
        int ended;
        if (duration <= 0f)
        {
            ended = Loop || CompletedPasses == 0 ? 1 : 0;
        }
        else if (Loop)
        {
            ended = (int)MathF.Floor(TrackTime / duration) - (int)MathF.Floor(before / duration);
        }
        else
        {
            ended = before < duration && TrackTime >= duration ? 1 : 0;
        }
        for (var i = 0; i < ended; i++)
        {
            CompletedPasses++;
            Complete?.Invoke(this);
            state.RaiseComplete(this);
        }
        return ended;
    }
}

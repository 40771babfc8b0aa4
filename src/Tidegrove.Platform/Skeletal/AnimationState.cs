namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// Plays animations of one <see cref="SkeletonData"/> on numbered tracks. Each track plays one entry at a time and may
/// hold a queue of entries to follow it; a new entry blends in over the one it replaces for <see cref="DefaultMix"/>
/// seconds. Higher tracks are applied after lower ones, so they win where both key the same value. Completion events
/// are raised during <see cref="Update"/>, in track order. Steady playback allocates nothing. Main thread.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> m_Tracks = [];

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    /// <summary>Raised on the main thread, inside <see cref="Update"/>, after an entry's own
    /// <see cref="TrackEntry.Complete"/>, each time a pass of any entry ends.</summary>
    public event Action<TrackEntry>? Complete;

    public SkeletonData Data { get; }

    /// <summary>Speed of every track; 0 freezes them all.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds over which an entry blends in over the one it replaces on its track.</summary>
    public float DefaultMix { get; set; } = 0.1f;

    /// <summary>Number of track slots (some may be empty).</summary>
    public int TrackCount => m_Tracks.Count;

    /// <summary>The entry playing on a track, or null.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < m_Tracks.Count ? m_Tracks[trackIndex] : null;

    /// <summary>Plays the animation of that name on the track, replacing its entry and dropping its queue.</summary>
    /// <exception cref="ArgumentException">The data has no animation of that name.</exception>
    public TrackEntry SetAnimation(int trackIndex, string name, bool loop) => SetAnimation(trackIndex, Require(name), loop);

    /// <inheritdoc cref="SetAnimation(int, string, bool)"/>
    public TrackEntry SetAnimation(int trackIndex, SkeletalAnimation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        var entry = new TrackEntry(trackIndex, animation, loop, 0f);
        var current = GetCurrent(trackIndex);
        if (current is not null)
        {
            current.Next = null;
            StartMix(entry, current);
        }
        SetTrack(trackIndex, entry);
        return entry;
    }

    /// <summary>Queues the animation of that name after the last entry of the track, to start
    /// <paramref name="delay"/> seconds after that entry ends (a looping entry: after its first pass); on an empty
    /// track it starts <paramref name="delay"/> seconds from now.</summary>
    /// <exception cref="ArgumentException">The data has no animation of that name.</exception>
    public TrackEntry AddAnimation(int trackIndex, string name, bool loop, float delay) => AddAnimation(trackIndex, Require(name), loop, delay);

    /// <inheritdoc cref="AddAnimation(int, string, bool, float)"/>
    public TrackEntry AddAnimation(int trackIndex, SkeletalAnimation animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        delay = float.IsFinite(delay) ? MathF.Max(0f, delay) : 0f;
        var entry = new TrackEntry(trackIndex, animation, loop, delay);
        var last = GetCurrent(trackIndex);
        if (last is null)
        {
            entry.DelayLeft = delay;
            SetTrack(trackIndex, entry);
            return entry;
        }
        while (last.Next is not null)
        {
            last = last.Next;
        }
        entry.StartsAt = last.Animation.Duration + delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Empties one track: its entry and queue are dropped; the pose they left stays until reposed.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < m_Tracks.Count)
        {
            m_Tracks[trackIndex] = null;
        }
    }

    /// <summary>Empties every track.</summary>
    public void ClearTracks()
    {
        for (var i = 0; i < m_Tracks.Count; i++)
        {
            m_Tracks[i] = null;
        }
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds times <see cref="TimeScale"/>: delays run
    /// down, entries advance, queued entries whose time has come take over, mixes progress.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        if (delta <= 0f || !float.IsFinite(delta))
        {
            return;
        }
        for (var i = 0; i < m_Tracks.Count; i++)
        {
            var entry = m_Tracks[i];
            if (entry is null)
            {
                continue;
            }
            var step = delta;
            if (entry.DelayLeft > 0f)
            {
                entry.DelayLeft -= step;
                if (entry.DelayLeft > 0f)
                {
                    continue;
                }
                step = -entry.DelayLeft;
                entry.DelayLeft = 0f;
            }
            step *= entry.TimeScale;
            if (entry.MixingFrom is { } from)
            {
                from.TrackTime += step;
                entry.MixTime += step;
                if (entry.MixTime >= entry.MixDuration)
                {
                    entry.MixingFrom = null;
                }
            }
            entry.Advance(step, this);
            // An event handler may have replaced or cleared the track.
            while (m_Tracks[i] == entry && entry.Next is { } next && entry.TrackTime >= next.StartsAt)
            {
                var overshoot = entry.TrackTime - next.StartsAt;
                entry.Next = null;
                StartMix(next, entry);
                m_Tracks[i] = next;
                entry = next;
                if (overshoot > 0f)
                {
                    entry.MixTime += overshoot;
                    entry.Advance(overshoot, this);
                }
            }
        }
    }

    /// <summary>Poses the skeleton from every track, lowest first: an entry mixing in is applied over the one it
    /// replaces by the fraction of its mix done. Waiting entries and empty tracks leave the pose as it is.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        for (var i = 0; i < m_Tracks.Count; i++)
        {
            var entry = m_Tracks[i];
            if (entry is null || entry.IsWaiting)
            {
                continue;
            }
            var alpha = 1f;
            if (entry.MixingFrom is { } from)
            {
                from.Animation.Apply(skeleton, from.TrackTime, from.Loop, 1f);
                alpha = entry.MixDuration > 0f ? MathF.Min(1f, entry.MixTime / entry.MixDuration) : 1f;
            }
            entry.Animation.Apply(skeleton, entry.TrackTime, entry.Loop, alpha);
        }
    }

    internal void RaiseComplete(TrackEntry entry) => Complete?.Invoke(entry);

    private void StartMix(TrackEntry entry, TrackEntry from)
    {
        if (DefaultMix <= 0f || from.IsWaiting)
        {
            return;
        }
        from.MixingFrom = null;
        entry.MixingFrom = from;
        entry.MixDuration = DefaultMix;
    }

    private SkeletalAnimation Require(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException("The skeleton \"" + Data.Name + "\" has no animation \"" + name + "\".", nameof(name));

    private void SetTrack(int trackIndex, TrackEntry entry)
    {
        while (m_Tracks.Count <= trackIndex)
        {
            m_Tracks.Add(null);
        }
        m_Tracks[trackIndex] = entry;
    }
}

using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Animation;

/// <summary>
/// Plays one clip on its own object's transform node, advanced by game time each frame: the older, per-object form
/// of animation that screens use for simple loops (a pulsing badge, a bobbing arrow). A non-looping clip stops on its
/// last value. Disabling the component or its object stops it. Main thread only.
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Whether the clip plays by itself each time the component is enabled.</summary>
    public bool PlayAutomatically { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        if (!IsAlive(Clip))
        {
            return false;
        }
        Time = 0f;
        IsPlaying = true;
        Clip.SampleInto(Transform, 0f);
        return true;
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => IsPlaying = false;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (PlayAutomatically)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => IsPlaying = false;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsPlaying || !IsAlive(Clip))
        {
            return;
        }
        Time += GameTime.DeltaTime;
        var length = Clip.Length;
        if (Clip.Loop)
        {
            Clip.SampleInto(Transform, length > 0f ? Time % length : 0f);
            return;
        }
        Clip.SampleInto(Transform, MathF.Min(Time, length));
        if (Time >= length)
        {
            IsPlaying = false;
        }
    }
}

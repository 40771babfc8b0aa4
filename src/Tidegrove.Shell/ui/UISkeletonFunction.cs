using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Skeletal;

namespace Tidegrove.Shell.UI;

/// <summary>
/// A forgiving front end to the skeleton graphic on the same object, for scripts and scenes: plays, queues, freezes
/// and clears animations on tracks, changes skin, colour and speed, and finds bones. Every operation but
/// <see cref="MoveBoo"/> first looks the graphic, its animation state, skeleton and data up when they are still
/// unknown, so it may be called before the graphic was set up; an animation the skeleton lacks is logged, not thrown.
/// Main thread only.
/// </summary>
public class UISkeletonFunction : Behaviour
{
    /// <summary>The skeleton graphic of the object.</summary>
    protected SkeletonGraphic? skeletonGraphic;

    /// <summary>The graphic's animation state.</summary>
    protected AnimationState? state;

    /// <summary>The graphic's skeleton.</summary>
    protected Skeleton? skeleton;

    /// <summary>The skeleton's data: animations and skins by name.</summary>
    protected SkeletonData? data;

    private AnimationState? m_ResumingState;

    /// <summary><c>Play(0, name, true)</c>.</summary>
    public virtual void Idle(string name) => Play(0, name, true);

    /// <summary>Undoes a <see cref="Stop"/> and plays <paramref name="name"/> on track <paramref name="index"/>,
    /// replacing what it played; null when there is no animation state or the skeleton has no such animation.</summary>
    public virtual TrackEntry? Play(int index, string name, bool loop)
    {
        if (!Resume())
        {
            return null;
        }
        try
        {
            return state!.SetAnimation(index, name, loop);
        }
        catch (ArgumentException e)
        {
            ConsoleLog.LogError(e.Message);
            return null;
        }
    }

    /// <summary>Like <see cref="Play"/>, but leaves the track as it was when the skeleton has no animation of that name.</summary>
    public virtual void UnreliablePlay(int index, string name, bool loop)
    {
        if (Resume() && data?.FindAnimation(name) is { } animation)
        {
            state!.SetAnimation(index, animation, loop);
        }
    }

    /// <summary>Queues <paramref name="name"/> on the track after its current entry, starting
    /// <paramref name="delay"/> seconds after that ends; a <see cref="Stop"/> stays in force. Null when there is no
    /// animation state or no such animation.</summary>
    public virtual TrackEntry? Add(int index, string name, bool loop, float delay)
    {
        if (state is null)
        {
            Init();
        }
        if (state is null)
        {
            return null;
        }
        try
        {
            return state.AddAnimation(index, name, loop, delay);
        }
        catch (ArgumentException e)
        {
            ConsoleLog.LogError(e.Message);
            return null;
        }
    }

    /// <summary>Freezes every track (the animation state's time scale becomes 0) until the next play.</summary>
    public virtual void Stop()
    {
        if (state is null)
        {
            Init();
        }
        if (state is not null)
        {
            state.TimeScale = 0f;
        }
    }

    /// <summary>Clears every track for a negative <paramref name="trackIndex"/>, else that track only.</summary>
    public void Clear(int trackIndex)
    {
        if (state is null)
        {
            Init();
        }
        if (trackIndex < 0)
        {
            state?.ClearTracks();
        }
        else
        {
            state?.ClearTrack(trackIndex);
        }
    }

    /// <summary>Applies the data's skin of that name; an unknown name is logged and the skin stays.</summary>
    public virtual void SetSkin(string name)
    {
        if (skeleton is null || data is null)
        {
            Init();
        }
        if (skeleton is null || data is null)
        {
            return;
        }
        if (data.FindSkin(name) is { } skin)
        {
            skeleton.SetSkin(skin);
        }
        else
        {
            ConsoleLog.LogError("The skeleton \"" + data.Name + "\" has no skin \"" + name + "\".");
        }
    }

    /// <summary>Applies <paramref name="newSkin"/> (null: the default skin alone).</summary>
    public virtual void SetSkin(Skin? newSkin)
    {
        if (skeleton is null)
        {
            Init();
        }
        skeleton?.SetSkin(newSkin);
    }

    /// <summary>The skeleton's bone of that name, or null; looks nothing up on demand.</summary>
    public Bone? MoveBoo(string bone) => skeleton?.FindBone(bone);

    /// <summary>Tints the skeleton graphic.</summary>
    public virtual void SetColor(Color color)
    {
        if (skeletonGraphic is null)
        {
            Init();
        }
        if (skeletonGraphic is not null)
        {
            skeletonGraphic.Color = color;
        }
    }

    /// <summary>Sets the graphic's own time scale (apart from the animation state's, which <see cref="Stop"/> uses).</summary>
    public virtual void SetTimeScale(float time)
    {
        if (skeletonGraphic is null)
        {
            Init();
        }
        if (skeletonGraphic is not null)
        {
            skeletonGraphic.TimeScale = time;
        }
    }

    /// <summary>Looks up the graphic of the object (building its skeleton if it has data but was not built yet),
    /// its animation state, skeleton and data.</summary>
    protected virtual void Init()
    {
        skeletonGraphic = GetComponent<SkeletonGraphic>();
        skeletonGraphic?.Initialize(false);
        state = skeletonGraphic?.AnimationState;
        skeleton = skeletonGraphic?.Skeleton;
        data = skeleton?.Data;
    }

    /// <inheritdoc />
    protected override void Awake() => Init();

    /// <summary>Steps shared by both plays: make sure of the state, undo a <see cref="Stop"/>, and have every
    /// completed entry undo one as well. The handler is subscribed once per animation state, however often it plays.</summary>
    private bool Resume()
    {
        if (state is null)
        {
            Init();
        }
        if (state is null)
        {
            return false;
        }
        state.TimeScale = 1f;
        if (m_ResumingState != state)
        {
            m_ResumingState?.Complete -= OnEntryComplete;
            state.Complete += OnEntryComplete;
            m_ResumingState = state;
        }
        return true;
    }

    private void OnEntryComplete(TrackEntry entry)
    {
        if (m_ResumingState is not null)
        {
            m_ResumingState.TimeScale = 1f;
        }
    }
}

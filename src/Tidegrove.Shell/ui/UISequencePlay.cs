using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;
using Tidegrove.Platform.Tweening;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.UI;

/// <summary>
/// Flips through <see cref="Frames"/> on the object's image at <see cref="Framerate"/> frames per second, shaped by
/// <see cref="curve"/> along the sequence, once or in a loop, and raises <see cref="FinishEvent"/> at the end of each
/// pass. At most one frame advances per engine frame. Pausing hides the object; a non-looping pass ends paused on its
/// last frame. Main thread only.
/// </summary>
public class UISequencePlay : Behaviour
{
    /// <summary>The frames, in play order.</summary>
    [Serialized]
    protected List<Sprite>? frames;

    /// <summary>Frames per second; its sign also decides whether <see cref="Stop"/> and <see cref="ResetPlay"/>
    /// rewind to the first or the last frame.</summary>
    [Serialized]
    protected float framerate = 20f;

    /// <summary>True: timed by real time, unaffected by the game's time scale; false: by game time.</summary>
    [Serialized]
    protected bool ignoreTimeScale = true;

    /// <summary>Wrap round at the end instead of stopping.</summary>
    [Serialized]
    protected bool loop = true;

    /// <summary>Multiplier of the frame rate by progress through the sequence (0 to 1); constant 1 by default.</summary>
    public AnimationCurve curve = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));

    /// <summary>Where the frames are shown; found or added when the component starts.</summary>
    public Image? image;

    /// <summary>Index of the frame shown.</summary>
    public int currentFrameIndex;

    /// <summary>Time, in the chosen clock, of the last frame change.</summary>
    public float timer;

    /// <summary>Its sign is the step direction.</summary>
    public float currentFramerate = 20f;

    public bool IsPlay;

    /// <summary>Raised on the main thread each time a pass ends.</summary>
    public event Action? FinishEvent;

    public List<Sprite>? Frames
    {
        get => frames;
        set => frames = value;
    }

    public float Framerate
    {
        get => framerate;
        set => framerate = value;
    }

    public bool IgnoreTimeScale
    {
        get => ignoreTimeScale;
        set => ignoreTimeScale = value;
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Plays on and shows the object.</summary>
    public void Play()
    {
        IsPlay = true;
        SceneObject.SetActive(true);
    }

    /// <summary>Stops advancing and hides the object.</summary>
    public void Pause()
    {
        IsPlay = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Pauses and rewinds (to the last frame when <see cref="Framerate"/> is negative).</summary>
    public void Stop()
    {
        Pause();
        currentFrameIndex = RewindIndex();
    }

    /// <summary>Rewinds (to the last frame when <see cref="Framerate"/> is negative) and plays.</summary>
    public void ResetPlay()
    {
        currentFrameIndex = RewindIndex();
        Play();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        image = GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        SceneObject.SetActive(false);
        Play();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsPlay)
        {
            return;
        }
        if (frames is not { Count: > 0 } list)
        {
            Pause();
            return;
        }
        var rate = curve.Evaluate((float)currentFrameIndex / list.Count) * framerate;
        if (rate == 0f)
        {
            return;
        }
        var now = Now();
        if (now - timer > MathF.Abs(1f / rate))
        {
            Advance(list, now);
        }
    }

    private void Advance(List<Sprite> list, float now)
    {
        var count = list.Count;
        var next = currentFrameIndex + (currentFramerate >= 0f ? 1 : -1);
        if (next < 0 || next >= count)
        {
            FinishEvent?.Invoke();
            if (!loop)
            {
                currentFrameIndex = Math.Clamp(currentFrameIndex, 0, count - 1);
                Pause();
                return;
            }
            next = next >= count ? 0 : count - 1;
        }
        currentFrameIndex = next;
        if (image is not null)
        {
            image.Sprite = list[next];
            image.SetNativeSize();
        }
        timer = now;
    }

    private float Now() => ignoreTimeScale ? GameTime.RealtimeSinceStartup : GameTime.Time;

    private int RewindIndex() => framerate < 0f && frames is { Count: > 0 } list ? list.Count - 1 : 0;
}

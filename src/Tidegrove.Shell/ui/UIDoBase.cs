using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;

namespace Tidegrove.Shell.UI;

/// <summary>
/// The settings and state every tween component shares: each time its object is shown it puts its property back to
/// the value recorded at creation and tweens it to the target; each time the object is hidden it stops that tween
/// (the next showing starts a new one from the recorded value). Main thread only.
/// </summary>
public abstract class UIDoBase : Behaviour
{
    /// <summary>Seconds before the tween starts.</summary>
    public float DelayTime;

    /// <summary>Seconds of one pass.</summary>
    public float TargetTime;

    /// <summary>Number of passes; -1 repeats until the object is hidden.</summary>
    public int Loop = 1;

    /// <summary>How passes follow each other.</summary>
    public LoopType LoopType = LoopType.Yoyo;

    /// <summary>Easing of each pass.</summary>
    public Ease EaseType = Ease.Linear;

    /// <summary>The running tween; null while idle.</summary>
    protected Tween? DoControl;

    /// <summary>The object's local position at creation.</summary>
    protected Vector3 LocalPositionOrgV3;

    /// <summary>The object's local rotation at creation, as Euler angles.</summary>
    protected Vector3 LocalRotationOrgV3;

    /// <summary>The object's local scale at creation.</summary>
    protected Vector3 LocalScaleOrgV3;

    /// <inheritdoc />
    protected override void Awake()
    {
        LocalPositionOrgV3 = Transform.LocalPosition;
        LocalRotationOrgV3 = Transform.LocalEulerAngles;
        LocalScaleOrgV3 = Transform.LocalScale;
    }

    /// <inheritdoc />
    protected override void OnDisable() => StopControl();

    /// <summary>Ends the running tween where it is and forgets it. A stopped tween is never resumed, so it is killed
    /// rather than left paused in the tween list for the life of the program.</summary>
    protected void StopControl()
    {
        DoControl?.Kill();
        DoControl = null;
    }

    /// <summary>Applies the delay, passes, loop kind and easing of the settings to <paramref name="tween"/>.</summary>
    protected Tween Configure(Tween tween) =>
        tween.SetDelay(DelayTime).SetLoops(Loop, LoopType).SetEase(EaseType).SetTarget(this);
}

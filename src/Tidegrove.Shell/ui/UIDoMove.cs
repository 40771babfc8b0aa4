using System.Numerics;
using Tidegrove.Platform.Tweening;

namespace Tidegrove.Shell.UI;

/// <summary>Slides the object's local position from where it was at creation to <see cref="LocalTrgV3"/> each time
/// it is shown (while <see cref="IsPlay"/>). Main thread only.</summary>
public class UIDoMove : UIDoBase
{
    /// <summary>The local position tweened to.</summary>
    public Vector3 LocalTrgV3;

    /// <summary>False: showing the object changes nothing.</summary>
    public bool IsPlay = true;

    /// <summary>Replaces the running tween at once: jumps to <paramref name="localpos"/> and tweens to
    /// <paramref name="taglocalpos"/> over <see cref="UIDoBase.TargetTime"/>, with the passes and loop kind of the
    /// settings but no delay and the tweening layer's default easing.</summary>
    public void Play(Vector3 localpos, Vector3 taglocalpos)
    {
        StopControl();
        Transform.LocalPosition = localpos;
        DoControl = MovePosition(taglocalpos).SetLoops(Loop, LoopType).SetTarget(this);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (!IsPlay)
        {
            return;
        }
        Transform.LocalPosition = LocalPositionOrgV3;
        if (DoControl is not null)
        {
            return;
        }
        DoControl = Configure(MovePosition(LocalTrgV3));
    }

    private Tween MovePosition(Vector3 target) =>
        Tweens.To(() => Transform.LocalPosition, value => Transform.LocalPosition = value, target, TargetTime);
}

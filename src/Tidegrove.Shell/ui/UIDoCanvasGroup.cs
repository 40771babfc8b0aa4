using Tidegrove.Platform.UI;
using Tidegrove.Shell.Util;

namespace Tidegrove.Shell.UI;

/// <summary>Fades the object's canvas group in from 0 to 1 each time it is shown (while <see cref="IsPlay"/>), after
/// <see cref="UIDoBase.DelayTime"/>, over <see cref="UIDoBase.TargetTime"/>, with the delayed float tween of the
/// shell utilities: its loop and easing settings do not apply. Main thread only.</summary>
public class UIDoCanvasGroup : UIDoBase
{
    /// <summary>False: showing the object changes nothing.</summary>
    public bool IsPlay = true;

    /// <summary>The object's canvas group, found at creation.</summary>
    protected CanvasGroup? m_GanvasGroup;

    /// <inheritdoc />
    protected override void Awake() => m_GanvasGroup = GetComponent<CanvasGroup>();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (!IsPlay || m_GanvasGroup is not { } group)
        {
            return;
        }
        group.Alpha = 0f;
        if (DoControl is not null)
        {
            return;
        }
        DoControl = MainUtils.TweenDelay(0f, 1f, TargetTime, DelayTime, null, value => group.Alpha = value).SetTarget(this);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (m_GanvasGroup is not null)
        {
            StopControl();
        }
    }
}

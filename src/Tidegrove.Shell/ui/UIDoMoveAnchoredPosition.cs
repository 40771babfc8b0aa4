using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;

namespace Tidegrove.Shell.UI;

/// <summary>Slides the anchored position of the object's rectangle node from where it was at creation to
/// <see cref="LocalTrgV2"/> each time it is shown (while <see cref="IsPlay"/>). Main thread only.</summary>
public class UIDoMoveAnchoredPosition : UIDoBase
{
    /// <summary>The anchored position tweened to.</summary>
    public Vector2 LocalTrgV2;

    /// <summary>False: showing the object changes nothing.</summary>
    public bool IsPlay = true;

    /// <summary>The object's own rectangle node; null on an object outside a canvas.</summary>
    protected RectNode? m_RectNode;

    /// <summary>The anchored position at creation.</summary>
    protected Vector2 LocalPositionOrgV2;

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        m_RectNode = Transform as RectNode;
        LocalPositionOrgV2 = m_RectNode?.AnchoredPosition ?? Vector2.Zero;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (!IsPlay || m_RectNode is not { } rect)
        {
            return;
        }
        rect.AnchoredPosition = LocalPositionOrgV2;
        if (DoControl is not null)
        {
            return;
        }
        DoControl = Configure(Tweens.To(() => rect.AnchoredPosition, value => rect.AnchoredPosition = value, LocalTrgV2, TargetTime));
    }
}

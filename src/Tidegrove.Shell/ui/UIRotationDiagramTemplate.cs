using System.Collections;
using System.Numerics;
using Tidegrove.Platform.Routines;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.UI;

/// <summary>
/// One panel of a <see cref="UIRotationDiagram"/>: remembers its ring place, glides to a place, and turns a
/// horizontal drag on it into one turn of the carousel when the drag ends. Main thread only.
/// </summary>
public class UIRotationDiagramTemplate : Behaviour, IInitializePotentialDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The ring place the panel occupies (0 = centre).</summary>
    public int m_PosId;

    private float m_OffsetX;
    private float m_AniTime = 0.5f;
    private Action<float>? m_MoveAction;
    private Action<PointerEventData>? m_DownAction;
    private RectNode? m_RectNode;

    /// <summary>This panel's own rectangle node.</summary>
    public RectNode m_Rect => m_RectNode ??= (RectNode)Transform;

    /// <summary>Seconds a glide takes.</summary>
    public float AniTime => m_AniTime;

    /// <summary>Stores the carousel's turn and the pointer-down callback.</summary>
    public void AddMoveListener(Action<float>? onMove, Action<PointerEventData>? action)
    {
        m_MoveAction = onMove;
        m_DownAction = action;
    }

    /// <summary>Shows the panel and moves it one place on (<paramref name="symbol"/> +1) or back (−1) on a ring
    /// of <paramref name="totalItemNum"/> places.</summary>
    public void ChangeId(int symbol, int totalItemNum)
    {
        SceneObject.SetActive(true);
        var place = m_PosId + symbol;
        if (place < 0)
        {
            place += totalItemNum;
        }
        m_PosId = place % totalItemNum;
    }

    /// <summary>Glides and scales to <paramref name="data"/>; halfway through the glide takes the place's drawing
    /// order and, off the centre, hides the panel.</summary>
    public void SetPosData(ItemPosData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // A new glide replaces the one under way instead of fighting it.
        Tweens.Kill(this);
        var rect = m_Rect;
        Tweens.To(() => rect.AnchoredPosition, value => rect.AnchoredPosition = value, new Vector2(data.X, 0f), m_AniTime).SetTarget(this);
        Tweens.To(() => rect.LocalScale, value => rect.LocalScale = value, new Vector3(data.ScaleTimes), m_AniTime).SetTarget(this);
        StartRoutine(Settle(data));
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => m_DownAction?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => m_OffsetX += eventData.Delta.X;

    public void OnEndDrag(PointerEventData eventData)
    {
        m_MoveAction?.Invoke(m_OffsetX);
        m_OffsetX = 0f;
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        base.OnDestroy();
    }

    private IEnumerator Settle(ItemPosData data)
    {
        yield return new WaitSeconds(m_AniTime * 0.5f);
        Transform.SetSiblingIndex(data.Order);
        if (m_PosId != 0)
        {
            SceneObject.SetActive(false);
        }
    }
}

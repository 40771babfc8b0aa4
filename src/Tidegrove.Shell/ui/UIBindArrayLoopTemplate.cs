using System.Numerics;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.UI;

/// <summary>
/// One item of a <see cref="UIBindArrayLoop"/> (and its template): knows the data index it shows, places itself
/// in the content for that index and, on every scroll event, moves to the index of its pool slot that lies in the
/// visible window. Main thread only.
/// </summary>
public class UIBindArrayLoopTemplate : Behaviour
{
    /// <summary>The data index this item shows; −1 before its first binding.</summary>
    public int m_Id = -1;

    private bool m_WideOrHigh;
    private float m_TopX;
    private float m_OffsetX;
    private float m_TopY;
    private float m_OffsetY;
    private RectNode? m_Content;
    private int m_ItemCount;
    private RectNode? m_Rect;
    private Func<int, UIBindArrayLoopModel?>? m_GetData;
    private Action<int, SceneObject, UIBindArrayLoopModel>? m_Action;

    /// <summary>Binds the item to <paramref name="id"/> as slot <paramref name="id"/> of a pool of
    /// <paramref name="ItemCount"/> items, with the spacing settings of <paramref name="arrayLoop"/>.</summary>
    public void Init(int id, int ItemCount, UIBindArrayLoop arrayLoop, Action<int, SceneObject, UIBindArrayLoopModel> action)
    {
        ArgumentNullException.ThrowIfNull(arrayLoop);
        m_Action = action;
        m_Id = -1;
        m_Content = Transform.Parent as RectNode;
        m_Rect = Transform as RectNode;
        m_ItemCount = ItemCount;
        m_WideOrHigh = arrayLoop.WideOrHigh;
        m_TopX = arrayLoop.TopX;
        m_OffsetX = arrayLoop.OffsetX;
        m_TopY = arrayLoop.TopY;
        m_OffsetY = arrayLoop.OffsetY;
        ChangeId(id);
    }

    /// <summary>Replaces the element lookup; a null answer means there is no element at that index.</summary>
    public void AddGetDataListener(Func<int, UIBindArrayLoopModel?> getData) => m_GetData = getData;

    /// <summary>
    /// The recycling decision: an item outside the visible window moves to the index of its slot that lies in the
    /// window, or, where the data ends before that index, to the last index of its slot that has data; one
    /// rebinding however far the content moved since the last event.
    /// </summary>
    public void OnValueChange()
    {
        if (m_ItemCount <= 0)
        {
            return;
        }
        UpdateIdRange(out var startId, out var endId);
        if (m_Id >= startId && m_Id <= endId)
        {
            return;
        }
        // The index in [startId, endId] congruent to m_Id, then back toward m_Id while there is no data there.
        var step = m_Id < startId ? -m_ItemCount : m_ItemCount;
        var target = startId + (((m_Id - startId) % m_ItemCount) + m_ItemCount) % m_ItemCount;
        while (target != m_Id && m_GetData?.Invoke(target) == null)
        {
            target += step;
        }
        ChangeId(target);
    }

    private void ChangeId(int id)
    {
        if (id == m_Id)
        {
            return;
        }
        var model = m_GetData?.Invoke(id);
        if (model == null)
        {
            return;
        }
        m_Id = id;
        SetPos();
        m_Action!(m_Id, SceneObject, model);
    }

    private void SetPos()
    {
        if (m_Rect == null)
        {
            return;
        }
        var size = m_Rect.Size;
        m_Rect.AnchoredPosition = m_WideOrHigh
            ? new Vector2(m_TopX + (size.X + m_OffsetX) * m_Id, 0f)
            : new Vector2(0f, -m_TopY - (size.Y + m_OffsetY) * m_Id);
    }

    private void UpdateIdRange(out int startId, out int endId)
    {
        var position = m_Content?.AnchoredPosition ?? Vector2.Zero;
        var size = m_Rect?.Size ?? Vector2.Zero;
        var scrolled = m_WideOrHigh ? -position.X : position.Y;
        var step = m_WideOrHigh ? size.X + m_OffsetX : size.Y + m_OffsetY;
        startId = step > 0f ? (int)MathF.Floor(scrolled / step) : 0;
        endId = startId + m_ItemCount - 1;
    }
}

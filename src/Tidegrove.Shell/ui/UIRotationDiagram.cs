using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.UI;

/// <summary>
/// A three-panel carousel: the panels (the first three children, each with a <see cref="UIRotationDiagramTemplate"/>)
/// stand on a ring seen from the front, one in the centre at <see cref="ScaleTimesMax"/> and two at the sides,
/// smaller. A horizontal swipe on a panel turns the ring one place in the swipe's direction; the panels glide and
/// scale to their places, the centre one is put on top, and a quarter of a glide later the side panels are hidden,
/// so at rest only the centre panel shows. Anchored x = 0 must be the carousel's centre. Main thread only.
/// </summary>
public class UIRotationDiagram : Behaviour
{
    private const string RatioOutOfRange = "当前比例必须是0-1的值";

    /// <summary>Spacing added to the panel width when the ring's length is computed.</summary>
    public float Offset;

    /// <summary>Scale of a panel at the back of the ring.</summary>
    public float ScaleTimesMin;

    /// <summary>Scale of the panel in front.</summary>
    public float ScaleTimesMax;

    /// <summary>Called after each turn.</summary>
    public Action? RotationDiagramAction;

    /// <summary>Called when a pointer goes down on a panel.</summary>
    public Action<PointerEventData>? RotationDownAction;

    private readonly List<ItemPosData> m_ItemDatas = [];
    private readonly List<UIRotationDiagramTemplate> m_Items = [];
    private Action<float>? m_Change;

    /// <summary>The ring places, by place number.</summary>
    public IReadOnlyList<ItemPosData> Places => m_ItemDatas;

    /// <summary>
    /// Stores the callbacks, takes the panels of the first three children, lays out the ring and sends panel i to
    /// place i. Calling it again starts over from the children as they are.
    /// </summary>
    public List<UIRotationDiagramTemplate> RotationDiagramInit(Action? diagram, Action<PointerEventData>? down)
    {
        RotationDiagramAction = diagram;
        RotationDownAction = down;
        m_Items.Clear();
        m_ItemDatas.Clear();
        m_Change ??= Change;
        for (var i = 0; i < 3; i++)
        {
            var item = Transform.GetChild(i).SceneObject.GetComponent<UIRotationDiagramTemplate>()
                ?? throw new InvalidOperationException($"{Name}: child {i} has no carousel panel");
            item.AddMoveListener(m_Change, RotationDownAction);
            // A second call finds the side panels hidden; each glides to its new place shown, as in a turn.
            item.SceneObject.SetActive(true);
            m_Items.Add(item);
        }
        CalulateData();
        SetItemData();
        return m_Items;
    }

    /// <summary>The scale at ring position <paramref name="radio"/> (0 front, 0.5 back, 1 front again): linear from
    /// <paramref name="max"/> at the front to <paramref name="min"/> at the back; 0 (and an error logged) outside [0, 1].</summary>
    public float GetScaleTimes(float radio, float max, float min)
    {
        if (radio > 1f || radio < 0f)
        {
            ConsoleLog.LogError(RatioOutOfRange);
            return 0f;
        }
        var span = 2f * (max - min);
        return radio < 0.5f ? max - span * radio : max - span * (1f - radio);
    }

    private float GetX(float radio, float length)
    {
        if (radio > 1f || radio < 0f)
        {
            ConsoleLog.LogError(RatioOutOfRange);
            return 0f;
        }
        if (radio < 0.25f)
        {
            return radio * length;
        }
        return radio < 0.75f ? (0.5f - radio) * length : (radio - 1f) * length;
    }

    private void CalulateData()
    {
        var count = m_Items.Count;
        var width = m_Items[0].m_Rect.SizeDelta.X;
        var length = (width + Offset) * count;
        var radio = 0f;
        for (var i = 0; i < count; i++)
        {
            m_Items[i].m_PosId = i;
            m_ItemDatas.Add(new ItemPosData { X = GetX(radio, length), ScaleTimes = GetScaleTimes(radio, ScaleTimesMax, ScaleTimesMin) });
            radio += 1f / count;
        }
        // Smaller places draw first; among equal scales the lower place number first (a stable ranking).
        var ranking = new ItemData[count];
        for (var i = 0; i < count; i++)
        {
            ranking[i].PosId = i;
        }
        var ranked = ranking.OrderBy(item => m_ItemDatas[item.PosId].ScaleTimes).ToArray();
        for (var rank = 0; rank < ranked.Length; rank++)
        {
            m_ItemDatas[ranked[rank].PosId].Order = rank;
        }
    }

    private void SetItemData()
    {
        for (var i = 0; i < m_Items.Count; i++)
        {
            m_Items[i].SetPosData(m_ItemDatas[i]);
        }
    }

    /// <summary>One turn: +1 (to the right) for a positive net drag, else −1.</summary>
    private void Change(float offsetX)
    {
        var step = offsetX > 0f ? 1 : -1;
        foreach (var item in m_Items)
        {
            item.ChangeId(step, m_Items.Count);
        }
        foreach (var item in m_Items)
        {
            item.SetPosData(m_ItemDatas[item.m_PosId]);
        }
        RotationDiagramAction?.Invoke();
    }
}

using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.UI;

/// <summary>
/// Shows a long array of data in a scroll view with only as many item objects as fit in the view plus one: a
/// horizontal row (<see cref="WideOrHigh"/> true) or a vertical column. When the view scrolls, an item that leaves
/// the visible window moves to the other side and is bound to the element of its new index through the
/// script's callback, so item k always shows an index i with i mod pool size = k. The item template must be the
/// first child of the scroll view's content, anchored at the content's leading edge. Main thread only.
/// </summary>
public class UIBindArrayLoop : Behaviour
{
    /// <summary>True: a row (items advance along +x); false: a column (items advance along −y).</summary>
    public bool WideOrHigh;

    /// <summary>Space before the first item of a row.</summary>
    public float TopX;

    /// <summary>Space above the first item of a column.</summary>
    public float TopY;

    /// <summary>Gap between neighbouring items of a row.</summary>
    public float OffsetX;

    /// <summary>Gap between neighbouring items of a column.</summary>
    public float OffsetY;

    /// <summary>The scroll view on this object; found again when the list is created.</summary>
    public ScrollView? m_Scrollrect;

    /// <summary>The item template, first child of the content; hidden when the list is created.</summary>
    public UIBindArrayLoopTemplate? m_Item;

    [Serialized]
    private float m_ItemWide;

    [Serialized]
    private float m_ItemHigh;

    private RectNode? m_Content;
    private UIBindArrayLoopTemplate[] m_Items = [];
    private UIBindArrayLoopModel[] m_ItemModels = [];
    private Action<int, SceneObject, UIBindArrayLoopModel>? m_Action;
    private Action<Vector2>? m_ValueChange;
    private Func<int, UIBindArrayLoopModel?>? m_GetModel;

    /// <summary>Width of the item template, measured when the list was created.</summary>
    public float ItemWide => m_ItemWide;

    /// <summary>Height of the item template, measured when the list was created.</summary>
    public float ItemHigh => m_ItemHigh;

    /// <summary>The live items, in creation order (item k shows the indices congruent to k).</summary>
    public IReadOnlyList<UIBindArrayLoopTemplate> Items => m_Items;

    /// <summary>
    /// (Re)builds the list over <paramref name="models"/>: scrolls to the start, drops every listener added to the
    /// scroll view's value-changed event at run time (by anyone), sizes the content, destroys the previous items
    /// and makes a new pool bound to indices 0 … n − 1, calling <paramref name="action"/> once per item in index
    /// order; later scrolling calls it again for each item that moves.
    /// </summary>
    public void Init(UIBindArrayLoopModel[] models, Action<int, SceneObject, UIBindArrayLoopModel> action)
    {
        ArgumentNullException.ThrowIfNull(models);
        ArgumentNullException.ThrowIfNull(action);
        if (!IsAlive(m_Scrollrect) || !IsAlive(m_Item))
        {
            throw new InvalidOperationException($"{Name}: the recycling list needs a scroll view with a content and an item template");
        }
        m_Scrollrect.HorizontalNormalizedPosition = 0f;
        m_Scrollrect.VerticalNormalizedPosition = 1f;
        m_Scrollrect.StopMovement();
        m_Scrollrect.OnValueChanged.RemoveAllListeners();
        m_ItemModels = models;
        m_Action = action;
        SetContentSize(models.Length);
        var count = GetShowItemNum();
        SpwanItem(count, m_Item.SceneObject);
        m_Scrollrect.OnValueChanged.AddListener(m_ValueChange ??= ValueChange);
    }

    /// <summary>The array given to the last <see cref="Init"/>.</summary>
    public UIBindArrayLoopModel[] GetModels() => m_ItemModels;

    /// <summary>True when some live item is bound to data index <paramref name="index"/>.</summary>
    public bool GetTemplates(int index)
    {
        foreach (var item in m_Items)
        {
            if (item.m_Id == index)
            {
                return true;
            }
        }
        return false;
    }

    protected override void Awake()
    {
        m_Scrollrect = GetComponent<ScrollView>();
        m_Content = m_Scrollrect?.Content;
        if (IsAlive(m_Item))
        {
            m_Item.SceneObject.SetActive(false);
            if (m_Item.Transform is RectNode rect)
            {
                var size = rect.Size;
                m_ItemWide = size.X;
                m_ItemHigh = size.Y;
            }
        }
    }

    private UIBindArrayLoopModel? GetModel(int index) => index < 0 || index >= m_ItemModels.Length ? null : m_ItemModels[index];

    private void SetContentSize(int count)
    {
        if (!IsAlive(m_Content))
        {
            return;
        }
        var size = m_Content.SizeDelta;
        m_Content.SizeDelta = WideOrHigh
            ? new Vector2(TopX + m_ItemWide * count + OffsetX * (count - 1), size.Y)
            : new Vector2(size.X, TopY + m_ItemHigh * count + OffsetY * (count - 1));
    }

    private int GetShowItemNum()
    {
        var visible = Transform is RectNode rect ? (WideOrHigh ? rect.Size.X : rect.Size.Y) : 0f;
        var step = WideOrHigh ? m_ItemWide + OffsetX : m_ItemHigh + OffsetY;
        var fit = step > 0f ? (int)MathF.Ceiling(visible / step) + 1 : 1;
        return Math.Min(fit, m_ItemModels.Length);
    }

    private void SpwanItem(int num, SceneObject template)
    {
        m_Items = new UIBindArrayLoopTemplate[num];
        var content = template.Transform.Parent!;
        for (var i = content.ChildCount - 1; i >= 1; i--)
        {
            // Gone at once, so that the new pool is the content's only items from here on.
            SceneObject.DestroyImmediate(content.GetChild(i).SceneObject);
        }
        m_GetModel ??= GetModel;
        for (var id = 0; id < num; id++)
        {
            var copy = SceneObject.Instantiate(template, content);
            copy.SetActive(true);
            var item = copy.GetComponent<UIBindArrayLoopTemplate>()!;
            item.AddGetDataListener(m_GetModel);
            item.Init(id, num, this, m_Action!);
            m_Items[id] = item;
        }
    }

    private void ValueChange(Vector2 position)
    {
        foreach (var item in m_Items)
        {
            item.OnValueChange();
        }
    }
}

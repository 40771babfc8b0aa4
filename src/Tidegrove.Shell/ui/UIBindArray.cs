using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Util;

namespace Tidegrove.Shell.UI;

/// <summary>
/// Turns one hidden template child into numbered copies under the same parent, for short lists whose items all
/// exist at once (the server picker, script screens). Items are made on demand, kept by index (from 1) and never
/// destroyed; a request for N items shows 1 … N and hides the ones after. The template is expected to be the first
/// child, so that item k sits at sibling index k. Main thread only.
/// </summary>
public class UIBindArray : Behaviour
{
    /// <summary>The count of the last <see cref="Dup"/>.</summary>
    public int ArrayCount;

    /// <summary>The template item; hidden when this component is created.</summary>
    public UIBindArrayTemplate? m_Template;

    /// <summary>The items by index.</summary>
    public Dictionary<int, UIBindArrayTemplate> m_DicTemplate = [];

    /// <summary>Shows items 1 … <paramref name="index"/>, handing each to <paramref name="action"/> in order, and
    /// hides the items after it up to the first index never made.</summary>
    public void Dup(int index, Action<int, UIBindArrayTemplate>? action)
    {
        ArrayCount = index;
        for (var i = 1; i <= index; i++)
        {
            var item = Gen(i);
            action?.Invoke(i, item);
        }
        for (var i = index + 1; ; i++)
        {
            var item = Get(i);
            if (!IsAlive(item))
            {
                break;
            }
            item.SceneObject.SetActive(false);
        }
    }

    /// <summary>Item <paramref name="index"/>, made from the template when it does not exist, activated.</summary>
    public UIBindArrayTemplate Gen(int index)
    {
        var item = Get(index);
        if (!IsAlive(item))
        {
            if (!IsAlive(m_Template))
            {
                throw new InvalidOperationException($"{Name}: the bound array has no template");
            }
            var copy = Tool.Child(Transform, m_Template.SceneObject, m_Template.Name + index, 0);
            item = copy.GetComponent<UIBindArrayTemplate>()!;
            m_DicTemplate[index] = item;
        }
        item.SceneObject.SetActive(true);
        return item;
    }

    /// <summary>The item of <paramref name="index"/> if it was ever made (it may have been destroyed since).</summary>
    public UIBindArrayTemplate? Get(int index) => m_DicTemplate.TryGetValue(index, out var item) ? item : null;

    /// <summary>The index of the item that holds <paramref name="obj"/>, or 0.</summary>
    public int Getindex(SceneObject? obj)
    {
        if (!IsAlive(obj))
        {
            return 0;
        }
        var child = Tool.FindAncestor(obj.Transform, Transform, 1);
        return child != null ? child.SiblingIndex : 0;
    }

    /// <summary>The item that holds <paramref name="go"/>, or null.</summary>
    public UIBindArrayTemplate? DicFind(SceneObject? go)
    {
        var index = Getindex(go);
        return index != 0 ? Get(index) : null;
    }

    /// <summary>Shows or hides an existing item; index 0 and indices without an item are ignored.</summary>
    public void Setactive(int index, bool active)
    {
        if (index == 0)
        {
            return;
        }
        var item = Get(index);
        if (IsAlive(item))
        {
            item.SceneObject.SetActive(active);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsAlive(m_Template))
        {
            m_Template.SceneObject.SetActive(false);
        }
    }
}

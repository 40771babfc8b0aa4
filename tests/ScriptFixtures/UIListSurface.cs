/*
 * Binds the calls scripts make on the loop list and the pointer callbacks, so that a changed
 * signature breaks compilation or JIT. The two methods share nothing and take their components as
 * parameters, and the values they compute only give each member a typed use.
 */
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.ScriptHost;
using Tidegrove.Shell.UI;

namespace ScriptApiSurface;

/// <summary>
/// Touches the members of the recycling list, its element adaptors and the interaction components that scripts
/// are built against. Never run: compiled inside a script domain by the surface test.
/// </summary>
public static class UIListSurface
{
    public static bool RecyclingList(UIBindArrayLoop list, UIBindArrayLoopModelAdapter.Adaptor element, Comparison<UIBindArrayLoopModelAdapter.Adaptor> order)
    {
        var elements = new List<UIBindArrayLoopModelAdapter.Adaptor>();
        elements.Add(element);
        elements.Add(new UIBindArrayLoopModelAdapter.Adaptor());
        elements.Sort(order);
        // Two adaptors were added, so one remains; that matches the single model expected from
        // GetModels below.
        elements.RemoveAt(elements.Count - 1);
        var first = elements[0];
        // The cast yields null, not an exception, when the script instance is no ScrollView.
        list.m_Scrollrect = list.m_Scrollrect ?? first.ILInstance as ScrollView;
        list.Init(elements.ToArray(), (index, item, model) => item.SetActive(index >= 0 && model != null));
        return list.GetModels().Length == 1 && list.GetTemplates(0) && new UIBindArrayLoopModel() != null;
    }

    public static void Interaction(UIInteractionHandler handler, UIIslandGrouping grouping, PointerEventData pointer, Action<PointerEventData> callback)
    {
        handler.m_OnPointerClick = callback;
        // This callback takes no pointer data, unlike the others, and the lambda captures the
        // grouping.
        handler.m_OnDoubleClick = () => grouping.GroupIndex++;
        handler.m_OnInitializePotentialDrag = handler.m_OnPointerClick;
        handler.m_OnPointerDown = callback;
        handler.m_OnPointerUp = callback;
        handler.m_OnBeginDrag = callback;
        handler.m_OnDrag = callback;
        handler.m_OnEndDrag = callback;
        handler.OnEndDrag(pointer);
        grouping.GroupIndex = grouping.GroupIndex + 1;
    }
}

/*
 * Checks how a UIBindArray fills a list with numbered copies of one hidden template, and how it
 * reuses, hides, remakes and finds them. xUnit builds a new instance for each test, so no array
 * state passes from one test to the next. Tests call Dup or Gen, then read the items back by
 * number or as one compact string of the array's dictionary. Item numbers start at 1, while the
 * template stays as child 0.
 */
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.UI;

namespace Tidegrove.Shell.Tests.UI;

public sealed class UIBindArrayTests : ShellEngineFixture
{
    private readonly UIBindArray m_Array;
    private readonly UIBindArrayTemplate m_Template;

    public UIBindArrayTests()
    {
        // Built inactive and then shown, as screens are, so the array's creation step sees its template.
        var list = new SceneObject("list");
        list.SetActive(false);
        var template = new SceneObject("Cell", list.Transform);
        new SceneObject("label", template.Transform);
        m_Template = template.AddComponent<UIBindArrayTemplate>();
        m_Array = list.AddComponent<UIBindArray>();
        m_Array.m_Template = m_Template;
        list.SetActive(true);
    }

    /// <summary>
    /// Sorted by key, so dictionary order doesn't matter. The suffix + means active, - hidden and x
    /// destroyed; a number that is absent has no entry.
    /// </summary>
    private string Shown() => string.Join(",", m_Array.m_DicTemplate.OrderBy(p => p.Key)
        .Select(p => SceneObject.IsAlive(p.Value) ? $"{p.Key}{(p.Value.SceneObject.ActiveSelf ? "+" : "-")}" : $"{p.Key}x"));

    [Fact]
    public void TheTemplateIsHiddenAndItemsAreNumberedCopiesInSiblingOrder()
    {
        var seen = new List<int>();
        m_Array.Dup(3, (i, item) => seen.Add(i));
        Assert.False(m_Template.SceneObject.ActiveSelf);
        Assert.Equal([1, 2, 3], seen);
        Assert.Equal(3, m_Array.ArrayCount);
        for (var i = 1; i <= 3; i++)
        {
            var item = m_Array.Get(i)!;
            Assert.Equal("Cell" + i, item.Name);
            Assert.Equal(i, item.Transform.SiblingIndex);
            Assert.NotNull(item.Transform.Find("label"));
        }
    }

    [Fact]
    public void ItemsAreKeptAndReusedAcrossCounts()
    {
        m_Array.Dup(5, null);
        var third = m_Array.Get(3);
        m_Array.Dup(2, null);
        Assert.Equal("1+,2+,3-,4-,5-", Shown());
        m_Array.Dup(4, null);
        Assert.Equal("1+,2+,3+,4+,5-", Shown());
        Assert.Same(third, m_Array.Get(3));
        // Five items plus the template: the drop to 2 hid items 3 to 5 without destroying them, so
        // going back to 4 added no children.
        Assert.Equal(6, m_Array.Transform.ChildCount);
        m_Array.Dup(0, (_, _) => Assert.Fail("no item is handed out for a count of 0"));
        Assert.Equal("1-,2-,3-,4-,5-", Shown());
    }

    [Fact]
    public void HidingStopsAtTheFirstMissingIndex()
    {
        m_Array.Dup(3, null);
        // Makes item 5 alone and leaves a gap at 4. Dup(2) then hides from 3 upward, finds no 4
        // and stops, so 5 stays shown.
        m_Array.Gen(5);
        m_Array.Dup(2, null);
        Assert.Equal("1+,2+,3-,5+", Shown());
    }

    [Fact]
    public void AnItemDestroyedBehindTheArraysBackIsMadeAgain()
    {
        m_Array.Dup(2, null);
        var old = m_Array.Get(2)!;
        // Destroyed without a call to the array, so Gen(2) has to notice that its item is dead
        // instead of handing it out again.
        SceneObject.DestroyImmediate(old.SceneObject);
        var remade = m_Array.Gen(2);
        Assert.NotSame(old, remade);
        Assert.Same(remade, m_Array.Get(2));
        Assert.True(remade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void IndexLookupsFindTheItemThatHoldsAnObject()
    {
        m_Array.Dup(3, null);
        // Two levels below item 3, so the lookup has to climb past the label to reach the item.
        var deep = new SceneObject("deep", m_Array.Get(3)!.Transform.Find("label")!);
        var underTemplate = m_Template.Transform.Find("label")!.SceneObject;
        var outside = new SceneObject("outside");
        var gone = new SceneObject("gone", m_Array.Get(1)!.Transform);
        SceneObject.DestroyImmediate(gone);

        Assert.Equal(3, m_Array.Getindex(deep));
        Assert.Same(m_Array.Get(3), m_Array.DicFind(deep));
        Assert.Equal(2, m_Array.Getindex(m_Array.Get(2)!.SceneObject));
        Assert.Equal(0, m_Array.Getindex(underTemplate));
        Assert.Null(m_Array.DicFind(underTemplate));
        Assert.Equal(0, m_Array.Getindex(outside));
        Assert.Equal(0, m_Array.Getindex(gone));
        Assert.Equal(0, m_Array.Getindex(null));
    }

    [Fact]
    public void SetactiveIgnoresIndexZeroAndMissingItems()
    {
        m_Array.Dup(2, null);
        m_Array.Setactive(0, false);
        m_Array.Setactive(7, false);
        m_Array.Setactive(2, false);
        Assert.Equal("1+,2-", Shown());
        Assert.False(m_Template.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RefRemembersTheNamedReferencesOfTheItem()
    {
        // Added to the template before Gen, so the copy carries its own reference with the same
        // key, and Ref must return that one.
        var reference = m_Template.SceneObject.AddComponent<UIReference>();
        reference.key = "item";
        var item = m_Array.Gen(1);
        var found = item.Ref("item");
        Assert.NotNull(found);
        Assert.Same(item.SceneObject, found.SceneObject);
        Assert.Same(found, item.iReference);
    }
}

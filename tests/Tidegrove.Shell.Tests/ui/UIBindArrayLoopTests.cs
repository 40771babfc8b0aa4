/*
 * Checks that UIBindArrayLoop shows a long array with a small pool of cells, moving and rebinding
 * them as the content scrolls. A test calls Build for the hierarchy, then Init, whose callback
 * logs each binding in m_Bound, and then ScrollTo, which moves the content and steps a frame so
 * that the list reacts. Shown gives the index held by each pool slot. In the default layout the
 * pool has six cells and index i belongs to slot i % 6, which the expected sequences rely on.
 */
using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.UI;

/// <summary>
/// A recycling column (or row) in a scroll view on a canvas: items 100 units long with a gap of 10 (a step of 110)
/// and a leading space of 20, in a view 500 units long, unless a test builds another.
/// </summary>
public sealed class UIBindArrayLoopTests : ShellEngineFixture
{
    private readonly SceneObject m_Canvas;
    /// <summary>
    /// Grows in the order of the callbacks, over repeated Init calls too; a test that wants only
    /// later bindings clears it first.
    /// </summary>
    private readonly List<(int Index, SceneObject Item)> m_Bound = [];
    /// <summary>
    /// Set by Build together with m_Content, so Build has to run before Init, ScrollTo or Shown.
    /// </summary>
    private UIBindArrayLoop m_List = null!;
    private RectNode m_Content = null!;

    public UIBindArrayLoopTests()
    {
        m_Canvas = TestCanvas.Build(Engine);
    }

    /// <summary>
    /// The models are alike in content but separate instances, so a test can tell them apart only
    /// by reference.
    /// </summary>
    private static UIBindArrayLoopModel[] Models(int count) => Enumerable.Range(0, count).Select(_ => new UIBindArrayLoopModel()).ToArray();

    private void Build(bool row = false, float visible = 500f, float item = 100f, float gap = 10f, float lead = 20f)
    {
        // Built inactive and then shown, as screens are, so the list's creation step sees its template.
        var holder = TestCanvas.Box("holder", m_Canvas, Vector2.Zero, new Vector2(640, 360));
        holder.SetActive(false);
        var view = TestCanvas.Box("view", holder, new Vector2(20, 20), row ? new Vector2(visible, 120) : new Vector2(120, visible));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = row;
        scroll.Vertical = !row;
        // The content starts with no length in the scroll direction; Init gives it one from the
        // item count.
        m_Content = (RectNode)TestCanvas.Box("content", view, Vector2.Zero, row ? new Vector2(0, 120) : new Vector2(120, 0)).Transform;
        // Anchored at the top left, the content has scrolled by 0 at position zero, and cells
        // further down get a negative Y.
        m_Content.AnchorMin = m_Content.AnchorMax = m_Content.Pivot = new Vector2(0f, 1f);
        m_Content.AnchoredPosition = Vector2.Zero;
        scroll.Content = m_Content;
        var template = TestCanvas.Box("Cell", m_Content.SceneObject, Vector2.Zero, row ? new Vector2(item, 120) : new Vector2(120, item));
        ((RectNode)template.Transform).AnchorMin = ((RectNode)template.Transform).AnchorMax = ((RectNode)template.Transform).Pivot = new Vector2(0f, 1f);
        m_List = view.AddComponent<UIBindArrayLoop>();
        m_List.WideOrHigh = row;
        // Both axes get the same values, so one parameter serves a column and a row alike.
        m_List.TopX = m_List.TopY = lead;
        m_List.OffsetX = m_List.OffsetY = gap;
        m_List.m_Item = template.AddComponent<UIBindArrayLoopTemplate>();
        holder.SetActive(true);
    }

    private void Init(int count) => m_List.Init(Models(count), (index, item, _) => m_Bound.Add((index, item)));

    /// <summary>Moves the content so that <paramref name="scrolled"/> units of it have passed the view's leading edge,
    /// and lets the frame report the move.</summary>
    private void ScrollTo(float scrolled)
    {
        // A row scrolls forward by moving its content left, a column by moving it up, hence the
        // opposite signs.
        m_Content.AnchoredPosition = m_List.WideOrHigh ? new Vector2(-scrolled, 0f) : new Vector2(0f, scrolled);
        Engine.Step(TestCanvas.Frame);
    }

    /// <summary>
    /// The result is in slot order, not in order on the screen: after one step down it is 6 1 2 3 4
    /// 5.
    /// </summary>
    private int[] Shown() => m_List.Items.Select(item => item.m_Id).ToArray();

    /// <summary>
    /// The pool is the view length divided by the step, rounded up, plus one, but not more than the
    /// count. 500 / 110 rounds up to 5 and gives 6; 550 is exactly 5 steps and also gives 6, while
    /// 551 needs a sixth step and gives 7. Three items need only three cells, and an empty array
    /// none.
    /// </summary>
    [Theory]
    [InlineData(false, 500f, 100f, 10f, 100, 6)]
    [InlineData(false, 550f, 100f, 10f, 100, 6)]
    [InlineData(false, 551f, 100f, 10f, 100, 7)]
    [InlineData(false, 500f, 100f, 0f, 100, 6)]
    [InlineData(true, 400f, 90f, 10f, 100, 5)]
    [InlineData(false, 500f, 100f, 10f, 3, 3)]
    [InlineData(false, 500f, 100f, 10f, 0, 0)]
    public void ThePoolHoldsTheItemsThatFitPlusOneBoundToTheFirstIndices(bool row, float visible, float item, float gap, int count, int pool)
    {
        Build(row, visible, item, gap);
        Init(count);

        Assert.Equal(Enumerable.Range(0, pool), m_Bound.Select(b => b.Index));
        Assert.Equal(Enumerable.Range(0, pool), Shown());
        // The extra child is the template, which stays in the content but inactive.
        Assert.Equal(pool + 1, m_Content.Transform.ChildCount);
        Assert.False(m_List.m_Item!.SceneObject.ActiveSelf);
        // There is one gap fewer than there are items: 3 items give 20 + 300 + 20 = 340. An empty
        // array gives 20 - 10 = 10.
        var length = 20f + item * count + gap * (count - 1);
        Assert.Equal(length, row ? m_Content.SizeDelta.X : m_Content.SizeDelta.Y, 3);
        for (var k = 0; k < pool; k++)
        {
            var position = ((RectNode)m_List.Items[k].Transform).AnchoredPosition;
            Assert.Equal(row ? new Vector2(20f + (item + gap) * k, 0f) : new Vector2(0f, -20f - (item + gap) * k), position);
        }
    }

    /// <summary>
    /// The first index of the window is the scrolled distance divided by 110, rounded down and not
    /// below 0. At 330 it is 3, so the window is 3 to 8: slots 3 to 5 keep their items, and slots 0
    /// to 2 take 6, 7 and 8. At 1000 it is 9, and indices 9 to 14 land in slots 3, 4, 5, 0, 1, 2.
    /// Rebinding runs in slot order, so 12 13 14 come before 9 10 11.
    /// </summary>
    [Theory]
    [InlineData("109", "0 1 2 3 4 5", "")]
    [InlineData("110", "6 1 2 3 4 5", "6")]
    [InlineData("115", "6 1 2 3 4 5", "6")]
    [InlineData("330", "6 7 8 3 4 5", "6 7 8")]
    [InlineData("660", "6 7 8 9 10 11", "6 7 8 9 10 11")]
    [InlineData("115 0", "0 1 2 3 4 5", "6 0")]
    [InlineData("2000", "18 19 20 21 22 23", "18 19 20 21 22 23")]
    [InlineData("2000 1000", "12 13 14 9 10 11", "18 19 20 21 22 23 12 13 14 9 10 11")]
    [InlineData("2000 0", "0 1 2 3 4 5", "18 19 20 21 22 23 0 1 2 3 4 5")]
    [InlineData("-60", "0 1 2 3 4 5", "")]
    public void ItemsThatLeaveTheWindowJumpToTheIndexOfTheirSlotInsideIt(string scrolls, string shown, string rebound)
    {
        Build();
        Init(100);
        // Drops the six bindings made by Init, so that only those caused by scrolling are
        // compared.
        m_Bound.Clear();

        foreach (var scrolled in scrolls.Split(' ').Select(float.Parse))
        {
            ScrollTo(scrolled);
        }

        Assert.Equal(shown, string.Join(" ", Shown()));
        Assert.Equal(rebound, string.Join(" ", m_Bound.Select(b => b.Index)));
        var item = m_List.Items[0];
        // The position follows the index and not the slot: index 18 sits at -20 - 1980 = -2000.
        Assert.Equal(-20f - 110f * item.m_Id, ((RectNode)item.Transform).AnchoredPosition.Y, 3);
        Assert.All(m_Bound, b => Assert.Same(m_List.Items[b.Index % 6].SceneObject, b.Item));
    }

    [Fact]
    public void DraggingToTheEndReachesTheLastIndexExactlyAndBackTheFirstNeverLeavingTheData()
    {
        Build();
        Init(100);
        var seen = new HashSet<int>();
        var content = 20f + 100f * 100 + 10f * 99;
        // Steps of 37, and of 53 on the way back, are shorter than one item, so no index can be
        // jumped over. The 80 units beyond either end imitate overscrolling: near 10590 the
        // division alone would give a first index of 96 and a window up to 101, past the data.
        for (var scrolled = 0f; scrolled <= content - 500f + 80f; scrolled += 37f)
        {
            ScrollTo(scrolled);
            seen.UnionWith(Shown());
        }
        var atEnd = Shown();
        // Has to be asked before scrolling back, because index 99 loses its cell on the way.
        var lastIsBound = m_List.GetTemplates(99);
        for (var scrolled = content - 500f; scrolled >= -80f; scrolled -= 53f)
        {
            ScrollTo(scrolled);
            seen.UnionWith(Shown());
        }

        Assert.Contains(99, atEnd);
        Assert.True(lastIsBound);
        Assert.Equal(Enumerable.Range(0, 100), seen.Order());
        Assert.Equal(Enumerable.Range(0, 6), Shown());
        Assert.All(m_Bound, b => Assert.InRange(b.Index, 0, 99));
        // Six cells and the template: the whole trip created no further objects.
        Assert.Equal(7, m_Content.Transform.ChildCount);
    }

    [Fact]
    public void InitAgainWithAShorterArrayStartsOverAndDropsTheListenersAddedAtRunTime()
    {
        Build();
        Init(100);
        // Binds indices 18 to 23, so that the check on index 18 at the end can reveal leftovers of
        // the first array.
        ScrollTo(2000);
        var heard = 0;
        m_List.m_Scrollrect!.OnValueChanged.AddListener(_ => heard++);
        var first = m_List.GetModels();
        m_Bound.Clear();

        var shorter = Models(4);
        m_List.Init(shorter, (index, item, model) => m_Bound.Add((index, item)));
        Engine.Step(TestCanvas.Frame);
        // Cleared again so that only the scroll below is counted; a listener that had survived
        // Init would raise it.
        heard = 0;
        ScrollTo(30);

        Assert.Equal(0, heard);
        Assert.Same(shorter, m_List.GetModels());
        Assert.NotSame(first, shorter);
        Assert.Equal([0, 1, 2, 3], m_Bound.Select(b => b.Index));
        Assert.Equal(5, m_Content.Transform.ChildCount);
        // Four items of 100 and three gaps of 10 after the leading space: 450, shorter than the
        // view.
        Assert.Equal(20f + 400f + 30f, m_Content.SizeDelta.Y, 3);
        Assert.False(m_List.GetTemplates(18));
    }

    [Fact]
    public void TheBindCallbackGetsTheElementOfTheIndex()
    {
        Build();
        var models = Models(50);
        var pairs = new List<(int, UIBindArrayLoopModel)>();
        m_List.Init(models, (index, _, model) => pairs.Add((index, model)));
        // Rebinds the pool to indices 27 to 32, so the pairs cover recycled cells as well as the
        // first six.
        ScrollTo(3000);

        Assert.All(pairs, p => Assert.Same(models[p.Item1], p.Item2));
    }

    [Fact]
    public void ScriptElementClassesDeriveFromTheModelAndTheScriptsCallbackBindsThem()
    {
        // The element class is declared in the script, so the list has to hand its instances back
        // unchanged for the cast to Island to succeed.
        const string scripts = """
            using System.Collections.Generic;
            using Tidegrove.Shell.UI;
            namespace Fixture
            {
                public class Island : UIBindArrayLoopModel
                {
                    public string Name;
                }

                public static class IslandScreen
                {
                    public static List<string> Shown = new List<string>();

                    public static void Show(UIBindArrayLoop list, int count)
                    {
                        var islands = new UIBindArrayLoopModel[count];
                        for (var i = 0; i < count; i++)
                        {
                            islands[i] = new Island { Name = "岛" + i };
                        }
                        list.Init(islands, (index, item, model) => Shown.Add(index + ":" + ((Island)model).Name + ":" + item.Name));
                    }
                }
            }
            """;
        Build();
        var domain = ScriptHost.TestScripts.LoadIntoHost("LoopScripts", scripts);

        domain.FindType("Fixture.IslandScreen")!.GetMethod("Show", 2)!.Invoke(null, m_List, 20);
        ScrollTo(115);

        var shown = (List<string>)ScriptHost.TestScripts.StaticField(domain, "Fixture.IslandScreen", "Shown")!;
        // Init binds 0 to 5 and the scroll by 115 adds index 6, which makes seven entries in
        // order. The item name shows that the callback gets a clone and not the template.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"{i}:岛{i}:Cell(Clone)"), shown);
    }

    [Fact]
    public void InitRefusesAMissingArrayOrCallback()
    {
        // Needed even here: without it m_List is null and the calls would fail with a different
        // exception.
        Build();

        Assert.Throws<ArgumentNullException>(() => m_List.Init(null!, (_, _, _) => { }));
        Assert.Throws<ArgumentNullException>(() => m_List.Init(Models(3), null!));
    }
}

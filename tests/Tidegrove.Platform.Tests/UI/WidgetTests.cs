/*
 * Drives buttons, sliders, scroll views, input fields and layout groups through simulated input
 * and engine steps, then reads their state back. Helpers build a widget from boxes under Root;
 * tests tap, drag or type through the fixture or GameInput. Input set on GameInput takes effect
 * when the engine steps, so a step stands between setting it and asserting. Box takes canvas
 * units, and Screen turns such a point into pixels, two per unit.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Platform.Tests.UI;

public sealed class WidgetTests : UiFixture
{
    private (Button Button, Image Image) MakeButton(SceneObject parent, float x = 0, float y = 0)
    {
        var box = Box("button", parent, new Vector2(x, y), new Vector2(100, 40));
        var image = box.AddComponent<Image>();
        var button = box.AddComponent<Button>();
        return (button, image);
    }

    [Fact]
    public void AButtonClicksItsListenersInOrderAndOneThatThrowsDoesNotStopTheOthers()
    {
        var (button, _) = MakeButton(Root);
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("first"));
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        button.OnClick.AddListener(() => calls.Add("third"));
        Tap(Screen(50, 20));
        Assert.Equal(["first", "third"], calls);
        Assert.IsType<InvalidOperationException>(Assert.Single(Failures));
        Failures.Clear();
    }

    [Fact]
    public void AButtonShowsHoverPressAndDisabledLooks()
    {
        var (button, image) = MakeButton(Root);
        var looks = new List<SelectionState>();
        // Checks the tint at the moment the state is recorded, so a state change without a
        // matching repaint fails here.
        void Look()
        {
            looks.Add(button.State);
            Assert.Equal(button.Colors.For(button.State), image.Tint);
        }

        Look();
        GameInput.HoverPosition = Screen(50, 20);
        Engine.Step(Frame);
        Look();
        GameInput.Press(0, Screen(50, 20));
        Engine.Step(Frame);
        Look();
        // The pointer still rests over the button, so letting go returns it to Highlighted and not
        // to Normal.
        GameInput.Release(0, Screen(50, 20));
        Engine.Step(Frame);
        Look();
        button.Interactable = false;
        Engine.Step(Frame);
        Look();
        Assert.Equal([SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Highlighted, SelectionState.Disabled], looks);
    }

    /// <summary>
    /// The click is blocked at three levels: the button's own flag, a CanvasGroup on an ancestor
    /// while that flag is left alone, and the component's Enabled switch, which the default branch
    /// covers.
    /// </summary>
    [Theory]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("disabled component")]
    public void AButtonThatCannotBeUsedDoesNotClick(string situation)
    {
        var (button, _) = MakeButton(Root);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (situation)
        {
            case "not interactable":
                button.Interactable = false;
                break;
            case "group not interactable":
                Root.AddComponent<CanvasGroup>().Interactable = false;
                break;
            default:
                button.Enabled = false;
                break;
        }
        Tap(Screen(50, 20));
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The slider is 200 units wide from x = 100, so a pointer at x = 150 means 0.25. The fill's
    /// maximum anchor starts at (0, 1), and the slider moves its X to the current value.
    /// </summary>
    private (Slider Slider, RectNode Fill) MakeSlider()
    {
        var box = Box("slider", Root, new Vector2(100, 100), new Vector2(200, 20));
        box.AddComponent<Image>();
        var fill = Box("fill", box, Vector2.Zero, Vector2.Zero);
        var fillNode = (RectNode)fill.Transform;
        fillNode.AnchorMax = new Vector2(0f, 1f);
        fill.AddComponent<Image>();
        var slider = box.AddComponent<Slider>();
        slider.FillRect = fillNode;
        return (slider, fillNode);
    }

    /// <summary>
    /// Out-of-range values end on the nearest bound (-1 gives 0, 7 gives 1), and NaN, which a clamp
    /// made of plain comparisons would let through, becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void ASliderClampsItsValueAndStretchesItsFill(float set, float expected)
    {
        var (slider, fill) = MakeSlider();
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(new Vector2(expected, 1f), fill.AnchorMax);
    }

    [Fact]
    public void ASliderFollowsThePointerAndReportsOnlyChanges()
    {
        var (slider, _) = MakeSlider();
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);
        // Two steps put the pointer at x = 150, 200 and 250: (150 - 100) / 200 = 0.25, then 0.5
        // and 0.75. The press itself already sets the first value.
        Drag(Screen(150, 110), Screen(250, 110), 2);
        // The drag left the value at 0.75, so this assignment changes nothing and must not be
        // reported.
        slider.Value = 0.75f;
        slider.SetValueWithoutNotify(0.1f);
        Assert.Equal([0.25f, 0.5f, 0.75f], reported.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0.1f, slider.Value);
    }

    [Fact]
    public void AScrollViewKeepsItsContentInRangeAndReportsNormalizedPositions()
    {
        var view = Box("view", Root, new Vector2(0, 0), new Vector2(200, 100));
        view.AddComponent<Image>();
        var content = Box("content", view, Vector2.Zero, new Vector2(200, 300));
        var node = (RectNode)content.Transform;
        // With anchors and pivot at the top left, position (0, 0) puts the content's top edge on
        // the view's, and a growing Y scrolls towards the bottom.
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0f, 1f);
        node.AnchoredPosition = Vector2.Zero;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = node;
        scroll.Horizontal = false;

        // Content of 300 in a view of 100 leaves 200 units to scroll, so 1 is the top (Y = 0), 0
        // the bottom (Y = 200) and 0.5 gives Y = 100.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(200f, node.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(100f, node.AnchoredPosition.Y, 3);
        // Dragging down by 300 units from the middle ends at the top end once the pulled edge has sprung back.
        Drag(Screen(100, 20), Screen(100, 20) - new Vector2(0, 600), 6);
        // Sixty frames let the spring settle; the drag asks for 100 - 300 = -200, which is past
        // the top.
        Engine.Step(60, Frame);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0f, node.AnchoredPosition.Y, 3);
        Assert.Equal(0f, node.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// The scroll view spans x 100 to 300 and y 100 to 200. Relative to its corner, the button at
    /// (10, 150) lies above it, and the one at (160, 10) fits the 200-wide view but starts right of
    /// the 150-wide viewport, so it is clicked only when no separate viewport is set.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScrollViewsContentTakesNoPointerOutsideItsViewport(bool separateViewport)
    {
        var view = Box("view", Root, new Vector2(100, 100), new Vector2(200, 100));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollView>();
        var holder = view;
        if (separateViewport)
        {
            // The named viewport is narrower than the scroll view: content beside it is cut off too.
            holder = Box("viewport", view, Vector2.Zero, new Vector2(150, 100));
            scroll.Viewport = (RectNode)holder.Transform;
        }
        var content = Box("content", holder, Vector2.Zero, new Vector2(200, 300));
        scroll.Content = (RectNode)content.Transform;
        var clicks = new List<string>();
        foreach (var (name, x, y) in new[] { ("inside", 10f, 10f), ("above", 10f, 150f), ("beside", 160f, 10f) })
        {
            var (button, _) = MakeButton(content, x, y);
            button.SceneObject.Name = name;
            ((RectNode)button.Transform).SizeDelta = new Vector2(30, 40);
            button.OnClick.AddListener(() => clicks.Add(name));
        }

        Tap(Screen(120, 120));
        Tap(Screen(120, 260));
        Tap(Screen(270, 120));
        Assert.Equal(separateViewport ? ["inside"] : ["inside", "beside"], clicks);
        Assert.Null(EventSystem.Current!.HitTest(Screen(120, 260)));

        // Disabling the scroll view lifts the cut-off, which also proves that the earlier tap here
        // missed because of it and not for want of a button.
        scroll.Enabled = false;
        Tap(Screen(120, 260));
        Assert.Equal("above", clicks[^1]);
    }

    [Fact]
    public void AnInputFieldTakesTypedTextUpToItsLimitAndEndsTheEditOnEnter()
    {
        var box = Box("field", Root, Vector2.Zero, new Vector2(200, 40));
        box.AddComponent<Image>();
        var label = Box("label", box, Vector2.Zero, new Vector2(200, 40)).AddComponent<Text>();
        var field = box.AddComponent<InputField>();
        field.TextComponent = label;
        field.CharacterLimit = 5;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        GameInput.TypeText("ignored");
        Engine.Step(Frame);
        Tap(Screen(50, 20));
        Assert.True(field.IsFocused);
        // The backspace takes the c, leaving ab; d, e and f fill the limit of 5, and g is dropped.
        // The limit applies to the text as it stands, not to the keys typed.
        GameInput.TypeText("abc\bdefg");
        Engine.Step(2, Frame);
        Assert.Equal("abdef", field.Text);
        Assert.Equal("abdef", label.Content);
        GameInput.TypeText("\n");
        Engine.Step(2, Frame);
        Assert.False(field.IsFocused);
        Assert.Equal(["abdef"], ended);
    }

    [Fact]
    public void AVerticalLayoutStacksActiveChildrenFromTheTopAndFitsItsHeight()
    {
        var list = Box("list", Root, new Vector2(0, 0), new Vector2(200, 10));
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 5;
        layout.Padding = new Vector4(10, 4, 10, 6);
        layout.FitHeight = true;
        var heights = new[] { 30f, 50f, 20f };
        var children = heights.Select((h, i) => Box("item" + i, list, Vector2.Zero, new Vector2(0, h))).ToList();
        children[1].SetActive(false);
        Engine.Step(Frame);

        Assert.True(UIGeometry.TryGetPlacement(children[0].Transform, out var first, out var firstToScreen));
        Assert.True(UIGeometry.TryGetPlacement(children[2].Transform, out var third, out var thirdToScreen));
        // The placement transform yields screen pixels; dividing by the canvas scale of 2 gives
        // canvas units.
        var firstTop = Vector2.Transform(new Vector2(first.XMin, first.YMax), firstToScreen) / 2f;
        var thirdTop = Vector2.Transform(new Vector2(third.XMin, third.YMax), thirdToScreen) / 2f;
        // The active children give 30 + 20, with one gap of 5 and padding of 4 + 6, in all 65; the
        // inactive middle child takes neither height nor a gap.
        Assert.Equal(65f, ((RectNode)list.Transform).SizeDelta.Y, 3);
        // From the top edge at 65 the upper padding of 6 leaves 59; the third child starts at 59 -
        // 30 - 5 = 24. The width is 200 - 10 - 10 = 180.
        Assert.Equal(new Vector2(10f, 59f), firstTop);
        Assert.Equal(new Vector2(10f, 24f), thirdTop);
        Assert.Equal(180f, first.Width, 3);
    }

    [Fact]
    public void AHorizontalLayoutCentresTheActiveChildren()
    {
        var row = Box("row", Root, new Vector2(0, 0), new Vector2(600, 100));
        row.AddComponent<HorizontalLayoutGroup>().Spacing = 20;
        var left = Box("left", row, Vector2.Zero, new Vector2(200, 50));
        var right = Box("right", row, Vector2.Zero, new Vector2(100, 50));
        Engine.Step(Frame);
        // Together they span 200 + 20 + 100 = 320, from -160 to 160 around the row's centre, so
        // their own centres sit at -160 + 100 = -60 and 160 - 50 = 110.
        Assert.Equal((-60f, 110f), (((RectNode)left.Transform).AnchoredPosition.X, ((RectNode)right.Transform).AnchoredPosition.X));
        left.SetActive(false);
        Engine.Step(Frame);
        Assert.Equal(0f, ((RectNode)right.Transform).AnchoredPosition.X);
    }
}

/*
 * Drives a vertical scroll view with drags, flings, presses and wheel input, and checks where its
 * content ends up and what it reports. The constructor builds the view and content and records
 * each reported vertical position. Tests then step the engine and read the content's offset
 * through Scrolled, where 0 shows the top and 900 the bottom; values outside that range mean the
 * content is pulled past an end.
 */
using System.Numerics;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Platform.Tests.UI;

/// <summary>A column 100 units high over a content 1000 units long (900 to scroll), its top at the view's top.</summary>
public sealed class ScrollViewTests : UiFixture
{
    private readonly ScrollView m_Scroll;
    private readonly RectNode m_Content;
    private readonly List<float> m_Reported = [];

    public ScrollViewTests()
    {
        var view = Box("view", Root, new Vector2(100, 100), new Vector2(200, 100));
        view.AddComponent<Image>();
        m_Content = (RectNode)Box("content", view, Vector2.Zero, new Vector2(200, 1000)).Transform;
        // Anchoring and pivoting at the top left makes the vertical position 0 at the top and
        // larger as the content moves up. The position is reset afterwards because it is measured
        // from these anchors.
        m_Content.AnchorMin = m_Content.AnchorMax = m_Content.Pivot = new Vector2(0f, 1f);
        m_Content.AnchoredPosition = Vector2.Zero;
        m_Scroll = view.AddComponent<ScrollView>();
        m_Scroll.Content = m_Content;
        m_Scroll.Horizontal = false;
        m_Scroll.OnValueChanged.AddListener(position => m_Reported.Add(position.Y));
    }

    private float Scrolled => m_Content.AnchoredPosition.Y;

    [Fact]
    public void AReleasedFlingGlidesOnSlowingDownAndStopsInsideTheRange()
    {
        // 150 units up in three frames: 3000 units a second when let go.
        TestCanvas.Drag(Engine, Screen(150, 110), Screen(150, 260), 3);
        var released = Scrolled;
        Engine.Step(Frame);
        var firstStep = Scrolled - released;
        Engine.Step(10, Frame);
        var before = Scrolled;
        Engine.Step(Frame);
        var laterStep = Scrolled - before;
        Engine.Step(600, Frame);

        // The frame of the release already glides one step past the 150 units the finger moved.
        Assert.InRange(released, 150f, 200f);
        Assert.True(firstStep > 10f, $"the content glides on after release (moved {firstStep})");
        Assert.True(laterStep < firstStep, "the glide slows down");
        // The velocity must reach exactly zero and not just become small, or the view would keep
        // moving and reporting.
        Assert.Equal(Vector2.Zero, m_Scroll.Velocity);
        // The upper limit holds because the glide runs out before the end; the lower one shows
        // that it covers a real distance.
        Assert.InRange(Scrolled, released + 100f, 900f);
        Assert.True(m_Reported.Count > 10, "every frame of the glide reports the new position");
    }

    [Fact]
    public void AFlingPastTheEndStopsThereAndSpringsBackToIt()
    {
        // The normalized position is 1 at the top and 0 at the bottom, so 0.05 leaves 45 of the
        // 900 units. The drag of 190 units therefore goes well past the end.
        m_Scroll.VerticalNormalizedPosition = 0.05f;
        TestCanvas.Drag(Engine, Screen(150, 110), Screen(150, 300), 2);
        Engine.Step(240, Frame);

        Assert.Equal(900f, Scrolled, 2);
        Assert.Equal(0f, m_Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void PulledPastAnEndTheContentFollowsLessThanTheFingerAndSpringsBack()
    {
        // The finger stays down so that the pull can be measured before the spring starts to act.
        TestCanvas.Drag(Engine, Screen(150, 110), Screen(150, 50), 6, release: false);
        var pulled = Scrolled;
        GameInput.Move(0, Screen(150, 10));
        Engine.Step(Frame);
        var pulledFurther = Scrolled;
        GameInput.Release(0, Screen(150, 10));
        Engine.Step(Frame);
        var afterRelease = Scrolled;
        Engine.Step(60, Frame);

        // The finger moved 60 units down, yet the content follows by less than half of that.
        // Positions above the top are negative.
        Assert.InRange(pulled, -29.9f, -1f);
        // Another 40 units of finger movement add at most 30.
        Assert.InRange(pulledFurther, pulled - 30f, pulled);
        Assert.True(afterRelease > pulledFurther, "the spring starts at once");
        Assert.Equal(0f, Scrolled, 2);
        Assert.Equal(1f, m_Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void APressStopsAGlide()
    {
        TestCanvas.Drag(Engine, Screen(150, 110), Screen(150, 200), 3);
        Engine.Step(2, Frame);
        GameInput.Press(0, Screen(150, 150));
        Engine.Step(Frame);
        // Read after the frame that handles the press; from here the content must not move at all,
        // hence the exact comparison below.
        var held = Scrolled;
        Engine.Step(30, Frame);

        Assert.Equal(held, Scrolled);
    }

    [Theory]
    [InlineData(150f, 150f, -1f, 60f)]
    [InlineData(150f, 150f, -3f, 180f)]
    [InlineData(150f, 150f, 1f, 0f)]
    [InlineData(150f, 150f, -20f, 900f)]
    [InlineData(50f, 150f, -1f, 0f)]
    public void TheWheelOverTheViewMovesTheContentWithinItsEnds(float x, float y, float notches, float expected)
    {
        GameInput.Scroll(Screen(x, y), new Vector2(0f, notches));
        Engine.Step(Frame);
        Engine.Step(Frame);

        // One notch down moves 60 units. Twenty would be 1200 and stop at 900, and one notch up at
        // the top does nothing. With x at 50 the pointer is left of the view, which starts at 100.
        Assert.Equal(expected, Scrolled, 2);
        // Listeners hear about the wheel only when the position really changes.
        Assert.Equal(expected != 0f, m_Reported.Count > 0);
    }

    [Fact]
    public void AnInputSourceCanAskWhetherTheWheelWouldScrollSomething()
    {
        Assert.Same(m_Scroll, EventSystem.Current!.ScrollTarget(Screen(150, 150)));
        // The same height but left of the view, so there is nothing to scroll and the answer is
        // null.
        Assert.Null(EventSystem.Current!.ScrollTarget(Screen(50, 150)));
    }
}

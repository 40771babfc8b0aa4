/*
 * Checks how UIInteractionHandler turns pointer events into press, click and double-click
 * gestures, and how a polygon-shaped button takes hits. The gesture theories send events straight
 * to the handler, advance the engine by fixed ticks and compare strings such as click@20, whose
 * number is the frame counted from the end of the constructor. Other tests tap and drag through
 * the event system to check which callbacks arrive and in what order. The button tests lay a
 * U-shaped button over a plain one and see which of them gets the click.
 */
using System.Numerics;
using Tidegrove.Platform.Physics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.UI;

/// <summary>
/// A handler on a box of the test canvas. Gesture timings run on frames of 1/64 s, so that the default thresholds
/// (1 s, 0.3 s) fall on known frames: a hold passes 1 s in frame 65; a click window closes in frame 20 (0.3125 s).
/// </summary>
public sealed class UIInteractionHandlerTests : ShellEngineFixture
{
    /// <summary>
    /// A power of two, so sums of ticks are exact in binary and 64 of them make exactly 1 s, with
    /// no rounding to blur the threshold.
    /// </summary>
    private const float Tick = 1f / 64f;
    private readonly SceneObject m_Canvas;
    private readonly UIInteractionHandler m_Handler;
    private readonly List<string> m_Gestures = [];
    private readonly PointerEventData m_Pointer = new();

    public UIInteractionHandlerTests()
    {
        m_Canvas = TestCanvas.Build(Engine);
        var box = TestCanvas.Box("island", m_Canvas, new Vector2(100, 100), new Vector2(200, 100));
        box.AddComponent<Image>();
        m_Handler = box.AddComponent<UIInteractionHandler>();
        m_Handler.m_OnPress = () => m_Gestures.Add("press@" + GameFrame);
        m_Handler.m_OnClick = () => m_Gestures.Add("click@" + GameFrame);
        m_Handler.m_OnDoubleClick = () => m_Gestures.Add("double@" + GameFrame);
        Engine.Step(Tick);
        // Read after the first step, so tests count from frame 0. The callbacks above work out
        // their frame when they fire, not when they are assigned.
        m_Start = Tidegrove.Platform.Core.GameTime.FrameCount;
    }

    private readonly int m_Start;

    private int GameFrame => Tidegrove.Platform.Core.GameTime.FrameCount - m_Start;

    private void Frames(int count) => Engine.Step(count, Tick);

    /// <summary>The events of a tap as the event system sends them, between frames.</summary>
    private void Tap()
    {
        m_Handler.OnPointerDown(m_Pointer);
        m_Handler.OnPointerUp(m_Pointer);
        m_Handler.OnPointerClick(m_Pointer);
    }

    /// <summary>
    /// 64 frames are exactly 1 s, not past the threshold, so the release opens a click window that
    /// closes 20 frames later, at 84. One more frame makes a press, and the click event after it is
    /// swallowed. Without ResponseOnceByPress the press repeats on each further frame of the hold.
    /// </summary>
    [Theory]
    [InlineData(64, false, "click@84")]
    [InlineData(65, false, "press@65")]
    [InlineData(77, false, "press@65 press@66 press@67 press@68 press@69 press@70 press@71 press@72 press@73 press@74 press@75 press@76 press@77")]
    [InlineData(77, true, "press@65")]
    public void AHoldPastTheThresholdIsALongPressAndItsReleaseIsNoClickWhileAHoldOfExactlyTheThresholdIsAClick(int frames, bool once, string expected)
    {
        m_Handler.ResponseOnceByPress = once;
        m_Handler.OnPointerDown(m_Pointer);
        Frames(frames);
        m_Handler.OnPointerUp(m_Pointer);
        m_Handler.OnPointerClick(m_Pointer);
        Frames(40);

        Assert.Equal(expected, string.Join(" ", m_Gestures));
    }

    /// <summary>
    /// The window runs from the first tap and later taps don't extend it: taps at 0 and 12 are
    /// reported at 20, and one at 25 opens a new window that ends at 45. A second tap at 19 still
    /// counts, while one at 20 comes after the close.
    /// </summary>
    [Theory]
    [InlineData("0", "click@20")]
    [InlineData("0 19", "double@20")]
    [InlineData("0 20", "click@20 click@40")]
    [InlineData("0 5 10", "double@20")]
    [InlineData("0 12 25", "double@20 click@45")]
    public void ClicksInsideOneWindowFromTheFirstAreOneDoubleClickAndALoneOneIsAClickOnceTheWindowEnds(string tapFrames, string expected)
    {
        var taps = tapFrames.Split(' ').Select(int.Parse).ToArray();
        var frame = 0;
        foreach (var at in taps)
        {
            Frames(at - frame);
            frame = at;
            Tap();
        }
        Frames(60);

        Assert.Equal(expected, string.Join(" ", m_Gestures));
    }

    [Fact]
    public void SlidingOffTheObjectEndsTheHold()
    {
        m_Handler.OnPointerDown(m_Pointer);
        Frames(50);
        // Without this the hold would become a press at frame 65, well within the 100 frames that
        // follow.
        m_Handler.OnPointerExit(m_Pointer);
        Frames(100);

        Assert.Empty(m_Gestures);
    }

    [Fact]
    public void EveryPointerEventReachesItsCallbackThroughTheEventSystem()
    {
        var calls = new List<string>();
        m_Handler.m_OnPointerEnter = _ => calls.Add("enter");
        m_Handler.m_OnPointerExit = _ => calls.Add("exit");
        m_Handler.m_OnPointerDown = _ => calls.Add("down");
        m_Handler.m_OnInitializePotentialDrag = _ => calls.Add("potential");
        m_Handler.m_OnBeginDrag = _ => calls.Add("begin");
        m_Handler.m_OnDrag = _ => calls.Add("drag");
        m_Handler.m_OnEndDrag = _ => calls.Add("end");
        m_Handler.m_OnDrop = _ => calls.Add("drop");
        m_Handler.m_OnPointerUp = _ => calls.Add("up");
        m_Handler.m_OnPointerClick = _ => calls.Add("click");

        TestCanvas.Tap(Engine, TestCanvas.Screen(150, 150));
        // This drag ends inside the box, so the handler is also its own drop target. The next one
        // ends at x 400, outside the box's 100 to 300, so exit comes in mid-drag and no drop
        // follows. Neither gives a click.
        TestCanvas.Drag(Engine, TestCanvas.Screen(150, 150), TestCanvas.Screen(180, 150), 2);
        TestCanvas.Drag(Engine, TestCanvas.Screen(150, 150), TestCanvas.Screen(400, 150), 2);
        // Called with no drag in progress; it is forwarded all the same and accounts for the last
        // "end" in the list.
        m_Handler.OnEndDrag(m_Pointer);

        Assert.Equal(
            "enter down potential up click exit " +
            "enter down potential begin drag drag up drop end exit " +
            "enter down potential begin drag exit drag up end end",
            string.Join(" ", calls));
    }

    [Fact]
    public void ATapIsReportedAsAClickAboutAThirdOfASecondLater()
    {
        TestCanvas.Tap(Engine, TestCanvas.Screen(150, 150));
        Frames(30);

        Assert.Single(m_Gestures);
        Assert.StartsWith("click@", m_Gestures[0]);
    }

    [Fact]
    public void TheGroupNumberIsReadAndWritten()
    {
        var grouping = m_Handler.SceneObject.AddComponent<UIIslandGrouping>();
        grouping.SetGroupIndex(7);

        Assert.Equal(7, grouping.GetGroupIndex());
        Assert.Equal(7, grouping.GroupIndex);
    }
}

/// <summary>A "U"-shaped polygon button over a plain button on the test canvas.</summary>
public sealed class NonRectangularButtonImageTests : ShellEngineFixture
{
    private readonly List<string> m_Clicks = [];

    public NonRectangularButtonImageTests()
    {
        var canvas = TestCanvas.Build(Engine);
        var behind = TestCanvas.Box("behind", canvas, new Vector2(100, 100), new Vector2(200, 200));
        behind.AddComponent<Image>();
        behind.AddComponent<Button>().OnClick.AddListener(() => m_Clicks.Add("behind"));
        // Created after the plain button and in the same place, so it lies on top: a click reaches
        // the other only where the shape refuses the hit.
        var shape = TestCanvas.Box("shape", canvas, new Vector2(100, 100), new Vector2(200, 200));
        shape.AddComponent<NonRectangularButtonImage>();
        // A U: two arms 50 wide joined by a base 50 high; the notch between the arms (x 50..150, y 50..200) is outside.
        shape.AddComponent<PolygonCollider2D>().Points =
            [new(0, 0), new(200, 0), new(200, 200), new(150, 200), new(150, 50), new(50, 50), new(50, 200), new(0, 200)];
        shape.AddComponent<Button>().OnClick.AddListener(() => m_Clicks.Add("shape"));
    }

    /// <summary>
    /// Subtract 100 to get polygon coordinates: (148, 250) is (48, 150), inside the left arm, and x
    /// 152 is 2 units into the notch. The other pairs straddle the top of the base at 50 and the
    /// inner edge of the right arm at 150 in the same way.
    /// </summary>
    [Theory]
    [InlineData(125f, 125f, "shape")]
    [InlineData(148f, 250f, "shape")]
    [InlineData(152f, 250f, "behind")]
    [InlineData(200f, 148f, "shape")]
    [InlineData(200f, 152f, "behind")]
    [InlineData(248f, 290f, "behind")]
    [InlineData(252f, 290f, "shape")]
    public void APointJustInsideTheConcavePolygonHitsItAndJustOutsideReachesTheObjectBehind(float x, float y, string expected)
    {
        TestCanvas.Tap(Engine, TestCanvas.Screen(x, y));

        Assert.Equal([expected], m_Clicks);
    }

    [Fact]
    public void TheShapeDrawsNothingAndWithoutAPolygonTakesNoHits()
    {
        var shape = SceneObject.Find("shape")!;
        var image = shape.GetComponent<NonRectangularButtonImage>()!;
        // The point tapped next hits the shape while the polygon exists, so its removal alone
        // sends the click to the button behind.
        SceneObject.DestroyImmediate(shape.GetComponent<PolygonCollider2D>());
        TestCanvas.Tap(Engine, TestCanvas.Screen(125, 125));

        Assert.False(image.HasMesh);
        Assert.Equal(["behind"], m_Clicks);
    }
}

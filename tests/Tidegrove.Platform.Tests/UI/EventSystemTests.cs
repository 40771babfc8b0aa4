/*
 * Feeds presses, moves, releases and hover positions into the input layer, steps the engine and
 * checks which objects receive which pointer events, and in what order. Target builds a box that
 * can be hit and that writes its events to a shared static log; the tests compare that log, often
 * filtered to the events of interest. Input takes effect only when the engine steps, so a gesture
 * is a series of input calls with steps between them.
 */
using System.Numerics;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Platform.Tests.UI;

public sealed class EventSystemTests : UiFixture
{
    /// <summary>Records every pointer event it gets, as "name:event".</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        /// <summary>
        /// Shared by all recorders, so the list shows the order of events across objects as well as
        /// within one.
        /// </summary>
        public static readonly List<string> Log = [];

        public void OnPointerDown(PointerEventData e) => Log.Add(Name + ":down");

        public void OnPointerUp(PointerEventData e) => Log.Add(Name + ":up");

        public void OnPointerClick(PointerEventData e) => Log.Add(Name + ":click");

        public void OnPointerEnter(PointerEventData e) => Log.Add(Name + ":enter");

        public void OnPointerExit(PointerEventData e) => Log.Add(Name + ":exit");

        public void OnInitializePotentialDrag(PointerEventData e) => Log.Add(Name + ":potential");

        public void OnBeginDrag(PointerEventData e) => Log.Add(Name + ":begin");

        public void OnDrag(PointerEventData e) => Log.Add(Name + ":drag");

        public void OnEndDrag(PointerEventData e) => Log.Add(Name + ":end");

        public void OnDrop(PointerEventData e) => Log.Add(Name + ":drop");
    }

    /// <summary>
    /// The test framework creates a new instance for each test, so this empties the static log
    /// before each one.
    /// </summary>
    public EventSystemTests() => Recorder.Log.Clear();

    private SceneObject Target(string name, SceneObject parent, float x, float y, float w = 100, float h = 100)
    {
        var box = Box(name, parent, new Vector2(x, y), new Vector2(w, h));
        box.AddComponent<Image>();
        box.AddComponent<Recorder>();
        return box;
    }

    [Fact]
    public void ATapGoesToTheTopmostObjectOnly()
    {
        Target("back", Root, 0, 0);
        Target("front", Root, 50, 50);
        Tap(Screen(75, 75));
        // The point (75, 75) lies in both boxes, and the later sibling is drawn on top and takes
        // the whole sequence. The exit at the end comes from the pointer itself going away when
        // the tap is over.
        Assert.Equal(["front:enter", "front:down", "front:potential", "front:up", "front:click", "front:exit"], Recorder.Log);
    }

    [Fact]
    public void ReleasingElsewhereClicksNothing()
    {
        Target("a", Root, 0, 0);
        Target("b", Root, 200, 0);
        GameInput.Press(0, Screen(50, 50));
        Engine.Step(Frame);
        GameInput.Move(0, Screen(51, 50));
        Engine.Step(Frame);
        // The up event still goes to the object that was pressed; a click needs the press and the
        // release to be on the same object.
        GameInput.Release(0, Screen(250, 50));
        Engine.Step(Frame);
        Assert.DoesNotContain("a:click", Recorder.Log);
        Assert.DoesNotContain("b:click", Recorder.Log);
        Assert.Contains("a:up", Recorder.Log);
    }

    [Fact]
    public void ADragPastTheThresholdDragsDropsAndDoesNotClick()
    {
        Target("source", Root, 0, 0);
        Target("sink", Root, 200, 0);
        // Both boxes are 100 wide, so the drag starts in the middle of the source and ends in the
        // middle of the sink.
        Drag(Screen(50, 50), Screen(250, 50), 4);
        var drags = Recorder.Log.Count(e => e == "source:drag");
        // Enter, exit and the repeated drag events are filtered out. The rest fixes the order on
        // release: up, then the drop on the object underneath, then the end of the drag, so a drop
        // handler runs before the source cleans up.
        Assert.Equal(
            ["source:down", "source:potential", "source:begin", "source:up", "sink:drop", "source:end"],
            Recorder.Log.Where(e => e.EndsWith(":down") || e.EndsWith(":potential") || e.EndsWith(":begin") || e.EndsWith(":up") || e.EndsWith(":drop") || e.EndsWith(":end") || e.EndsWith(":click")));
        Assert.Equal(4, drags);
    }

    [Fact]
    public void AMoveInsideTheThresholdStillClicks()
    {
        Target("button", Root, 0, 0);
        // Three units in two steps is too short to begin a drag, so the press remains a click.
        Drag(Screen(50, 50), Screen(53, 50), 2);
        Assert.Contains("button:click", Recorder.Log);
        Assert.DoesNotContain("button:begin", Recorder.Log);
    }

    [Fact]
    public void EventsGoToTheNearestAncestorThatHandlesThem()
    {
        var panel = Target("panel", Root, 0, 0, 300, 300);
        // The icon has an image but no recorder, so it is what gets hit while the click climbs to
        // its parent.
        var icon = Box("icon", panel, new Vector2(10, 10), new Vector2(50, 50));
        icon.AddComponent<Image>();
        Tap(Screen(20, 20));
        Assert.Contains("panel:click", Recorder.Log);
    }

    [Fact]
    public void HoverEntersAndExitsAsThePointerMovesWithoutBeingPressed()
    {
        var parent = Target("parent", Root, 0, 0, 300, 300);
        Target("child", parent, 0, 0, 100, 100);
        GameInput.HoverPosition = Screen(200, 200);
        Engine.Step(Frame);
        GameInput.HoverPosition = Screen(50, 50);
        Engine.Step(Frame);
        GameInput.HoverPosition = Screen(500, 300);
        Engine.Step(Frame);
        // Moving onto the child gives the parent no exit, because the pointer is still inside the
        // parent's subtree. On leaving both, the child exits first.
        Assert.Equal(["parent:enter", "child:enter", "child:exit", "parent:exit"], Recorder.Log);
    }

    [Theory]
    [InlineData("group lets hits through", "back")]
    [InlineData("hit-tester disabled", null)]
    [InlineData("front not a hit target", "back")]
    [InlineData("front inactive", "back")]
    public void WhatCannotBeHitIsSkipped(string situation, string? clicked)
    {
        Target("back", Root, 0, 0);
        var front = Target("front", Root, 0, 0);
        switch (situation)
        {
            case "group lets hits through":
                front.AddComponent<CanvasGroup>().BlocksHitTests = false;
                break;
            case "hit-tester disabled":
                // This switches off hits for the whole canvas, so not even the back box is
                // clicked, unlike the other cases, where the hit falls through to it.
                Root.GetComponent<HitTester>()!.Enabled = false;
                break;
            case "front not a hit target":
                front.GetComponent<Image>()!.HitTestTarget = false;
                break;
            default:
                front.SetActive(false);
                break;
        }
        Tap(Screen(50, 50));
        Assert.Equal(clicked == null ? [] : [clicked + ":click"], Recorder.Log.Where(e => e.EndsWith(":click")));
    }

    [Fact]
    public void RotatedAndScaledRectanglesAreHitWhereTheyAreDrawn()
    {
        // A 200x20 bar turned a quarter turn about its centre stands upright: hit above its centre, not beside it.
        var bar = Target("bar", Root, 100, 100, 200, 20);
        var node = (RectNode)bar.Transform;
        node.Pivot = new Vector2(0.5f, 0.5f);
        // Box placed the bar by its lower left corner; with the pivot now in the middle, (200,
        // 110) is the centre of the same 200x20 area.
        node.AnchoredPosition = new Vector2(200, 110);
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Tap(Screen(200, 190));
        // The upright bar covers x 190 to 210 and y 10 to 210. This point lies in the unrotated
        // area, x 100 to 300, so it would hit if the rotation were ignored.
        Tap(Screen(280, 110));
        Assert.Equal(["bar:click"], Recorder.Log.Where(e => e.EndsWith(":click")));
    }
}

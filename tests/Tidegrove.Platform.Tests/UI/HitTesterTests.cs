/*
 * Checks which objects a hit tester finds under a screen point, in what order, and which testers
 * are listed as enabled. Targets are plain scene objects with a fixed screen rectangle, so no
 * layout or canvas size affects the results. HitTest adds its finds to the caller's list, which
 * lets several testers fill one list that is then sorted across canvases.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Platform.Tests.UI;

public sealed class HitTesterTests : EngineFixture
{
    /// <summary>
    /// Lies within the default target area of 0 to 100, so overlapping targets differ only by their
    /// place in the tree and their settings.
    /// </summary>
    private static readonly Vector2 s_Inside = new(50, 50);
    private static readonly Vector2 s_Outside = new(500, 500);


    [Fact]
    public void ResultsAreTopmostFirstAndSkipWhatCannotBeHit()
    {
        var canvas = new SceneObject("canvas");
        var tester = canvas.AddComponent<HitTester>();
        var back = Target("back", canvas);
        var panel = Target("panel", canvas);
        var button = Target("button", panel);
        var label = Target("label", button);
        // The label would be the topmost hit inside the button; switched off as a target, it lets
        // the button be found in its place.
        label.GetComponent<BoxTarget>()!.HitTestTarget = false;
        var hidden = Target("hidden", panel);
        hidden.SetActive(false);
        var disabled = Target("disabled", panel);
        disabled.GetComponent<BoxTarget>()!.Enabled = false;
        var elsewhere = Target("elsewhere", canvas, new Rect(200, 200, 10, 10));
        var front = Target("front", canvas);

        var results = new List<HitResult>();
        tester.HitTest(s_Inside, results);

        // This is the drawing order reversed: later siblings come before earlier ones and children
        // before their parents. The inactive, disabled and distant objects are left out.
        Assert.Equal(["front", "button", "panel", "back"], results.Select(r => r.Target.Name));
        Assert.All(results, r => Assert.Same(tester, r.Tester));
        // Needed because HitTest adds to the list; without it the earlier hits would still be
        // there.
        results.Clear();
        tester.HitTest(s_Outside, results);
        Assert.Empty(results);
        Assert.NotNull(elsewhere);
    }

    [Fact]
    public void AGroupThatLetsHitsThroughHidesItsSubtreeUnlessAChildIgnoresIt()
    {
        var canvas = new SceneObject("canvas");
        var tester = canvas.AddComponent<HitTester>();
        var back = Target("back", canvas);
        var overlay = Target("overlay", canvas);
        overlay.AddComponent<CanvasGroup>().BlocksHitTests = false;
        Target("icon", overlay);
        var popup = Target("popup", overlay);
        popup.AddComponent<CanvasGroup>().IgnoreParentGroups = true;

        var results = new List<HitResult>();
        tester.HitTest(s_Inside, results);

        // The overlay's group removes the overlay itself and its icon. The popup has its own group
        // that ignores parents, so its state starts afresh and it can be hit even though it sits
        // inside the overlay.
        Assert.Equal(["popup", "back"], results.Select(r => r.Target.Name));
        Assert.NotNull(back);
    }

    [Fact]
    public void AGroupAboveTheTesterApplies()
    {
        var root = new SceneObject("root");
        // The group sits on the tester's parent, so the tester has to take the state from above
        // its own object and not start with a clean one.
        root.AddComponent<CanvasGroup>().BlocksHitTests = false;
        var canvas = new SceneObject("canvas", root.Transform);
        var tester = canvas.AddComponent<HitTester>();
        Target("button", canvas);

        var results = new List<HitResult>();
        tester.HitTest(s_Inside, results);

        Assert.Empty(results);
    }

    [Fact]
    public void ADisabledTesterFindsNothingAndLeavesTheEnabledList()
    {
        var world = new SceneObject("world");
        var worldTester = world.AddComponent<HitTester>();
        Target("a", world);
        var camera = new SceneObject("camera");
        var cameraTester = camera.AddComponent<HitTester>();
        Target("b", camera);

        worldTester.Enabled = false;
        var results = new List<HitResult>();
        // The target covers the point, so the empty result comes from the tester being disabled.
        worldTester.HitTest(s_Inside, results);

        Assert.Empty(results);
        Assert.Equal([cameraTester], HitTester.EnabledTesters);
        worldTester.Enabled = true;
        // Enabling puts a tester at the end of the list, so the world tester now comes after the
        // camera's, although it was created first.
        Assert.Equal([cameraTester, worldTester], HitTester.EnabledTesters);
        // Immediate destruction takes the tester off the static list within the call, with no
        // engine step.
        SceneObject.DestroyImmediate(camera);
        Assert.Equal([worldTester], HitTester.EnabledTesters);
    }

    [Fact]
    public void CanvasSortingOrderRanksTestersBeforeDrawingOrder()
    {
        var low = new SceneObject("low");
        low.AddComponent<Canvas>().SortingOrder = 0;
        var lowTester = low.AddComponent<HitTester>();
        Target("under", low);
        Target("under2", low);
        var high = new SceneObject("high");
        high.AddComponent<Canvas>().SortingOrder = 5;
        var highTester = high.AddComponent<HitTester>();
        Target("over", high);

        var results = new List<HitResult>();
        // The lower canvas is tested first on purpose, so the sort has to move the other canvas's
        // hit to the front.
        lowTester.HitTest(s_Inside, results);
        highTester.HitTest(s_Inside, results);
        results.Sort(HitResult.TopmostFirst);

        // Sorting order 5 beats 0 first; within the low canvas the later sibling still comes
        // before the earlier one.
        Assert.Equal(["over", "under2", "under"], results.Select(r => r.Target.Name));
    }

    private static SceneObject Target(string name, SceneObject parent, Rect? area = null)
    {
        var node = new SceneObject(name, parent.Transform);
        // The default area contains s_Inside and not s_Outside; tests pass another area only to
        // place a target elsewhere.
        node.AddComponent<BoxTarget>().Area = area ?? new Rect(0, 0, 100, 100);
        return node;
    }

    /// <summary>A graphic that covers a fixed screen rectangle.</summary>
    private sealed class BoxTarget : Behaviour, IHitTarget
    {
        public Rect Area { get; set; }

        public bool HitTestTarget { get; set; } = true;

        public bool ContainsScreenPoint(Vector2 screenPoint) => Area.Contains(screenPoint);
    }
}

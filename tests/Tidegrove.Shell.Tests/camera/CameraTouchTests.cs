/*
 * Drives CameraManager with simulated fingers and direct field writes, then checks the target in
 * m_CameraOffset, the zoom in distance, or the camera that follows them. Every test calls Build
 * before its first gesture; Build applies the scene's values ahead of the controller's first
 * frame, and Play or Step advances time from there. The expected numbers are worked out from the
 * rig's 1/64 s frame and 720-pixel screen height, so changing either in the rig invalidates them.
 * A smaller zoom value means a closer view.
 */
using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.Tests.CameraControl;

public sealed class CameraTouchTests : CameraRig
{
    /// <summary>
    /// About 5.56 world units. The target moves against the finger, so a drag of 50 pixels to the
    /// right is expected as the negative of this.
    /// </summary>
    private const float FiftyPixelsAt40 = 50f * UnitsPerPixelAt40;

    /// <summary>Frames of finger reports (see <see cref="CameraRig.Play"/>) and the target x and zoom they leave, from
    /// the default scene (zoom 40, bounds x -40..40, y -20..20, zoom 6..40).</summary>
    public static TheoryData<string, string[], float, float> Gestures => new()
    {
        { "a begun touch moves nothing", ["p0 600 300"], 0f, 40f },
        { "the first movement is measured from where the touch began", ["p0 600 300", "m0 650 300"], -FiftyPixelsAt40, 40f },
        { "dragging far to the right stops at the zoomed-out bound", ["p0 100 300", "m0 1200 300"], -10.25f, 40f },
        { "spreading two fingers zooms in by the pixel gain times the frame time", ["p0 400 300", "p1 800 300", "m1 900 300"], 0f, 40f - (100f / 64f) },
        {
            "lifting one finger of a pinch restarts the pan where the other finger is",
            ["p0 400 300", "p1 800 300", "m1 900 300", "r1 900 300", "m0 450 300"], 0f, 40f - (100f / 64f)
        },
        { "adding a second finger to a drag changes nothing in that frame", ["p0 400 300", "m0 450 300", "p1 800 300; m0 500 300"], -FiftyPixelsAt40, 40f },
        {
            "a pinch put down without a one-finger frame between measures against the previous pinch's last fingers",
            ["p0 400 300", "p1 800 300", "m1 900 300", "r0 400 300; r1 900 300", "", "p0 100 300; p1 1100 300", "m1 1120 300"],
            0f, 40f - (100f / 64f) - (520f / 64f)
        },
        { "three touches pinch between the first two", ["p0 400 300", "p1 800 300", "p2 100 100", "m1 900 300; m2 50 50"], 0f, 40f - (100f / 64f) },
        { "an enormous spread stops at the closest zoom", ["p0 400 300", "p1 800 300", "m1 100000 300"], 0f, 6f },
        { "at the closest zoom further spreading changes nothing", ["p0 400 300", "p1 800 300", "m1 100000 300", "m1 200000 300"], 0f, 6f },
        { "an enormous close stops at the farthest zoom", ["p0 0 300", "p1 1280 300", "m1 1 300"], 0f, 40f },
    };

    /// <summary>
    /// Worked example for the repeated pinch: spreading from 400 to 500 pixels takes 100/64 off the
    /// zoom, leaving 38.4375. The second pinch is put down 1000 pixels wide, which changes nothing
    /// yet, and then spreads to 1020. That is measured against the remembered 500, not 1000, so
    /// another 520/64 comes off and the zoom ends at 30.3125.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void TouchStep(string because, string[] frames, float x, float zoom)
    {
        Build();
        foreach (var frame in frames)
        {
            // Each entry is one frame, so reports joined by a semicolon arrive together while
            // separate entries are seen one after the other.
            Play(frame);
        }

        Assert.True(MathF.Abs(Manager.m_CameraOffset.X - x) < 1e-3f, $"{because}: target x {Manager.m_CameraOffset.X}, expected {x}");
        Assert.True(MathF.Abs(Manager.distance - zoom) < 1e-3f, $"{because}: zoom {Manager.distance}, expected {zoom}");
    }

    /// <summary>
    /// The limits are linear in zoom and equal the scene's own bounds at 23, halfway between 6 and
    /// 40. Each unit of zoom shifts the x limit by 1.75 and the y limit by 1: at zoom 40, 17 units
    /// farther out, x is 40 - 29.75 = 10.25 and y is 20 - 17 = 3.
    /// </summary>
    public static TheoryData<float, float, float> BoundsByZoom => new()
    {
        { 40f, 10.25f, 3f },
        { 23f, 40f, 20f },
        { 6f, 69.75f, 37f },
    };

    [Theory]
    [MemberData(nameof(BoundsByZoom))]
    public void TheTargetsRangeGrowsAsTheCameraZoomsIn(float zoom, float xLimit, float yLimit)
    {
        Build(scene => scene.distance = zoom);

        // A request of 1000 lies beyond the limits of each row, so the result is the corner of the
        // allowed range itself.
        Assert.Equal(new Vector2(-xLimit, -yLimit), Manager.ClampByZoom(-1000f, -1000f));
        Assert.Equal(new Vector2(xLimit, yLimit), Manager.ClampByZoom(1000f, 1000f));
    }

    [Fact]
    public void CrossedBoundsGiveTheLowerBoundBelowItAndTheUpperOneOtherwise()
    {
        // Zoom 40 with x -5..5 gives a lower bound of 24.75 and an upper one of -24.75.
        Build(scene => (scene.xMin, scene.xMax) = (-5f, 5f));

        // 0 is outside both crossed bounds, and the lower one wins because it is tested first; 30
        // passes that test and falls to the upper one. Math.Clamp would throw on such bounds, so
        // it cannot replace this logic.
        Assert.Equal(24.75f, Manager.ClampByZoom(0f, 0f).X);
        Assert.Equal(-24.75f, Manager.ClampByZoom(30f, 0f).X);
    }

    [Fact]
    public void TheStartStepCapturesTheScenesValuesAndConfineThenReductionRestoresAllButTheClosestZoom()
    {
        // minDistance is left at its default of 6, which makes the value surviving the reduction
        // below recognisable.
        Build(scene => (scene.xMin, scene.xMax, scene.yMin, scene.yMax, scene.maxDistance) = (-30f, 30f, -15f, 15f, 35f));
        Assert.Equal(new Vector3(0f, 0f, -10f), Manager.m_CameraOffset);

        Manager.SetCameraConfine(20, 5, -10, 10, -5, 5);
        Assert.Equal((20f, 5f, -10f, 10f, -5f, 5f), (Manager.maxDistance, Manager.minDistance, Manager.xMin, Manager.xMax, Manager.yMin, Manager.yMax));
        Step();
        // Confining does not touch the current zoom: it stays at 40, above the new maximum of 20,
        // until a gesture changes it.
        Assert.Equal(40f, Manager.distance);

        Play("p0 400 300");
        Play("p1 800 300");
        // One pixel of spread is worth only 1/64 of zoom, so the drop to 20 comes from the clamp
        // and not from the pinch.
        Play("m1 801 300");
        Assert.Equal(20f, Manager.distance);

        Manager.SetCameraConfineReduction();
        // Five values return to those of the scene, while minDistance keeps the 5 set by the
        // confinement.
        Assert.Equal((35f, 5f, -30f, 30f, -15f, 15f), (Manager.maxDistance, Manager.minDistance, Manager.xMin, Manager.xMax, Manager.yMin, Manager.yMax));
    }

    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 1)]
    public void AWrittenTargetPullsTheCameraByOneFollowStepAFramePlusOneWhileTouchControlIsLive(bool isMove, bool isGuidanceMove, int followSteps)
    {
        Build();
        Manager.m_IsMove = isMove;
        Manager.m_IsGuidanceMove = isGuidanceMove;
        Manager.m_CameraOffset = new Vector3(10f, 0f, -10f);

        Step();

        // The rate is 0.00234375 a step, so one step moves x to about 0.02344 and two to about
        // 0.04682. The second step covers slightly less because it starts from the moved position,
        // and five decimals are enough to tell that from a doubled first step.
        var rate = 0.01f * 15f * Frame;
        var x = 0f;
        for (var i = 0; i < followSteps; i++)
        {
            x += (10f - x) * rate;
        }
        Assert.Equal(x, Camera.Transform.Position.X, 5);
        Assert.Equal(40f, Camera.OrthographicSize);
    }

    [Fact]
    public void WithTouchControlOffADragMovesNothing()
    {
        Build();
        Manager.m_IsMove = false;

        Play("p0 100 300");
        Play("m0 600 300");

        // With touch control on, this drag would have carried the target to its bound at -10.25.
        Assert.Equal(Vector3.Zero with { Z = -10f }, Manager.m_CameraOffset);
    }

    [Fact]
    public void ADragThatStartsOnTheUserInterfaceLeavesTheWorldWhereItIs()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<RectNode>().SizeDelta = new Vector2(1280f, 720f);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<HitTester>();
        var button = new SceneObject("button", canvas.Transform);
        // Zero anchors and pivot put the button over 0 to 200 on both axes, so a press at (100,
        // 100) hits it and one at (600, 300) does not.
        var rect = button.AddComponent<RectNode>();
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.AnchoredPosition) = (Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f), Vector2.Zero);
        button.AddComponent<Image>();
        new SceneObject("events").AddComponent<EventSystem>();
        Build();

        Play("p0 100 100");
        Play("m0 150 100");
        // Lifting the finger ends the blocked drag, so the next press counts as a new one.
        Play("r0 150 100");
        Assert.Equal(0f, Manager.m_CameraOffset.X);

        // The same 50-pixel move pans here although the canvas spans the whole screen, which shows
        // that the button blocked the first drag and that input still works.
        Play("p0 600 300");
        Play("m0 650 300");
        Assert.Equal(-FiftyPixelsAt40, Manager.m_CameraOffset.X, 4);
    }
}

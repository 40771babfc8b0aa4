/*
 * Checks when and where guided camera moves end, by driving the inherited rig's Manager frame by
 * frame. A test calls Build, starts a move through GameMoveCamera or GuidanceCameraMove, and in
 * most cases steps to one frame before a deadline and then onto it, so that an end one frame early
 * or late fails. The outcomes compared are the zoom in distance, the target in m_CameraOffset and
 * the flag m_IsGuidanceMove, which is false while touch control is held off. Frame counts are
 * seconds times 64.
 */
using System.Numerics;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.Tests.CameraControl;

/// <summary>Guided moves on the stepped clock, 64 frames a second: tweens made between frames first move in the next
/// frame, and a step made in a tween's completion moves from the frame after it.</summary>
public sealed class GuidedMoveTests : CameraRig
{
    /// <summary>
    /// The z of 99 in the call is not used: the target is expected at z -10. 0.3 s is 19.2 frames,
    /// so the zoom first arrives in frame 20; 1 s is frame 64 (20 + 43 + 1), and the end half a
    /// second later is frame 96.
    /// </summary>
    [Fact]
    public void StyleOneZoomsIn0Point3SecondsReachesTheTargetIn1AndEndsHalfASecondLater()
    {
        Build();
        var ends = 0;
        Manager.GameMoveCamera(1, new Vector3(5f, 2f, 99f), 10, null, () => ends++);
        Assert.False(Manager.m_IsGuidanceMove);

        Step(19);
        Assert.NotEqual(10f, Manager.distance);
        Step(1);
        Assert.Equal(10f, Manager.distance);
        Step(43);
        Assert.NotEqual(new Vector3(5f, 2f, -10f), Manager.m_CameraOffset);
        Step(1);
        Assert.Equal(new Vector3(5f, 2f, -10f), Manager.m_CameraOffset);
        Step(31);
        Assert.Equal((0, false), (ends, Manager.m_IsGuidanceMove));
        Step(1);
        Assert.Equal((1, true), (ends, Manager.m_IsGuidanceMove));
    }

    /// <summary>
    /// Start sets the zoom to 30, yet 40 is expected at the end, so the zoom to return to must be
    /// read before start runs. The dip reaches 15 in frame 32 (0.5 s) with the target already in
    /// place, and the end comes in frame 128 (32 + 95 + 1).
    /// </summary>
    [Fact]
    public void StyleTwoDipsToFifteenAndComesBackToTheZoomBeforeStartRanTwoSecondsAfterTheCall()
    {
        Build();
        var ends = 0;
        Manager.GameMoveCamera(2, new Vector3(5f, 2f, 0f), 3, () => Manager.distance = 30f, () => ends++);

        Step(32);
        Assert.Equal((15f, new Vector3(5f, 2f, -10f)), (Manager.distance, Manager.m_CameraOffset));
        Step(95);
        Assert.Equal((0, false), (ends, Manager.m_IsGuidanceMove));
        Step(1);
        Assert.Equal((1, true, 40f), (ends, Manager.m_IsGuidanceMove, Manager.distance));
    }

    /// <summary>
    /// At zoom 40 the styled move to (100, 100) is cut to (10.25, 3), while the timed overload
    /// takes the same point unchanged.
    /// </summary>
    [Fact]
    public void AStyledMoveStopsAtTheClampedPointWhereATimedMoveReachesItAndTheNextPanClampsAgain()
    {
        Build();
        Manager.GameMoveCamera(1, new Vector3(100f, 100f, 0f), 40, null, null);
        Step(96);
        Assert.Equal(new Vector3(10.25f, 3f, -10f), Manager.m_CameraOffset);

        Manager.GameMoveCamera(new Vector3(100f, 100f, -10f), 40f, 0.5f, 0f, true);
        Step(32);
        Assert.Equal(new Vector3(100f, 100f, -10f), Manager.m_CameraOffset);
        Assert.True(Manager.m_IsGuidanceMove);

        // The two positions differ by one in the first coordinate and not in the second, so Y
        // falling from 100 to 3 comes from clamping and not from the drag itself.
        Play("p0 600 300");
        Play("m0 601 300");
        Assert.Equal(3f, Manager.m_CameraOffset.Y);
    }

    [Fact]
    public void AnotherStyleRunsStartLeavesTouchControlOffAndNeverEnds()
    {
        Build();
        var (starts, ends) = (0, 0);
        Manager.GameMoveCamera(7, new Vector3(5f, 2f, 0f), 10, () => starts++, () => ends++);

        // 640 frames are 10 s, far beyond the 1.5 s and 2 s of styles 1 and 2, so an end that was
        // merely late would show up.
        Step(640);

        Assert.Equal((1, 0, false), (starts, ends, Manager.m_IsGuidanceMove));
        Assert.Equal(new Vector3(0f, 0f, -10f), Manager.m_CameraOffset);
    }

    /// <summary>
    /// lockedFrames is max(time, lockTime) * 64: 2 s and 1 s give 128, 1 s and 3 s give 192. The
    /// target lies outside the bounds and has z -3, and it is expected back as given, so neither
    /// call clamps it or replaces its z.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 1f, 128)]
    [InlineData(false, 1f, 3f, 192)]
    [InlineData(true, 2f, 1f, 128)]
    [InlineData(true, 1f, 3f, 192)]
    public void TimedAndGuidedMovesHoldTouchControlOffForTheLongerOfTimeAndLockTime(bool guided, float time, float lockTime, int lockedFrames)
    {
        Build();
        var target = new Vector3(100f, -50f, -3f);
        if (guided)
        {
            Manager.GuidanceCameraMove(target, 12f, time, lockTime, true, false, null);
        }
        else
        {
            Manager.GameMoveCamera(target, 12f, time, lockTime, true);
        }

        Step(lockedFrames - 1);
        Assert.False(Manager.m_IsGuidanceMove);
        Step(1);
        Assert.True(Manager.m_IsGuidanceMove);
        AssertNear(target, Manager.m_CameraOffset);
        Assert.Equal(12f, Manager.distance, 4);
    }

    [Fact]
    public void AGuidedMoveWithoutResetNeverCallsItsAction()
    {
        Build();
        var actions = 0;
        Manager.GuidanceCameraMove(new Vector3(5f, 5f, -10f), 10f, 0.5f, 0.5f, true, false, () => actions++);

        // Both times are 0.5 s, so the flag is due back at frame 32. Waiting ten times as long
        // shows that the action is not just late.
        Step(320);

        Assert.Equal((0, true), (actions, Manager.m_IsGuidanceMove));
    }

    [Fact]
    public void AResetMoveReturnsToTheZoomAndTargetOfTheCallEvenMidwayThroughAnEarlierMove()
    {
        Build();
        // The earlier move ends while the reset move runs; its flag value (false) keeps touch control off.
        Manager.GameMoveCamera(new Vector3(20f, 0f, -10f), 20f, 1f, 0f, false);
        Step(32);
        // Taken midway, so the return is checked against the state at the call and not against
        // either end of the earlier move.
        var (zoomAtCall, targetAtCall) = (Manager.distance, Manager.m_CameraOffset);
        Assert.InRange(zoomAtCall, 20.001f, 39.999f);
        var actions = 0;

        Manager.GuidanceCameraMove(new Vector3(-30f, 10f, -10f), 8f, 0.5f, 1f, true, true, () => actions++);
        // One second in, the camera stands at the reset move's own target. The way back fills the
        // time up to frame 128 (64 + 63 + 1), where the action runs and the flag is set in the
        // same frame.
        Step(64);
        AssertNear(new Vector3(-30f, 10f, -10f), Manager.m_CameraOffset);
        Step(63);
        Assert.Equal((0, false), (actions, Manager.m_IsGuidanceMove));
        Step(1);

        Assert.Equal((1, true), (actions, Manager.m_IsGuidanceMove));
        Assert.Equal(zoomAtCall, Manager.distance, 4);
        AssertNear(targetAtCall, Manager.m_CameraOffset);
    }

    [Fact]
    public void TheNodeFollowingMoveTracksAMovingNodeWithinTheBoundsAndRestoresTheFlagWhenItsTimeIsUp()
    {
        Build();
        var node = new SceneObject("ship").Transform;
        node.Position = new Vector3(1f, 1f, 5f);

        Manager.GuidanceCameraMove(node, 23f, 0.5f, false);
        Assert.Equal((new Vector3(1f, 1f, -10f), 23f, false), (Manager.m_CameraOffset, Manager.distance, Manager.m_IsGuidanceMove));

        // The move was given false to restore and the flag is already false, so it is set to true
        // here to make the restoring visible.
        Manager.m_IsGuidanceMove = true;
        // x grows by 2 a frame and meets the bound of 40 in frame 20; the frames up to 31 check
        // that the target stays there while the node goes on to 62. Frame 32 (0.5 s) ends the
        // move.
        for (var frame = 1; frame < 32; frame++)
        {
            node.Position = new Vector3(frame * 2f, 1f, 5f);
            Step();
            Assert.Equal(new Vector3(MathF.Min(frame * 2f, 40f), 1f, -10f), Manager.m_CameraOffset);
        }
        Assert.True(Manager.m_IsGuidanceMove);
        Step();
        Assert.False(Manager.m_IsGuidanceMove);
        node.Position = new Vector3(-7f, -7f, 0f);
        Step();
        Assert.Equal(new Vector3(40f, 1f, -10f), Manager.m_CameraOffset);
    }

    [Fact]
    public void ANodeFollowingMoveOfNoTimeSetsTheZoomLeavesTheTargetAndRestoresTheFlagAtOnce()
    {
        Build();
        var node = new SceneObject("ship").Transform;
        node.Position = new Vector3(9f, 9f, 0f);

        // No frame is stepped before the assertion, so the zoom and the flag must be set inside
        // the call itself.
        Manager.GuidanceCameraMove(node, 12f, 0f, true);

        Assert.Equal((new Vector3(0f, 0f, -10f), 12f, true), (Manager.m_CameraOffset, Manager.distance, Manager.m_IsGuidanceMove));
    }

    [Fact]
    public void ANodeDestroyedDuringTheMoveLeavesTheTargetWhereItWasAndTheMoveStillEndsOnTime()
    {
        Build();
        var node = new SceneObject("ship");
        node.Transform.Position = new Vector3(4f, 3f, 0f);
        Manager.GuidanceCameraMove(node.Transform, 20f, 0.25f, true);
        Step(4);

        SceneObject.Destroy(node);
        // The move lasts 16 frames, and 4 + 16 goes four past its end. Failures must stay empty as
        // well, since ending on time is not enough if following the dead node raised an error.
        Step(16);

        Assert.Equal((new Vector3(4f, 3f, -10f), true), (Manager.m_CameraOffset, Manager.m_IsGuidanceMove));
        Assert.Empty(Failures);
    }

    [Fact]
    public void ASecondNodeFollowingMoveStopsTheFirstWhichThenNeverRestoresTheFlag()
    {
        Build();
        var first = new SceneObject("first").Transform;
        var second = new SceneObject("second").Transform;
        second.Position = new Vector3(-3f, 2f, 0f);
        Manager.GuidanceCameraMove(first, 20f, 0.25f, true);
        Manager.GuidanceCameraMove(second, 20f, 1f, false);

        Manager.m_IsGuidanceMove = false;
        // The first move would have ended at frame 16 and set the flag to true. It is still false
        // at frame 32, so the first was stopped and not left running beside the second.
        Step(32);
        first.Position = new Vector3(8f, 8f, 0f);
        Assert.False(Manager.m_IsGuidanceMove);
        Assert.Equal(new Vector3(-3f, 2f, -10f), Manager.m_CameraOffset);

        Manager.m_IsGuidanceMove = true;
        // 32 + 33 is 65 frames, one past the 64 of the second move, which by then has put its own
        // false over the true set above.
        Step(33);
        Assert.False(Manager.m_IsGuidanceMove);
    }

    /// <summary>
    /// Tweened positions can carry rounding errors, so the points may lie just under 1e-4 apart in
    /// straight-line distance instead of having to be equal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

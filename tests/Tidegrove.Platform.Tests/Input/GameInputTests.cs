/*
 * Checks how finger reports turn into the touches a frame sees. Press, Move, Release and CancelAll
 * only record what happened; Engine.Step applies the reports, and the touch list is read after it.
 * Each test therefore alternates reports and steps, and compares phases through Phases().
 */
using System.Numerics;
using Tidegrove.Platform.Input;

namespace Tidegrove.Platform.Tests.Input;

public sealed class GameInputTests : EngineFixture
{
    /// <summary>
    /// Joins the touches in list order as "finger:phase", for example "0:Ended,1:Moved"; with no
    /// touches the result is an empty string.
    /// </summary>
    private static string Phases()
    {
        var parts = new List<string>();
        for (var i = 0; i < GameInput.TouchCount; i++)
        {
            var touch = GameInput.GetTouch(i);
            parts.Add($"{touch.FingerId}:{touch.Phase}");
        }
        return string.Join(",", parts);
    }

    [Fact]
    public void ATapWithinOneFrameStillShowsBeganThenEnded()
    {
        GameInput.Press(0, new Vector2(10, 20));
        GameInput.Release(0, new Vector2(10, 20));
        var frames = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Engine.Step(1f / 60f);
            frames.Add(Phases());
        }
        // Both reports came before the first step, yet the release is held back one frame so that
        // code polling once a frame sees both phases. The touch is gone by the third frame.
        Assert.Equal(["0:Began", "0:Ended", "", ""], frames);
    }

    [Fact]
    public void ADragMovesWithDeltasAndRestsStationary()
    {
        GameInput.Press(0, new Vector2(10, 10));
        Engine.Step(1f / 60f);
        GameInput.Move(0, new Vector2(15, 12));
        GameInput.Move(0, new Vector2(20, 14));
        Engine.Step(1f / 60f);
        var moved = GameInput.GetTouch(0);
        Engine.Step(1f / 60f);
        var resting = GameInput.GetTouch(0);
        GameInput.Release(0, new Vector2(20, 14));
        Engine.Step(1f / 60f);
        var ended = GameInput.GetTouch(0);

        // Two moves within a frame merge into one, and the delta counts from the previous frame's
        // position: (20, 14) - (10, 10) = (10, 4).
        Assert.Equal((TouchPhase.Moved, new Vector2(20, 14), new Vector2(10, 4)), (moved.Phase, moved.Position, moved.DeltaPosition));
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (resting.Phase, resting.DeltaPosition));
        Assert.Equal(TouchPhase.Ended, ended.Phase);
    }

    [Fact]
    public void TwoFingersKeepTheirOrderAndOneLeavesWhileTheOtherStays()
    {
        GameInput.Press(0, new Vector2(0, 0));
        GameInput.Press(1, new Vector2(50, 0));
        Engine.Step(1f / 60f);
        Assert.Equal("0:Began,1:Began", Phases());
        GameInput.Move(1, new Vector2(60, 0));
        GameInput.Release(0, new Vector2(0, 0));
        Engine.Step(1f / 60f);
        Assert.Equal("0:Ended,1:Moved", Phases());
        Engine.Step(1f / 60f);
        Assert.Equal("1:Stationary", Phases());
        // Finger 1 has moved up to index 0, so an index does not identify a finger from frame to
        // frame; FingerId does.
        Assert.Equal(1, GameInput.GetTouch(0).FingerId);
    }

    [Fact]
    public void CancelAllEndsEveryFingerAsCanceled()
    {
        GameInput.Press(0, new Vector2(0, 0));
        GameInput.Press(1, new Vector2(5, 5));
        Engine.Step(1f / 60f);
        GameInput.CancelAll();
        Engine.Step(1f / 60f);
        Assert.Equal("0:Canceled,1:Canceled", Phases());
        // A canceled touch is listed for one frame, after which index 0 is out of range.
        Engine.Step(1f / 60f);
        Assert.Equal(0, GameInput.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameInput.GetTouch(0));
    }

    [Fact]
    public void FingerDownAnswersForReportsNotYetApplied()
    {
        Assert.False(GameInput.IsFingerDown(0));
        GameInput.Press(0, Vector2.Zero);
        // Already true before any step, while the touch list changes only in a step.
        Assert.True(GameInput.IsFingerDown(0));
        Engine.Step(1f / 60f);
        GameInput.Release(0, Vector2.Zero);
        Assert.False(GameInput.IsFingerDown(0));
    }
}

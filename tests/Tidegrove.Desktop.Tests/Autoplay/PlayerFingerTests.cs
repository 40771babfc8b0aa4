/*
 * Plays PlayerFinger's gestures through a test engine and compares the touches GameInput reports
 * with those expected. A test queues gestures, then PlayUntilIdle ticks the finger and steps the
 * engine until everything has been played, returning one list of touch texts for each frame that
 * had touches. Touch id 0 belongs to taps, presses and drags, while the wheel's pinch uses ids 1
 * and 2.
 */
using System.Numerics;
using Tidegrove.Desktop.Autoplay;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Desktop.Tests.Autoplay;

/// <summary>The finger's gestures as the engine's input sees them, frame by frame at 60 frames a second.</summary>
public sealed class PlayerFingerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TestEngine m_Test = new("tidegrove-desktop-tests");
    /// <summary>
    /// The clock is passed as a function, not a value, so each call reads the current game time.
    /// </summary>
    private readonly PlayerFinger m_Finger = new(() => GameTime.TimeAsDouble);

    public void Dispose() => m_Test.Dispose();

    [Fact]
    public void ATapPressesInOneFrameAndLiftsInTheNext()
    {
        m_Finger.Tap(new Vector2(100f, 200f));

        var frames = PlayUntilIdle();

        // Assert.Single returns the frame's only touch and fails if a second finger is down in the
        // same frame.
        Assert.Equal(["0 Began (100, 200)", "0 Ended (100, 200)"], frames.Select(f => Assert.Single(f)));
    }

    [Fact]
    public void ALongPressHoldsStillForItsTimeOnTheClock()
    {
        var at = new Vector2(640f, 360f);
        m_Finger.LongPress(at, 0.6);

        var frames = PlayUntilIdle();

        Assert.Equal("0 Began (640, 360)", Assert.Single(frames[0]));
        Assert.Equal("0 Ended (640, 360)", Assert.Single(frames[^1]));
        // The slice leaves out the press and the lift. At 60 frames a second 0.6 s is 36 still
        // frames, and the range below admits roughly 35 to 38.
        Assert.All(frames[1..^1], f => Assert.Equal("0 Stationary (640, 360)", Assert.Single(f)));
        // Held from the press until 0.6 s later, give or take the frame that reaches it.
        Assert.InRange((frames.Count - 2) * Frame, 0.6f - Frame, 0.6f + 2 * Frame);
    }

    [Fact]
    public void ADragMovesEvenlyAndHoldsStillAtItsEndBeforeLifting()
    {
        // The 300 pixels are split over 3 moving frames, 100 each. The press at the start is not
        // one of them, and the 2 hold frames follow the last move.
        m_Finger.Drag(new Vector2(400f, 300f), new Vector2(100f, 300f), frames: 3, holdFrames: 2);

        var frames = PlayUntilIdle();

        Assert.Equal(
            ["0 Began (400, 300)", "0 Moved (300, 300)", "0 Moved (200, 300)", "0 Moved (100, 300)", "0 Stationary (100, 300)", "0 Stationary (100, 300)", "0 Ended (100, 300)"],
            frames.Select(f => Assert.Single(f)));
    }

    [Fact]
    public void TheWheelPinchesOnlyAfterTheFingerLiftedAndEachPinchEndsBeforeTheNext()
    {
        m_Finger.Tap(new Vector2(10f, 10f));
        m_Finger.Wheel(6f, new Vector2(960f, 540f));

        var frames = PlayUntilIdle();

        var tapEnded = frames.FindIndex(f => f.Contains("0 Ended (10, 10)"));
        // FindIndex gives -1 when nothing matches, so a pinch that never began fails the next
        // assertion as well.
        var firstPinch = frames.FindIndex(f => f.Any(t => t.StartsWith("1 Began", StringComparison.Ordinal)));
        Assert.True(firstPinch > tapEnded, "the pinch started while the tap's finger was down");
        Assert.DoesNotContain(frames, f => f.Any(t => t.StartsWith('0')) && f.Any(t => t.StartsWith('1')));
        // Six notches: a pinch of four and then one of two, the fingers spreading 60 pixels a notch from 300 apart.
        var widest = new List<float>();
        // Collects the greatest gap of each pinch. A frame where finger 2 begins opens a new
        // entry, and later frames raise it, so the list must come out as 540 and then 420.
        foreach (var frame in frames.Where(f => f.Count == 2))
        {
            if (frame.Any(t => t.StartsWith("2 Began", StringComparison.Ordinal)))
            {
                widest.Add(0f);
            }
            widest[^1] = Math.Max(widest[^1], Gap(frame));
        }
        Assert.Equal([300f + 4 * 60f, 300f + 2 * 60f], widest);
        Assert.False(m_Finger.Busy);
        Assert.Equal(0, GameInput.TouchCount);
    }

    [Fact]
    public void GesturesQueueAndTheFingerIsBusyUntilTheLastFrame()
    {
        m_Finger.Tap(new Vector2(1f, 1f));
        m_Finger.Tap(new Vector2(2f, 2f));

        // Frames without touches are not recorded, so an idle frame between the two taps would not
        // show here.
        var frames = PlayUntilIdle();

        Assert.Equal(["0 Began (1, 1)", "0 Ended (1, 1)", "0 Began (2, 2)", "0 Ended (2, 2)"], frames.Select(f => Assert.Single(f)));
    }

    /// <summary>The touches of each frame ("finger phase (x, y)") until the finger is idle and no touch is left.</summary>
    private List<List<string>> PlayUntilIdle()
    {
        var frames = new List<List<string>>();
        // The loop runs until at least one touch was seen, the finger is idle and no touch
        // remains. The cap of 600 frames, 10 seconds of play, turns a gesture that never ends into
        // a failed comparison instead of a hang.
        for (var i = 0; i < 600 && (m_Finger.Busy || frames.Count == 0 || GameInput.TouchCount > 0); i++)
        {
            // The finger acts before the engine steps, and the touches are read after the step, so
            // each list is what that frame's input shows.
            m_Finger.Tick();
            m_Test.Engine.Step(Frame);
            var touches = new List<string>();
            for (var t = 0; t < GameInput.TouchCount; t++)
            {
                var touch = GameInput.GetTouch(t);
                touches.Add($"{touch.FingerId} {touch.Phase} ({touch.Position.X:0}, {touch.Position.Y:0})");
            }
            if (touches.Count > 0)
            {
                frames.Add(touches);
            }
        }
        return frames;
    }

    /// <summary>
    /// Measures along x only and needs two touches. For "1 Began (810, 540)" and "2 Began (1110,
    /// 540)" it cuts out the text between the bracket and the comma and returns 300.
    /// </summary>
    private static float Gap(List<string> touches)
    {
        var xs = touches.Select(t => float.Parse(t[(t.IndexOf('(') + 1)..t.IndexOf(',')], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        return MathF.Abs(xs[1] - xs[0]);
    }
}

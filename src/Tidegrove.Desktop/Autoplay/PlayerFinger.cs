using System.Numerics;
using Tidegrove.Desktop.Window;
using Tidegrove.Platform.Input;

namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// The scripted player's finger: taps, long presses, drags and wheel turns, each reported to <see cref="GameInput"/>
/// frame by frame as a hand would (finger 0; the wheel as the two-finger pinch of <see cref="WheelPinch"/>, which
/// waits for finger 0 to lift). Gestures queue up and play one after another; <see cref="Tick"/> reports the
/// current frame's part and runs before every frame. Main thread only.
/// </summary>
internal sealed class PlayerFinger(Func<double> clock)
{
    /// <summary>Each entry reports one frame and answers whether it is done (a held press repeats until its time is up).</summary>
    private const float NotchesAPinch = 4f;

    private readonly Queue<Func<bool>> m_Frames = new();
    private readonly WheelPinch m_Wheel = new();
    private Vector2 m_WheelAbout;
    private bool m_Down;

    /// <summary>True while a gesture still has frames to report.</summary>
    public bool Busy => m_Frames.Count > 0 || m_Wheel.Active;

    /// <summary>Reports this frame's part of the gesture under way.</summary>
    public void Tick()
    {
        if (m_Frames.TryPeek(out var frame) && frame())
        {
            m_Frames.Dequeue();
        }
        m_Wheel.Poll(m_WheelAbout, canStart: !m_Down);
    }

    /// <summary>Presses at <paramref name="at"/> and lifts the finger the next frame.</summary>
    public void Tap(Vector2 at)
    {
        Once(() => Press(at));
        Once(() => Release(at));
    }

    /// <summary>Presses at <paramref name="at"/>, holds still for <paramref name="seconds"/> on the clock and lifts.</summary>
    public void LongPress(Vector2 at, double seconds)
    {
        var pressedAt = 0.0;
        Once(() =>
        {
            Press(at);
            pressedAt = clock();
        });
        m_Frames.Enqueue(() => clock() - pressedAt >= seconds);
        Once(() => Release(at));
    }

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over <paramref name="frames"/>
    /// frames, holds still there for <paramref name="holdFrames"/> frames (so a list stops instead of gliding on) and lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int holdFrames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Once(() => Press(from));
        for (var i = 1; i <= frames; i++)
        {
            var point = Vector2.Lerp(from, to, (float)i / frames);
            Once(() =>
            {
                GameInput.HoverPosition = point;
                GameInput.Move(0, point);
            });
        }
        for (var i = 0; i < holdFrames; i++)
        {
            Once(() => { });
        }
        Once(() => Release(to));
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> (up positive: zoom in) with the pointer at
    /// <paramref name="about"/>, once the gestures queued before have played: one pinch per few notches, each
    /// played to its end before the next.</summary>
    public void Wheel(float notches, Vector2 about)
    {
        for (var left = notches; left != 0f;)
        {
            var notchesAPinch = Math.Clamp(left, -NotchesAPinch, NotchesAPinch);
            left -= notchesAPinch;
            Once(() =>
            {
                m_WheelAbout = about;
                GameInput.HoverPosition = about;
                m_Wheel.Scroll(notchesAPinch);
            });
            m_Frames.Enqueue(() => !m_Wheel.Active);
        }
    }

    private void Once(Action report) => m_Frames.Enqueue(() =>
    {
        report();
        return true;
    });

    private void Press(Vector2 at)
    {
        GameInput.HoverPosition = at;
        GameInput.Press(0, at);
        m_Down = true;
    }

    private void Release(Vector2 at)
    {
        GameInput.Release(0, at);
        m_Down = false;
    }
}

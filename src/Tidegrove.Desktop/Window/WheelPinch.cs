using System.Numerics;
using Tidegrove.Platform.Input;

namespace Tidegrove.Desktop.Window;

/// <summary>
/// Turns mouse-wheel notches into the two-finger pinch a touch screen would report, about the pointer: wheel up
/// spreads the fingers (zoom in), wheel down closes them (zoom out). One pinch puts finger 1 down alone for a frame,
/// then finger 2, moves both apart or together over three frames and lifts both; the lone first finger makes the
/// world camera take the fingers' start positions as they are, so a pinch never measures against the previous one.
/// Notches that come while a pinch runs make the next pinch. Main thread only.
/// </summary>
public sealed class WheelPinch
{
    /// <summary>Finger gap change of one notch, in pixels.</summary>
    public const float PixelsPerNotch = 60f;

    // Wide enough for the most notches of one pinch to close it without the fingers meeting.
    private const float StartGap = 300f;
    private const int MoveFrames = 3;
    private const float MostNotchesAPinch = 4f;

    private float m_Pending;
    private int m_Frame = -1;
    private float m_Gap;
    private float m_Step;
    private Vector2 m_Centre;

    /// <summary>True while a pinch is being reported.</summary>
    public bool Active => m_Frame >= 0;

    /// <summary>Adds wheel movement (notches, up positive) to pinch with.</summary>
    public void Scroll(float notches) => m_Pending += notches;

    /// <summary>Reports this frame's part of the pinch about <paramref name="pointer"/> (screen pixels); a pinch
    /// starts only when <paramref name="canStart"/> (no button is held).</summary>
    public void Poll(Vector2 pointer, bool canStart)
    {
        if (m_Frame < 0)
        {
            if (m_Pending == 0f || !canStart)
            {
                return;
            }
            var notches = Math.Clamp(m_Pending, -MostNotchesAPinch, MostNotchesAPinch);
            m_Pending -= notches;
            m_Centre = pointer;
            m_Gap = StartGap;
            m_Step = notches * PixelsPerNotch / MoveFrames;
            m_Frame = 0;
            GameInput.Press(1, Left);
            return;
        }
        m_Frame++;
        if (m_Frame == 1)
        {
            GameInput.Press(2, Right);
        }
        else if (m_Frame <= MoveFrames + 1)
        {
            m_Gap = Math.Max(m_Gap + m_Step, 1f);
            GameInput.Move(1, Left);
            GameInput.Move(2, Right);
        }
        else
        {
            GameInput.Release(1, Left);
            GameInput.Release(2, Right);
            m_Frame = -1;
        }
    }

    private Vector2 Left => m_Centre - new Vector2(m_Gap / 2f, 0f);

    private Vector2 Right => m_Centre + new Vector2(m_Gap / 2f, 0f);
}

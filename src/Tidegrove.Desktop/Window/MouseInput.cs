using System.Numerics;
using Raylib_cs;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.UI;

namespace Tidegrove.Desktop.Window;

/// <summary>
/// Reports the mouse to the platform input once per frame: the left button as finger 0 (pressed, moved, lifted),
/// the pointer position as the hover position, and the wheel as a wheel turn over a list that scrolls under the
/// pointer, elsewhere as a short two-finger pinch about the pointer (fingers 1 and 2 spread apart to zoom in,
/// close in to zoom out). Typed characters go to text fields.
/// Main thread only.
/// </summary>
public sealed class MouseInput
{
    private const float PinchStartGap = 120f;
    private const float PinchStepPerNotch = 30f;
    private const int PinchFrames = 3;

    private bool m_ButtonDown;
    private int m_PinchFrame = -1;
    private float m_PinchGap;
    private float m_PinchStep;
    private Vector2 m_PinchCentre;

    /// <summary>When false the real mouse is ignored (the autoplay mode drives input instead).</summary>
    public bool Enabled { get; set; } = true;

    public void Poll()
    {
        if (!Enabled)
        {
            return;
        }
        var raw = Raylib.GetMousePosition();
        var position = new Vector2(raw.X, GameScreen.Height - raw.Y);
        GameInput.HoverPosition = Raylib.IsCursorOnScreen() ? position : null;

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !m_ButtonDown)
        {
            GameInput.Press(0, position);
        }
        else if (down)
        {
            GameInput.Move(0, position);
        }
        else if (m_ButtonDown)
        {
            GameInput.Release(0, position);
        }
        m_ButtonDown = down;

        PollPinch(position);
        PollKeys();
    }

    private void PollPinch(Vector2 position)
    {
        var wheel = Raylib.GetMouseWheelMove();
        if (m_PinchFrame < 0 && wheel != 0f && EventSystem.Current?.ScrollTarget(position) != null)
        {
            GameInput.Scroll(position, new Vector2(0f, wheel));
            return;
        }
        if (m_PinchFrame < 0 && wheel != 0f && !m_ButtonDown)
        {
            m_PinchCentre = position;
            m_PinchGap = PinchStartGap;
            m_PinchStep = MathF.Sign(wheel) * PinchStepPerNotch * MathF.Min(MathF.Abs(wheel), 4f) / PinchFrames;
            m_PinchFrame = 0;
            GameInput.Press(1, m_PinchCentre - new Vector2(m_PinchGap / 2f, 0f));
            GameInput.Press(2, m_PinchCentre + new Vector2(m_PinchGap / 2f, 0f));
            return;
        }
        if (m_PinchFrame < 0)
        {
            return;
        }
        m_PinchFrame++;
        if (m_PinchFrame <= PinchFrames)
        {
            m_PinchGap += m_PinchStep;
            GameInput.Move(1, m_PinchCentre - new Vector2(m_PinchGap / 2f, 0f));
            GameInput.Move(2, m_PinchCentre + new Vector2(m_PinchGap / 2f, 0f));
            return;
        }
        GameInput.Release(1, m_PinchCentre - new Vector2(m_PinchGap / 2f, 0f));
        GameInput.Release(2, m_PinchCentre + new Vector2(m_PinchGap / 2f, 0f));
        m_PinchFrame = -1;
    }

    private static void PollKeys()
    {
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            GameInput.TypeText(char.ConvertFromUtf32(c));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            GameInput.TypeText("\b");
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            GameInput.TypeText("\n");
        }
    }
}

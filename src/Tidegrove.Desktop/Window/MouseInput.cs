using System.Numerics;
using Raylib_cs;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.UI;

namespace Tidegrove.Desktop.Window;

/// <summary>
/// Reports the mouse to the platform input once per frame: the left button as finger 0 (pressed, moved, lifted),
/// the pointer position as the hover position, and the wheel as a wheel turn over a list that scrolls under the
/// pointer, elsewhere as a short two-finger pinch about the pointer (<see cref="WheelPinch"/>). Typed characters go
/// to text fields.
/// Main thread only.
/// </summary>
public sealed class MouseInput
{
    private readonly WheelPinch m_Pinch = new();
    private bool m_ButtonDown;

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

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && !m_Pinch.Active && EventSystem.Current?.ScrollTarget(position) != null)
        {
            GameInput.Scroll(position, new Vector2(0f, wheel));
        }
        else
        {
            m_Pinch.Scroll(wheel);
        }
        m_Pinch.Poll(position, canStart: !m_ButtonDown);
        PollKeys();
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

using System.Numerics;
using Raylib_cs;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.UI;

namespace Tidegrove.Desktop.Window;

/// <summary>
/// Reports the mouse to the platform input once per frame: the left button as finger 0 (pressed, moved, lifted; a
/// press and a release that both fell between two frames, which the sampled button state cannot show, come from the
/// X server's own button events, <see cref="X11ButtonEvents"/>, and still make a click), the pointer position as the hover position, and the wheel as a wheel turn over a list that scrolls under the
/// pointer, elsewhere as a short two-finger pinch about the pointer (<see cref="WheelPinch"/>). Typed characters go
/// to text fields.
/// Main thread only.
/// </summary>
public sealed class MouseInput : IDisposable
{
    private readonly WheelPinch m_Pinch = new();
    private readonly X11ButtonEvents? m_ButtonEvents = X11ButtonEvents.TryOpen();
    private readonly List<bool> m_Transitions = [];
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
        m_Transitions.Clear();
        m_ButtonEvents?.Drain(m_Transitions);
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
        else if (Raylib.IsCursorOnScreen() && Raylib.IsWindowFocused() && ClickedBetweenFrames(m_Transitions))
        {
            // The platform input queues both: this frame the finger begins, the next it ends.
            GameInput.Press(0, position);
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

    public void Dispose() => m_ButtonEvents?.Dispose();

    /// <summary>True when <paramref name="transitions"/> (true a press, false a release, in order) hold a press that a
    /// later release ended: a whole click the button's state at two frames does not show.</summary>
    internal static bool ClickedBetweenFrames(IReadOnlyList<bool> transitions)
    {
        var pressed = false;
        foreach (var press in transitions)
        {
            if (press)
            {
                pressed = true;
            }
            else if (pressed)
            {
                return true;
            }
        }
        return false;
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

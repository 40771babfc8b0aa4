using Raylib_cs;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Desktop.Window;

/// <summary>
/// The native window: runs the engine's frames in real time, paced at the application's target frame rate, with
/// the window's drawable size as the screen size. Window focus, minimising and closing become the engine's focus,
/// pause and quit events, so behaviours see them as on a phone. Main thread only: raylib must be called from the
/// thread that opened the window.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private int m_PacedRate = int.MinValue;
    private bool m_Focused = true;
    private bool m_Minimised;

    public DesktopWindow(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(width, 320), Math.Max(height, 240), title);
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Mirrored nodes (negative scale) turn their quads round; nothing in a flat user interface should vanish for it.
        Rlgl.DisableBackfaceCulling();
        Mouse = new MouseInput();
    }

    public MouseInput Mouse { get; }

    /// <summary>Runs frames as fast as they go, ignoring the target frame rate (for measuring frame times).</summary>
    public bool Unpaced { get; set; }

    /// <summary>True when something saved a screenshot during the current frame (its length then includes the image
    /// encoding, which is not the program's own work); cleared at the start of every frame.</summary>
    public bool FrameCaptured { get; set; }

    /// <summary>Called after each frame was shown with its whole length in milliseconds (input, engine frame,
    /// drawing and the buffer swap), measured from the start of the frame.</summary>
    public event Action<double>? FrameEnded;

    /// <summary>Called before each frame's input is read and the engine's frame runs.</summary>
    public event Action? BeforeFrame;

    /// <summary>Called after the engine's frame, between the start and the end of drawing.</summary>
    public event Action? Draw;

    /// <summary>Called after a frame was drawn, before the picture is shown (the back buffer is still readable).</summary>
    public event Action? Drawn;

    /// <summary>Runs frames until the window closes or the application quits; then runs the engine's quit.</summary>
    public void Run(Engine engine)
    {
        while (!engine.HasQuit)
        {
            if (Raylib.WindowShouldClose() || GameApplication.IsQuitRequested)
            {
                break;
            }
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            FrameCaptured = false;
            Pace();
            GameScreen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ReportWindowState(engine);
            BeforeFrame?.Invoke();
            Mouse.Poll();
            engine.Tick();
            Raylib.BeginDrawing();
            Draw?.Invoke();
            Drawn?.Invoke();
            Raylib.EndDrawing();
            FrameEnded?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        engine.Quit();
    }

    public void Dispose()
    {
        Mouse.Dispose();
        Raylib.CloseWindow();
    }

    private void Pace()
    {
        var rate = Unpaced ? 0 : GameApplication.TargetFrameRate;
        if (rate != m_PacedRate)
        {
            // -1 (not set) runs at the platform default of 60 frames per second, as on a phone; 0 does not wait.
            Raylib.SetTargetFPS(rate > 0 ? rate : rate == 0 ? 0 : 60);
            m_PacedRate = rate;
        }
    }

    private void ReportWindowState(Engine engine)
    {
        var focused = Raylib.IsWindowFocused();
        if (focused != m_Focused)
        {
            m_Focused = focused;
            engine.SetFocus(focused);
        }
        var minimised = Raylib.IsWindowMinimized();
        if (minimised != m_Minimised)
        {
            m_Minimised = minimised;
            engine.SetPaused(minimised);
        }
    }
}

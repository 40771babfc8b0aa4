using System.Numerics;
using Tidegrove.Desktop.Window;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Shell;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.Util;

namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// The autoplay's turn with the island camera once the scripts run: it puts the update panel away, drags the world
/// with finger 0, zooms in and out with the wheel's pinch, flies one guided move to an islet and saves a picture
/// through the screenshot camera. Each step starts a gesture that <see cref="Tick"/> reports frame by frame; the
/// checks after each step answer what went wrong, or null. Main thread only.
/// </summary>
internal sealed class IslandCameraPlay
{
    /// <summary>Where the guided move flies: the islet east of the main island.</summary>
    public static readonly Vector3 GuidedTarget = new(30f, 12f, -10f);

    private const float DragPixels = 600f;
    private const int DragFrames = 20;

    private readonly GameStart m_Start;
    private readonly string m_PictureFolder;
    private readonly Queue<Action> m_Gesture = new();
    private readonly WheelPinch m_Wheel = new();
    private Vector3 m_TargetBefore;

    public IslandCameraPlay(GameStart start, string pictureFolder)
    {
        m_Start = start;
        m_PictureFolder = pictureFolder;
    }

    private CameraManager Camera => m_Start.CameraManager!;

    /// <summary>True while a gesture still has frames to report.</summary>
    public bool Busy => m_Gesture.Count > 0 || m_Wheel.Active;

    /// <summary>Reports this frame's part of the running gesture; called before every frame.</summary>
    public void Tick()
    {
        if (m_Gesture.TryDequeue(out var report))
        {
            report();
        }
        m_Wheel.Poll(Centre, canStart: true);
    }

    /// <summary>True once nothing moves: no gesture runs, no guided move holds touch control, and the camera sits on
    /// its target (within half a pixel at the closest zoom) at its zoom.</summary>
    public bool Settled()
    {
        var camera = Tidegrove.Platform.Rendering.Camera.Main;
        if (Busy || camera == null || !Camera.m_IsGuidanceMove)
        {
            return false;
        }
        var offset = camera.Transform.Position - Camera.m_CameraOffset;
        return new Vector2(offset.X, offset.Y).Length() < 0.005f && camera.OrthographicSize == Camera.distance;
    }

    /// <summary>Puts the update panel away, as the game does when it opens the island.</summary>
    public void PutPanelAway() => m_Start.m_HotFixPanel?.SceneObject.SetActive(false);

    /// <summary>Drags the world from right of the middle to the left of it.</summary>
    public void Drag()
    {
        m_TargetBefore = Camera.m_CameraOffset;
        var from = Centre + new Vector2(DragPixels / 2f, 0f);
        m_Gesture.Enqueue(() => GameInput.Press(0, from));
        for (var i = 1; i <= DragFrames; i++)
        {
            var at = from - new Vector2(DragPixels * i / DragFrames, 0f);
            m_Gesture.Enqueue(() => GameInput.Move(0, at));
        }
        m_Gesture.Enqueue(() => GameInput.Release(0, from - new Vector2(DragPixels, 0f)));
    }

    /// <summary>The world followed the finger: the target moved right by the dragged pixels at the zoom.</summary>
    public string? CheckDragged()
    {
        var expected = DragPixels * 2f * Camera.distance / GameScreen.Height;
        var moved = Camera.m_CameraOffset.X - m_TargetBefore.X;
        return MathF.Abs(moved - expected) < 0.05f ? null : $"the drag moved the target by {moved}, not {expected}";
    }

    // How far a notch zooms depends on the frame time; turning the wheel past either end of the zoom range makes the
    // pictures the same on every run.

    /// <summary>Twelve notches up, about the middle of the window: more than the zoom range, so the closest zoom stops
    /// it.</summary>
    public void ZoomIn() => m_Wheel.Scroll(12f);

    public string? CheckZoomedIn() =>
        Camera.distance == Camera.minDistance ? null : $"the wheel up left the zoom at {Camera.distance}, not the closest {Camera.minDistance}";

    /// <summary>Twelve notches down, so the farthest zoom stops it.</summary>
    public void ZoomOut() => m_Wheel.Scroll(-12f);

    public string? CheckZoomedOut() =>
        Camera.distance == Camera.maxDistance ? null : $"the wheel down left the zoom at {Camera.distance}, not the farthest {Camera.maxDistance}";

    /// <summary>Flies to <see cref="GuidedTarget"/> at zoom 7 over 1.5 s.</summary>
    public void FlyToIslet() => Camera.GuidanceCameraMove(GuidedTarget, 7f, 1.5f, 1.5f, true, false, null);

    public string? CheckFlown() =>
        Vector3.Distance(Camera.m_CameraOffset, GuidedTarget) < 1e-3f && MathF.Abs(Camera.distance - 7f) < 1e-3f
            ? null
            : $"the guided move ended at {Camera.m_CameraOffset}, zoom {Camera.distance}";

    /// <summary>Takes a picture with the screenshot camera and saves it; answers what is wrong with the saved file.</summary>
    public string? SavePicture()
    {
        var shots = BehaviourSingleton<PrintScreenCamera>.Instance;
        if (shots == null)
        {
            return "there is no screenshot camera";
        }
        var file = shots.SaveImageToPath(m_PictureFolder, shots.CaptureScreensThree());
        if (file.Length == 0 || !File.Exists(file))
        {
            return "the picture was not saved";
        }
        var saved = Texture2D.Decode("saved", File.ReadAllBytes(file));
        if (saved.Width != GameScreen.Width || saved.Height != GameScreen.Height)
        {
            return $"the saved picture is {saved.Width}x{saved.Height}, the screen {GameScreen.Width}x{GameScreen.Height}";
        }
        var colours = new HashSet<Color>();
        for (var y = 0; y < saved.Height; y += saved.Height / 16)
        {
            for (var x = 0; x < saved.Width; x += saved.Width / 16)
            {
                colours.Add(saved.GetPixel(x, y));
            }
        }
        Console.WriteLine($"autoplay: picture saved to {file}");
        return colours.Count >= 8 ? null : $"the saved picture is blank ({colours.Count} colours)";
    }

    private static Vector2 Centre => new(GameScreen.Width / 2f, GameScreen.Height / 2f);
}

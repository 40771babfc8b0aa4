using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Shell;
using Tidegrove.Shell.CameraControl;

namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// The scripted session's turn with the island camera: it drags the world with the player's finger, zooms in and out
/// with the wheel's pinch and flies one guided move back to where the island was first seen. Each step starts a gesture of the
/// <see cref="PlayerFinger"/>; the checks after each step answer what went wrong, or null. Main thread only.
/// </summary>
internal sealed class IslandCameraPlay
{
    private const float DragPixels = 600f;
    private const int DragFrames = 20;

    /// <summary>How much the camera's horizontal bounds narrow per unit of zoom past the middle zoom (CameraManager's).</summary>
    private const float BoundsNarrowing = 1.75f;

    private readonly GameStart m_Start;
    private readonly PlayerFinger m_Finger;
    private Vector3 m_TargetBefore;
    private Vector3 m_Home;
    private float m_GuidedZoom;

    public IslandCameraPlay(GameStart start, PlayerFinger finger)
    {
        m_Start = start;
        m_Finger = finger;
    }

    private CameraManager Camera => m_Start.CameraManager!;

    /// <summary>True once the camera rests: no guided move holds touch control, and the camera sits on
    /// its target (within half a pixel at the closest zoom) at its zoom.</summary>
    public bool Settled()
    {
        var camera = Tidegrove.Platform.Rendering.Camera.Main;
        if (camera == null || m_Start.CameraManager == null || !Camera.m_IsGuidanceMove)
        {
            return false;
        }
        var offset = camera.Transform.Position - Camera.m_CameraOffset;
        return new Vector2(offset.X, offset.Y).Length() < 0.005f && camera.OrthographicSize == Camera.distance;
    }

    /// <summary>Drags the world from right of the middle to the left of it.</summary>
    public void Drag()
    {
        m_TargetBefore = Camera.m_CameraOffset;
        var from = Centre + new Vector2(DragPixels / 2f, 0f);
        m_Finger.Drag(from, from - new Vector2(DragPixels, 0f), DragFrames);
    }

    /// <summary>The world followed the finger: the target moved right by the dragged pixels at the zoom, or as far as
    /// the island's bounds let it, and by something.</summary>
    public string? CheckDragged()
    {
        var expected = DragPixels * 2f * Camera.distance / GameScreen.Height;
        var wanted = BoundedX(m_TargetBefore.X + expected) - m_TargetBefore.X;
        var moved = Camera.m_CameraOffset.X - m_TargetBefore.X;
        if (wanted < 0.05f)
        {
            return $"the island's bounds leave no room to drag the target (at {m_TargetBefore.X}) right";
        }
        return MathF.Abs(moved - wanted) < 0.05f ? null : $"the drag moved the target by {moved}, not {wanted} ({expected} within the bounds)";
    }

    /// <summary>A target x held within the camera's bounds at its zoom, as the camera holds it: the bounds narrow by
    /// <see cref="BoundsNarrowing"/> a unit of zoom past the middle one.</summary>
    private float BoundedX(float x)
    {
        var excess = Camera.distance - (Camera.minDistance + (Camera.maxDistance - Camera.minDistance) * 0.5f);
        var lower = Camera.xMin + BoundsNarrowing * excess;
        var upper = Camera.xMax - BoundsNarrowing * excess;
        return x < lower ? lower : x > upper ? upper : x;
    }

    // How far a notch zooms depends on the frame time; turning the wheel past either end of the zoom range makes the
    // pictures the same on every run.

    /// <summary>Twelve notches up, about the middle of the window: more than the zoom range, so the closest zoom stops
    /// it.</summary>
    public void ZoomIn() => m_Finger.Wheel(12f, Centre);

    public string? CheckZoomedIn() =>
        Camera.distance == Camera.minDistance ? null : $"the wheel up left the zoom at {Camera.distance}, not the closest {Camera.minDistance}";

    /// <summary>Twelve notches down, so the farthest zoom stops it.</summary>
    public void ZoomOut() => m_Finger.Wheel(-12f, Centre);

    public string? CheckZoomedOut() =>
        Camera.distance == Camera.maxDistance ? null : $"the wheel down left the zoom at {Camera.distance}, not the farthest {Camera.maxDistance}";

    /// <summary>Keeps the camera's target as the island is first seen, where the guided move flies back to.</summary>
    public void RememberHome() => m_Home = Camera.m_CameraOffset;

    /// <summary>Flies back to the first target, halfway between the zoom limits, over 1.5 s.</summary>
    public void FlyHome()
    {
        m_GuidedZoom = (Camera.minDistance + Camera.maxDistance) / 2f;
        Camera.GuidanceCameraMove(m_Home, m_GuidedZoom, 1.5f, 1.5f, true, false, null);
    }

    public string? CheckFlown() =>
        Vector3.Distance(Camera.m_CameraOffset, m_Home) < 1e-3f && MathF.Abs(Camera.distance - m_GuidedZoom) < 1e-3f
            ? null
            : $"the guided move to {m_Home}, zoom {m_GuidedZoom}, ended at {Camera.m_CameraOffset}, zoom {Camera.distance}";

    /// <summary>What is wrong with a picture the screenshot camera saved (missing, not the screen's size, blank), or null.</summary>
    public static string? CheckSavedPicture(string file)
    {
        if (file.Length == 0 || !File.Exists(file))
        {
            return $"the picture {file} was not saved";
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
        return colours.Count >= 8 ? null : $"the saved picture is blank ({colours.Count} colours)";
    }

    private static Vector2 Centre => new(GameScreen.Width / 2f, GameScreen.Height / 2f);
}

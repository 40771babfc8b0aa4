using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.Rendering;

/// <summary>
/// An orthographic camera looking along +z at the world's x-y plane from its node's position: it shows
/// <see cref="OrthographicSize"/> world units above and below its centre and as many times the aspect ratio to
/// the sides, on the screen or, when <see cref="TargetTexture"/> is set, into that texture. Screen points are
/// pixels with the origin at the bottom left; viewport points run from 0 to 1; the z of a screen or viewport
/// point is the distance along the view from the camera. Main thread only.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> s_Enabled = [];

    /// <summary>Half the visible height in world units.</summary>
    [field: Serialized]
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>What the camera clears its picture with before drawing.</summary>
    [field: Serialized]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in increasing depth; the main camera is the enabled one with <see cref="IsMain"/>
    /// and the lowest depth.</summary>
    [field: Serialized]
    public float Depth { get; set; }

    /// <summary>Distance along the view in front of the camera where its view volume begins.</summary>
    [field: Serialized]
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance along the view where its view volume ends.</summary>
    [field: Serialized]
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Whether this camera can be the main camera.</summary>
    [field: Serialized]
    public bool IsMain { get; set; } = true;

    /// <summary>Draw into this texture instead of the screen.</summary>
    [field: Serialized]
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The main camera, or null when no enabled camera can be.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var camera in s_Enabled)
            {
                if (IsAlive(camera) && camera.IsMain && camera.SceneObject.ActiveInHierarchy && (best == null || camera.Depth < best.Depth))
                {
                    best = camera;
                }
            }
            return best;
        }
    }

    /// <summary>Enabled cameras in increasing depth (a fresh array).</summary>
    public static Camera[] AllCameras
    {
        get
        {
            s_Enabled.RemoveAll(static c => !IsAlive(c));
            var cameras = s_Enabled.Where(static c => c.SceneObject.ActiveInHierarchy).ToArray();
            Array.Sort(cameras, static (a, b) => a.Depth.CompareTo(b.Depth));
            return cameras;
        }
    }

    /// <summary>The renderer that draws camera pictures; the desktop window sets its own, headless runs use
    /// the built-in software renderer.</summary>
    public static ICameraRenderer Renderer { get; set; } = SoftwareCameraRenderer.Instance;

    public int PixelWidth => TargetTexture?.Width ?? GameScreen.Width;

    public int PixelHeight => TargetTexture?.Height ?? GameScreen.Height;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>The visible world rectangle at the camera's current place and size.</summary>
    public Rect WorldRect
    {
        get
        {
            var centre = Transform.Position;
            var halfHeight = OrthographicSize;
            var halfWidth = halfHeight * Aspect;
            return new Rect(centre.X - halfWidth, centre.Y - halfHeight, 2f * halfWidth, 2f * halfHeight);
        }
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(PixelWidth > 0 ? screen.X / PixelWidth : 0f, PixelHeight > 0 ? screen.Y / PixelHeight : 0f, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var rect = WorldRect;
        return new Vector3(rect.X + viewport.X * rect.Width, rect.Y + viewport.Y * rect.Height, Transform.Position.Z + viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var rect = WorldRect;
        return new Vector3(
            rect.Width > 0f ? (world.X - rect.X) / rect.Width : 0f,
            rect.Height > 0f ? (world.Y - rect.Y) / rect.Height : 0f,
            world.Z - Transform.Position.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Draws the camera's picture now: into <see cref="TargetTexture"/> when set (read it back with
    /// <see cref="RenderTexture.ReadPixels"/>), else onto the screen's next frame.</summary>
    public void Render() => Renderer.Render(this);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!s_Enabled.Contains(this))
        {
            s_Enabled.Add(this);
        }
    }

    protected override void OnDisable()
    {
        s_Enabled.Remove(this);
        base.OnDisable();
    }
}

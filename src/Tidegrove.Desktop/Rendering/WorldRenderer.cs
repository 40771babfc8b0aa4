using System.Numerics;
using Raylib_cs;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Desktop.Rendering;

/// <summary>
/// Draws the world as a camera sees it: clears to the camera's background, then every enabled
/// <see cref="SpriteRenderer"/> of an active object in hierarchy order (later siblings on top), each as its
/// sprite's rectangle placed by the node's world transform and seen through the orthographic camera. The main
/// camera draws onto the window; cameras with a target texture draw through <see cref="GpuCameraRenderer"/>.
/// Main thread only, while drawing (to the window or to a render texture).
/// </summary>
internal sealed class WorldRenderer
{
    private readonly TextureCache m_Textures;
    private readonly List<SceneObject> m_Roots = [];
    private readonly List<SpriteRenderer> m_Sprites = [];

    public WorldRenderer(TextureCache textures)
    {
        m_Textures = textures;
    }

    /// <summary>Draws the main camera's picture onto the window (black without a main camera).</summary>
    public void Draw(Engine engine)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        DrawView(engine, camera, GameScreen.Width, GameScreen.Height);
    }

    /// <summary>Draws what <paramref name="camera"/> sees over a target of <paramref name="width"/> x
    /// <paramref name="height"/> pixels, the one drawing is under way on.</summary>
    public void DrawView(Engine engine, Camera camera, int width, int height)
    {
        var (r, g, b, a) = camera.BackgroundColor.ToRgba32();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        var view = camera.WorldRect;
        var toScreen = Matrix4x4.CreateTranslation(-view.X, -view.Y, 0f) * Matrix4x4.CreateScale(width / view.Width, height / view.Height, 1f);
        m_Roots.Clear();
        engine.GetRootObjects(m_Roots);
        foreach (var root in m_Roots)
        {
            if (!root.ActiveInHierarchy)
            {
                continue;
            }
            m_Sprites.Clear();
            root.GetComponentsInChildren(false, m_Sprites);
            foreach (var renderer in m_Sprites)
            {
                var sprite = renderer.Sprite;
                if (!renderer.Enabled || !EngineObject.IsAlive(sprite))
                {
                    continue;
                }
                var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit;
                var min = -sprite.Pivot * size;
                var local = renderer.Transform.LocalToWorldMatrix * toScreen;
                var textureSize = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
                QuadDrawer.Draw(
                    m_Textures.Get(sprite.Texture).Id,
                    height,
                    Project(min, local),
                    Project(new Vector2(min.X + size.X, min.Y), local),
                    Project(min + size, local),
                    Project(new Vector2(min.X, min.Y + size.Y), local),
                    sprite.Rect.Min / textureSize,
                    sprite.Rect.Max / textureSize,
                    renderer.Color);
            }
        }
    }

    private static Vector2 Project(Vector2 point, Matrix4x4 matrix)
    {
        var p = Vector3.Transform(new Vector3(point, 0f), matrix);
        return new Vector2(p.X, p.Y);
    }
}

using Raylib_cs;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Rendering;

namespace Tidegrove.Desktop.Rendering;

/// <summary>
/// Renders cameras that have a target texture on the graphics card: the world is drawn into a render texture of the
/// target's size with the same drawing as the window's, and the picture is read back into the target's pixels, so a
/// capture is the picture the window would show for that camera. One graphics-card texture is kept per size. A camera
/// without a target is the window's business and draws nothing here. Main thread only: a render may come from any
/// frame step, inside or outside the window's drawing.
/// </summary>
internal sealed class GpuCameraRenderer : ICameraRenderer, IDisposable
{
    private readonly WorldRenderer m_World;
    private readonly Dictionary<(int Width, int Height), RenderTexture2D> m_Targets = [];

    public GpuCameraRenderer(WorldRenderer world)
    {
        m_World = world;
    }

    public unsafe void Render(Camera camera)
    {
        if (camera.TargetTexture is not { } target || !Engine.IsRunning)
        {
            return;
        }
        var texture = TargetOfSize(target.Width, target.Height);
        Raylib.BeginTextureMode(texture);
        m_World.DrawView(Engine.Current, camera, target.Width, target.Height);
        Raylib.EndTextureMode();

        // Rows come back bottom first, as the platform keeps them.
        var image = Raylib.LoadImageFromTexture(texture.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }
            new ReadOnlySpan<byte>(image.Data, target.Width * target.Height * 4).CopyTo(target.GetRawData());
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var texture in m_Targets.Values)
        {
            Raylib.UnloadRenderTexture(texture);
        }
        m_Targets.Clear();
    }

    private RenderTexture2D TargetOfSize(int width, int height)
    {
        if (!m_Targets.TryGetValue((width, height), out var texture))
        {
            texture = Raylib.LoadRenderTexture(width, height);
            m_Targets[(width, height)] = texture;
        }
        return texture;
    }
}

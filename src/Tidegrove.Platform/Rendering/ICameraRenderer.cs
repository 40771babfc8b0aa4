namespace Tidegrove.Platform.Rendering;

/// <summary>Draws what a camera sees. The desktop window draws with the graphics card; headless runs draw in
/// software. Main thread only.</summary>
public interface ICameraRenderer
{
    /// <summary>Draws <paramref name="camera"/>'s picture into its target texture (or, for the window, onto the
    /// screen's next frame when it has none).</summary>
    void Render(Camera camera);
}

using Raylib_cs;

namespace Tidegrove.Desktop.Autoplay;

/// <summary>Saves the frame drawn so far as a PNG file: call after drawing and before the buffers are swapped.
/// Main thread only.</summary>
internal static class WindowShot
{
    public static void Save(string path)
    {
        // Draws still queued in the batch reach the back buffer first.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}

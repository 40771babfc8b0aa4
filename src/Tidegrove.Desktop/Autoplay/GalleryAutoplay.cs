using Tidegrove.Desktop.Window;
using Tidegrove.Platform.Core;
using Tidegrove.Screens.Gallery;

namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// Plays the component gallery by itself in the real window (through a <see cref="GalleryPlayer"/>), saves a
/// screenshot of each stage into its folder and quits when every page is done or a stage failed. Main thread only.
/// </summary>
internal sealed class GalleryAutoplay
{
    private readonly string m_Folder;
    private readonly DesktopWindow m_Window;
    private readonly GalleryPlayer m_Player;
    private int m_Shots;
    private string? m_ShotName;
    private bool m_Ended;

    public GalleryAutoplay(string folder, GalleryScreen gallery, DesktopWindow window)
    {
        m_Folder = folder;
        m_Window = window;
        m_Player = new GalleryPlayer(gallery);
        Directory.CreateDirectory(folder);
    }

    /// <summary>0 once every stage was played; 1 when a stage failed or the window closed first.</summary>
    public int ExitCode => m_Player is { Finished: true, Failure: null } ? 0 : 1;

    /// <summary>Plays this frame's input and moves through the stages.</summary>
    public void BeforeFrame()
    {
        if (m_Ended || GameApplication.IsQuitRequested)
        {
            return;
        }
        var played = m_Player.Played.Count;
        m_ShotName = m_Player.BeforeFrame();
        if (m_Player.Played.Count > played)
        {
            Console.WriteLine("autoplay: " + m_Player.Played[^1]);
        }
        if (!m_Player.Finished)
        {
            return;
        }
        m_Ended = true;
        if (m_Player.Failure != null)
        {
            // The frame's picture of the failure is saved after drawing; then the run quits.
            Console.Error.WriteLine("autoplay: failed: " + m_Player.Failure);
        }
        else
        {
            Console.WriteLine("autoplay: every page of the gallery was played");
            GameApplication.Quit();
        }
    }

    /// <summary>Saves the screenshot asked for this frame; the back buffer still holds the frame.</summary>
    public void AfterDraw()
    {
        if (m_ShotName == null)
        {
            return;
        }
        m_Shots++;
        WindowShot.Save(Path.Combine(m_Folder, $"{m_Shots:00}-{m_ShotName}.png"));
        m_Window.FrameCaptured = true;
        m_ShotName = null;
        if (m_Player.Failure != null)
        {
            GameApplication.Quit();
        }
    }
}

using Tidegrove.Desktop.Window;
using Tidegrove.Platform.Core;
using Tidegrove.Screens.Gallery;

namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// Plays the component gallery by itself in the real window: shows each page in turn, plays the page's stages
/// (pointer input through the <see cref="GalleryDriver"/>), saves a screenshot of each stage into its folder and
/// quits when every page is done. A stage that does not come within its time ends the run as failed, with a
/// screenshot and the reason. Main thread only.
/// </summary>
internal sealed class GalleryAutoplay
{
    private const double StageSeconds = 60;

    private readonly string m_Folder;
    private readonly DesktopWindow m_Window;
    private readonly GalleryDriver m_Driver = new();
    private readonly Queue<GalleryStage> m_Stages = new();
    private GalleryStage? m_Current;
    private GalleryStage? m_Acting;
    private double m_StageStartedAt;
    private int m_Shots;
    private string? m_ShotName;
    private int m_WaitFrames;
    private bool m_Done;

    public GalleryAutoplay(string folder, GalleryScreen gallery, DesktopWindow window)
    {
        m_Folder = folder;
        m_Window = window;
        Directory.CreateDirectory(folder);
        for (var i = 0; i < gallery.Pages.Count; i++)
        {
            var index = i;
            var page = gallery.Pages[i];
            m_Stages.Enqueue(new GalleryStage(page.Key + "-open", () => m_Driver.Idle, () => gallery.Show(index), Settle: 2, Screenshot: false));
            // The page's own stages are asked for once it is shown, so that they see its components awake.
            m_Stages.Enqueue(new GalleryStage(page.Key + "-stages", () => gallery.Current == index, () =>
            {
                var rest = m_Stages.ToArray();
                m_Stages.Clear();
                foreach (var stage in page.Stages(m_Driver))
                {
                    m_Stages.Enqueue(stage);
                }
                foreach (var stage in rest)
                {
                    m_Stages.Enqueue(stage);
                }
            }, Settle: 20, Screenshot: false));
        }
    }

    /// <summary>0 once every stage was played; 1 when a stage failed or the window closed first.</summary>
    public int ExitCode { get; private set; } = 1;

    /// <summary>Plays this frame's input and moves through the stages.</summary>
    public void BeforeFrame()
    {
        m_Driver.BeforeFrame();
        if (m_Acting is { } acting)
        {
            m_Acting = null;
            acting.Act();
            return;
        }
        if (m_ShotName != null || m_Done || GameApplication.IsQuitRequested)
        {
            return;
        }
        if (m_Current == null)
        {
            if (m_Stages.Count == 0)
            {
                m_Done = true;
                ExitCode = 0;
                Console.WriteLine("autoplay: every page of the gallery was played");
                GameApplication.Quit();
                return;
            }
            m_Current = m_Stages.Dequeue();
            m_StageStartedAt = GameTime.RealtimeSinceStartupAsDouble;
            m_WaitFrames = 0;
        }
        if (GameTime.RealtimeSinceStartupAsDouble - m_StageStartedAt > StageSeconds)
        {
            Console.Error.WriteLine($"autoplay: failed at {m_Current.Name}: it was not ready within {StageSeconds} s");
            m_Done = true;
            m_ShotName = "failed-" + m_Current.Name;
            return;
        }
        // A stage acts once its condition has held for its settle frames in a row, so the picture has settled.
        if (!m_Current.Ready())
        {
            m_WaitFrames = 0;
            return;
        }
        if (++m_WaitFrames < m_Current.Settle)
        {
            return;
        }
        var stage = m_Current;
        m_Current = null;
        Console.WriteLine($"autoplay: {stage.Name}");
        if (stage.Screenshot)
        {
            m_ShotName = stage.Name;
            m_Acting = stage;
        }
        else
        {
            stage.Act();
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
        if (m_Done)
        {
            GameApplication.Quit();
        }
    }
}

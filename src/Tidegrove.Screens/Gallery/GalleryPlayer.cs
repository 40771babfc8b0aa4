namespace Tidegrove.Screens.Gallery;

/// <summary>
/// Plays the gallery by itself: shows each page in turn and plays its stages, one frame at a time. Whoever runs it
/// calls <see cref="BeforeFrame"/> once per frame before the engine's frame and photographs the frames it names
/// (the window saves them; a headless run only checks the outcome). A stage not ready within
/// <see cref="StageFrames"/> frames ends the run as failed. Main thread only.
/// </summary>
public sealed class GalleryPlayer
{
    /// <summary>Frames a stage may wait for its condition: a minute at 60 frames per second.</summary>
    public const int StageFrames = 3600;

    private readonly Queue<GalleryStage> m_Stages = new();
    private GalleryStage? m_Current;
    private GalleryStage? m_Acting;
    private int m_WaitedFrames;
    private int m_ReadyFrames;

    public GalleryPlayer(GalleryScreen gallery)
    {
        ArgumentNullException.ThrowIfNull(gallery);
        for (var i = 0; i < gallery.Pages.Count; i++)
        {
            var index = i;
            var page = gallery.Pages[i];
            m_Stages.Enqueue(new GalleryStage(page.Key + "-open", () => Driver.Idle, () => gallery.Show(index), Settle: 2, Screenshot: false));
            // The page's own stages are asked for once it is shown, so that they see its components awake.
            m_Stages.Enqueue(new GalleryStage(page.Key + "-stages", () => gallery.Current == index, () =>
            {
                var rest = m_Stages.ToArray();
                m_Stages.Clear();
                foreach (var stage in page.Stages(Driver))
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

    /// <summary>The pointer input the stages queue.</summary>
    public GalleryDriver Driver { get; } = new();

    /// <summary>True once every stage was played or one failed.</summary>
    public bool Finished { get; private set; }

    /// <summary>Why the run failed, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The names of the stages played, in order.</summary>
    public List<string> Played { get; } = [];

    /// <summary>
    /// Plays this frame's input and moves through the stages. Returns the name under which this frame is to be
    /// photographed (a stage that was reached, or "failed-" and the stage that timed out), or null.
    /// </summary>
    public string? BeforeFrame()
    {
        Driver.BeforeFrame();
        if (m_Acting is { } acting)
        {
            m_Acting = null;
            acting.Act();
            return null;
        }
        if (Finished)
        {
            return null;
        }
        if (m_Current == null)
        {
            if (!m_Stages.TryDequeue(out m_Current))
            {
                Finished = true;
                return null;
            }
            m_WaitedFrames = 0;
            m_ReadyFrames = 0;
        }
        if (++m_WaitedFrames > StageFrames)
        {
            Failure = $"{m_Current.Name} was not ready within {StageFrames} frames";
            Finished = true;
            return "failed-" + m_Current.Name;
        }
        // A stage acts once its condition has held for its settle frames in a row, so the picture has settled.
        m_ReadyFrames = m_Current.Ready() ? m_ReadyFrames + 1 : 0;
        if (m_ReadyFrames < m_Current.Settle)
        {
            return null;
        }
        var stage = m_Current;
        m_Current = null;
        Played.Add(stage.Name);
        if (!stage.Screenshot)
        {
            stage.Act();
            return null;
        }
        m_Acting = stage;
        return stage.Name;
    }
}

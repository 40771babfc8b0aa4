using Tidegrove.Platform.Scene;

namespace Tidegrove.Screens.Gallery;

/// <summary>
/// One page of the component gallery: a titled tab that shows some user-interface components live with sample
/// data, and the stages in which the scripted run plays them. Every non-abstract subclass in this assembly is a
/// page (see <see cref="GalleryPages"/>): adding a page is adding a file. One instance per gallery. Main thread only.
/// </summary>
public abstract class GalleryPage
{
    private bool m_WasShown;

    /// <summary>The tab's caption.</summary>
    public abstract string Title { get; }

    /// <summary>Where the tab stands among the others (lower first).</summary>
    public abstract int Order { get; }

    /// <summary>A file-name-friendly name of the page, used in screenshot names.</summary>
    public abstract string Key { get; }

    /// <summary>Builds the page under <paramref name="root"/>, an inactive node filling the area below the tabs
    /// (1920 canvas units wide in the reference layout, 940 high).</summary>
    public abstract void Build(SceneObject root);

    /// <summary>Called by the screen each time the page has been shown (its components awake), first before any of
    /// its stages: <see cref="OnFirstShown"/> the first time, then <see cref="OnShown"/>.</summary>
    public void Shown()
    {
        if (!m_WasShown)
        {
            m_WasShown = true;
            OnFirstShown();
        }
        OnShown();
    }

    /// <summary>Once, when the page is shown for the first time: where a page binds its components to its sample data.</summary>
    protected virtual void OnFirstShown()
    {
    }

    /// <summary>Each time the page has been shown, after <see cref="OnFirstShown"/> the first time.</summary>
    protected virtual void OnShown()
    {
    }

    /// <summary>What the scripted run does on this page, in order, after showing it.</summary>
    public virtual IEnumerable<GalleryStage> Stages(GalleryDriver driver) => [];
}

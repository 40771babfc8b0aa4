namespace Tidegrove.Desktop.Autoplay;

/// <summary>Which scripted session the autoplay plays once the scripts have started.</summary>
internal enum SessionKind
{
    /// <summary>None: the run ends once the scripts have started ("--update-only").</summary>
    UpdateOnly,

    /// <summary>The island, checked and pictured, and nothing more ("--island-only").</summary>
    IslandOnly,

    /// <summary>The whole session.</summary>
    Full,

    /// <summary>The island checked against the description a former run left ("--expect-island FILE").</summary>
    Restart,
}

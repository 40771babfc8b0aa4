namespace Tidegrove.Desktop.Launch;

/// <summary>Which first frame ends a measured start ("--startup-probe"): the program prints
/// <see cref="DesktopApp.StartupProbeLine"/> once that frame is drawn and quits.</summary>
public enum StartupProbe
{
    /// <summary>A normal run.</summary>
    None,

    /// <summary>The first frame of an empty window, drawn before the engine starts: the floor of any start.</summary>
    EmptyWindow,

    /// <summary>The first frame in which the update panel is drawn.</summary>
    Panel,
}

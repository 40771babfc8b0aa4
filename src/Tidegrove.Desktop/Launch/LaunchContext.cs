using Tidegrove.Shell;

namespace Tidegrove.Desktop.Launch;

/// <summary>
/// Everything the window program needs from the launch: folders for the engine, the server list to fetch, the
/// build channel and version, and the settings in force (already set as <see cref="ShellSettings.Current"/>).
/// </summary>
public sealed record LaunchContext
{
    /// <summary>The channel of the desktop build (the start-up component's Subpackage).</summary>
    public const string DesktopChannel = "LC";

    /// <summary>The player's own version (the engine's Version), compared with the servers' lowest supported version.</summary>
    public const string PlayerVersion = "1.0.0";

    /// <summary>The persistent data folder (the engine's PersistentDataPath); exists.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The shipped-content folder (the engine's ShippedContentPath).</summary>
    public required string ShippedContentFolder { get; init; }

    /// <summary>The built-in resources folder (the engine's BuiltinResourcesPath).</summary>
    public required string BuiltinFolder { get; init; }

    /// <summary>The server list URL; also in <see cref="Settings"/>.</summary>
    public required string ServerListUrl { get; init; }

    /// <summary>Where <see cref="ServerListUrl"/> came from (settings file, environment, command line, the embedded
    /// servers or the built-in default), for the log.</summary>
    public string ServerListSource { get; init; } = ShellSettings.DefaultSource;

    /// <summary>The build channel, for the start-up component's Subpackage.</summary>
    public string Channel { get; init; } = DesktopChannel;

    /// <summary>The app's own version (the engine's Version).</summary>
    public string AppVersion { get; init; } = PlayerVersion;

    /// <summary>The screenshot folder of the scripted run, or null for a normal run.</summary>
    public string? AutoplayFolder { get; init; }

    /// <summary>With <see cref="AutoplayFolder"/>: end the scripted run once the scripts have started.</summary>
    public bool UpdateOnly { get; init; }

    /// <summary>With <see cref="AutoplayFolder"/>: end the scripted run once the island is shown and checked.</summary>
    public bool IslandOnly { get; init; }

    /// <summary>With <see cref="AutoplayFolder"/>: the description the island must match after the update, or null.</summary>
    public string? ExpectedIslandFile { get; init; }

    /// <summary>Which first frame ends a measured start; <see cref="StartupProbe.None"/> for a normal run.</summary>
    public StartupProbe StartupProbe { get; init; }

    /// <summary>True when the window shows the component gallery instead of the update panel.</summary>
    public bool Gallery { get; init; }

    /// <summary>True when the console gets debug lines, dumps and the stack traces of expected errors ("--verbose").</summary>
    public bool Verbose { get; init; }

    public required ShellSettings Settings { get; init; }
}

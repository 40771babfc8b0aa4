namespace Tidegrove.Desktop.Launch;

/// <summary>
/// What a launch found or made before the window: the shipped-content and built-in folders, and the server list
/// when the launch serves one itself. Whatever it started (development servers) is stopped when the window has
/// closed.
/// </summary>
public sealed record LaunchContent
{
    /// <summary>The shipped-content folder (the engine's ShippedContentPath).</summary>
    public required string ShippedFolder { get; init; }

    /// <summary>The built-in resources folder (the engine's BuiltinResourcesPath).</summary>
    public required string BuiltinFolder { get; init; }

    /// <summary>The list URL this launch serves itself, or null to fetch the one of the settings.</summary>
    public string? ServerListUrl { get; init; }

    /// <summary>Where <see cref="ServerListUrl"/> comes from, for the start-up log.</summary>
    public string ServerListSource { get; init; } = "";

    /// <summary>Stopped (awaited) after the window closed, or on a failure before it; null when nothing was
    /// started.</summary>
    public IAsyncDisposable? Running { get; init; }
}

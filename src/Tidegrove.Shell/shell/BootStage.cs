namespace Tidegrove.Shell;

/// <summary>How far the boot chain of <see cref="GameStart"/> has come; it only moves forward, or stops for good at
/// <see cref="DataFolderUnusable"/>.</summary>
public enum BootStage
{
    /// <summary>Created; the start step has not run yet.</summary>
    Created,

    /// <summary>Fetching the server list.</summary>
    FetchingServerList,

    /// <summary>The list fetch has ended (usable or not, see <see cref="GameStart.CheckServerList"/>); the shipped essentials are being unpacked.</summary>
    Unpacking,

    /// <summary>Bundle configuration and localization loaded, the update panel opened: the panel drives the rest.</summary>
    PanelOpened,

    /// <summary>The persistent data folder cannot be created or written: the boot stopped and the panel says why.</summary>
    DataFolderUnusable,
}

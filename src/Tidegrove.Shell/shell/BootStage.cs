namespace Tidegrove.Shell;

/// <summary>How far the boot chain of <see cref="GameStart"/> has come; it only moves forward, except for a retried server list.</summary>
public enum BootStage
{
    /// <summary>Created; the start step has not run yet.</summary>
    Created,

    /// <summary>Fetching the server list.</summary>
    FetchingServerList,

    /// <summary>The server list was unusable; waiting for <see cref="GameStart.RetryServerList"/>.</summary>
    ServerListFailed,

    /// <summary>The list is in; the shipped essentials are being unpacked.</summary>
    Unpacking,

    /// <summary>Bundle configuration and localization loaded, the update panel opened: the panel drives the rest.</summary>
    PanelOpened,
}

namespace Tidegrove.Shell.HotUpdate;

/// <summary>Whether the player may enter the chosen server, or why not (see <see cref="ServerChoice.CheckEntry"/>).</summary>
public enum ServerEntry
{
    /// <summary>The server is open to this app version.</summary>
    Allowed,

    /// <summary>The server is under maintenance.</summary>
    Maintenance,

    /// <summary>The server's lowest allowed version or the app's own version is not three whole numbers.</summary>
    UnreadableVersion,

    /// <summary>The app is older than the server allows.</summary>
    AppTooOld,
}

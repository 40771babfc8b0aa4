namespace Tidegrove.Shell;

/// <summary>Why the server list cannot be used; the update panel turns it into a retry prompt.</summary>
public enum ServerListProblem
{
    /// <summary>The list could not be fetched: no connection, a time-out or an HTTP error status.</summary>
    Unreachable,

    /// <summary>The answer was not a server list (not JSON, or not of the list's shape).</summary>
    Invalid,

    /// <summary>The list has no hot-update URL for this build's channel (<see cref="GameStart.Subpackage"/>).</summary>
    NoHotFixUrl,
}

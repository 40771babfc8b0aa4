namespace Tidegrove.Shell.HotUpdate;

/// <summary>Why the last version check raised <see cref="HotPatchManager.ServerInfoError"/>; the update panel words
/// its prompt after it.</summary>
public enum ManifestProblem
{
    /// <summary>The manifest could not be fetched: no connection, a time-out or an HTTP error status.</summary>
    Unreachable,

    /// <summary>The patch server answered, but not with a manifest that parses.</summary>
    Malformed,

    /// <summary>The manifest parsed, but its current patch set names files or addresses that cannot be used.</summary>
    Refused,
}

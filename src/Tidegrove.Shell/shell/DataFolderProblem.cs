namespace Tidegrove.Shell;

/// <summary>Why the persistent data folder cannot hold the app's downloads, preferences and logs.</summary>
public enum DataFolderProblem
{
    /// <summary>The folder does not exist and cannot be created (a parent is a file, or cannot be written).</summary>
    CannotCreate,

    /// <summary>The folder exists but a file cannot be written into it (read-only, or no permission).</summary>
    NotWritable,

    /// <summary>The folder's drive has (almost) no free space left.</summary>
    Full,
}

namespace Tidegrove.Shell.Log;

/// <summary>Verbosity of a shell message; a message is emitted when its level is at most <see cref="Logger.level"/>.</summary>
public enum LogLevel
{
    /// <summary>Error: reaches the console as an error.</summary>
    E = 0,

    /// <summary>Warning: reaches the console as a warning.</summary>
    W = 2,

    /// <summary>Information.</summary>
    I = 3,

    /// <summary>Debug, prefixed "[Debug] ".</summary>
    D = 4,

    /// <summary>Verbose, prefixed "[Verbose] "; dropped at the start level.</summary>
    V = 5,
}

namespace Tidegrove.Desktop.Launch;

/// <summary>A step before the window failed (content build, servers); the message is for the person running the program.</summary>
public sealed class LaunchException(string message, Exception? inner = null) : Exception(message, inner);

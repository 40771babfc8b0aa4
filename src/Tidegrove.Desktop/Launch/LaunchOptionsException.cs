namespace Tidegrove.Desktop.Launch;

/// <summary>A command line the program cannot run with; the message says which option and why.</summary>
public sealed class LaunchOptionsException(string message) : Exception(message);

namespace Tidegrove.Platform.Logging;

/// <summary>One accepted console message; <see cref="Context"/> is the object it was logged about, if any.</summary>
public readonly record struct LogEntry(string Message, string StackTrace, LogSeverity Severity, object? Context);

namespace Tidegrove.Platform.Logging;

/// <summary>Receives one accepted console message, on the thread that logged it.</summary>
public delegate void LogMessageReceiver(string message, string stackTrace, LogSeverity severity);

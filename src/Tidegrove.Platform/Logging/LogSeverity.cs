namespace Tidegrove.Platform.Logging;

/// <summary>
/// Severity of a console message. The numeric order is the filter order: a message passes the console's filter
/// when its severity is at most the filter (an exception counts as an error).
/// </summary>
public enum LogSeverity
{
    Error = 0,
    Assertion = 1,
    Warning = 2,
    Message = 3,
    Exception = 4,
}

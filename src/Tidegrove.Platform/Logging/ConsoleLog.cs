using System.Diagnostics;

namespace Tidegrove.Platform.Logging;

/// <summary>
/// The engine's console log. Any thread may log; a message that passes the on/off switch and the severity filter
/// is handed to every receiver of <see cref="MessageReceivedThreaded"/> synchronously on the thread that logged it,
/// so receivers that keep state must serialize themselves. Errors, assertions and exceptions carry a stack trace;
/// ordinary messages and warnings carry an empty one.
/// </summary>
public static class ConsoleLog
{
    private static volatile bool s_Enabled = true;
    private static volatile int s_Filter = (int)LogSeverity.Message;
    private static volatile bool s_EchoToStandardStreams;
    private static volatile bool s_EchoDetails;

    /// <summary>How debug lines begin (the shell's debug level logs them so).</summary>
    private const string DebugMark = "[Debug] ";

    /// <summary>Every accepted message, delivered on the logging thread.</summary>
    public static event LogMessageReceiver? MessageReceivedThreaded;

    /// <summary>Every accepted message with the context object it was logged with, delivered on the logging thread.</summary>
    public static event Action<LogEntry>? EntryReceivedThreaded;

    /// <summary>When false, nothing is accepted: no receiver is called and nothing is echoed.</summary>
    public static bool Enabled
    {
        get => s_Enabled;
        set => s_Enabled = value;
    }

    /// <summary>The most verbose severity accepted; <see cref="LogSeverity.Message"/> accepts everything.</summary>
    public static LogSeverity Filter
    {
        get => (LogSeverity)s_Filter;
        set => s_Filter = (int)value;
    }

    /// <summary>
    /// With <see cref="EchoToStandardStreams"/>: true echoes everything, debug lines (marked "[Debug] ") and the stack
    /// traces of errors included; false (the default) echoes the other messages, warnings and errors in their own
    /// lines only, and keeps stack traces for exceptions, which no code expected. Receivers always get every entry.
    /// </summary>
    public static bool EchoDetails
    {
        get => s_EchoDetails;
        set => s_EchoDetails = value;
    }

    /// <summary>
    /// Copies accepted messages to standard output (messages) and standard error (the rest) for the desktop console.
    /// Off unless the desktop program turns it on, so test runs stay quiet.
    /// </summary>
    public static bool EchoToStandardStreams
    {
        get => s_EchoToStandardStreams;
        set => s_EchoToStandardStreams = value;
    }

    public static void Log(object? message) => Emit(LogSeverity.Message, message, null);

    public static void Log(object? message, object? context) => Emit(LogSeverity.Message, message, context);

    public static void LogWarning(object? message) => Emit(LogSeverity.Warning, message, null);

    public static void LogWarning(object? message, object? context) => Emit(LogSeverity.Warning, message, context);

    public static void LogError(object? message) => Emit(LogSeverity.Error, message, null);

    public static void LogError(object? message, object? context) => Emit(LogSeverity.Error, message, context);

    /// <summary>Logs an assertion failure (a condition that should hold did not).</summary>
    public static void LogAssert(object? message) => Emit(LogSeverity.Assertion, message, null);

    public static void LogAssert(object? message, object? context) => Emit(LogSeverity.Assertion, message, context);

    /// <summary>Logs an exception: the message is the exception's type and message, the stack trace its own.</summary>
    public static void LogException(Exception exception) => LogException(exception, null);

    public static void LogException(Exception exception, object? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!Accepts(LogSeverity.Exception))
        {
            return;
        }
        var stackTrace = exception.StackTrace ?? "";
        if (exception.InnerException is { } inner)
        {
            stackTrace = $"{stackTrace}\n---> {inner}";
        }
        Deliver(new LogEntry($"{exception.GetType().FullName}: {exception.Message}", stackTrace, LogSeverity.Exception, context));
    }

    /// <summary>Whether a message of <paramref name="severity"/> would be accepted now.</summary>
    public static bool Accepts(LogSeverity severity)
    {
        if (!s_Enabled)
        {
            return false;
        }
        var rank = severity == LogSeverity.Exception ? LogSeverity.Error : severity;
        return (int)rank <= s_Filter;
    }

    /// <summary>
    /// Back to the start state: on, everything accepted, no receivers (the echo switch stays as the program set it).
    /// Called when an engine starts, so receivers subscribe after <c>Engine.Start</c>.
    /// </summary>
    internal static void ResetForEngineStart()
    {
        s_Enabled = true;
        s_Filter = (int)LogSeverity.Message;
        MessageReceivedThreaded = null;
        EntryReceivedThreaded = null;
    }

    private static void Emit(LogSeverity severity, object? message, object? context)
    {
        if (!Accepts(severity))
        {
            return;
        }
        var stackTrace = severity is LogSeverity.Error or LogSeverity.Assertion
            ? new StackTrace(2, true).ToString()
            : "";
        Deliver(new LogEntry(message?.ToString() ?? "Null", stackTrace, severity, context));
    }

    private static void Echo(LogEntry entry)
    {
        var details = s_EchoDetails;
        if (!details && entry.Severity == LogSeverity.Message && entry.Message.StartsWith(DebugMark, StringComparison.Ordinal))
        {
            return;
        }
        var writer = entry.Severity == LogSeverity.Message ? Console.Out : Console.Error;
        var trace = entry.StackTrace.Length > 0 && (details || entry.Severity == LogSeverity.Exception);
        writer.WriteLine(trace ? $"{entry.Message}\n{entry.StackTrace}" : entry.Message);
    }

    private static void Deliver(LogEntry entry)
    {
        if (s_EchoToStandardStreams)
        {
            Echo(entry);
        }
        if (MessageReceivedThreaded is { } receivers)
        {
            foreach (var receiver in receivers.GetInvocationList())
            {
                try
                {
                    ((LogMessageReceiver)receiver)(entry.Message, entry.StackTrace, entry.Severity);
                }
                catch (Exception e)
                {
                    ReportFailedReceiver(e);
                }
            }
        }
        if (EntryReceivedThreaded is { } entryReceivers)
        {
            foreach (var receiver in entryReceivers.GetInvocationList())
            {
                try
                {
                    ((Action<LogEntry>)receiver)(entry);
                }
                catch (Exception e)
                {
                    ReportFailedReceiver(e);
                }
            }
        }
    }

    // A failing receiver must not break the code that logged, nor keep the other receivers from the message;
    // it cannot be reported through the log itself without recursing, so it goes to standard error.
    private static void ReportFailedReceiver(Exception e) => Console.Error.WriteLine($"log receiver failed: {e}");
}

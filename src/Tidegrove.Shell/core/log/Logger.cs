using Tidegrove.Platform.Logging;

namespace Tidegrove.Shell.Log;

/// <summary>
/// Filters shell messages by level, prefixes them and hands them to the console log with the matching severity.
/// Runs on the caller's thread; the level is the only shared state.
/// </summary>
public static class Logger
{
    private static volatile int s_Level = (int)LogLevel.D;

    /// <summary>
    /// The current level (<see cref="LogLevel.D"/> at start). Changing it also sets the console: a negative level
    /// switches console output off; any other switches it on and lets through severities up to min(level, 3), so at
    /// <see cref="LogLevel.E"/> only errors and exceptions pass and at <see cref="LogLevel.I"/> and above everything does.
    /// </summary>
    public static LogLevel level
    {
        get => (LogLevel)s_Level;
        set
        {
            var v = (int)value;
            if (v == s_Level)
            {
                return;
            }
            s_Level = v;
            if (v < 0)
            {
                ConsoleLog.Enabled = false;
                return;
            }
            ConsoleLog.Enabled = true;
            ConsoleLog.Filter = (LogSeverity)Math.Min(v, (int)LogSeverity.Message);
        }
    }

    /// <summary>
    /// Emits <paramref name="format"/> at <paramref name="level"/>. Without an argument array (null) the text is taken
    /// as it is, braces included; with one (even empty) it is composite-formatted with the arguments.
    /// </summary>
    public static void Format(LogLevel level, string format, object?[]? args) => Emit(null, level, format, args);

    /// <summary>As <see cref="Format"/>, with the object the message is about travelling with it to the console.</summary>
    public static void LogFormat(object? context, LogLevel level, string format, object?[]? args) => Emit(context, level, format, args);

    /// <summary>Hands an exception to the console's exception channel whatever the level.</summary>
    public static void Exception(Exception exception) => ConsoleLog.LogException(exception);

    public static void Exception(Exception exception, object? context) => ConsoleLog.LogException(exception, context);

    /// <summary>Back to the start level, <see cref="LogLevel.D"/>, without touching the console (which a new engine resets itself).</summary>
    internal static void ResetForEngineStart() => s_Level = (int)LogLevel.D;

    /// <summary>As <see cref="ResetForEngineStart"/>, for tests that run without an engine.</summary>
    internal static void ResetForTests() => ResetForEngineStart();

    private static void Emit(object? context, LogLevel level, string? format, object?[]? args)
    {
        if ((int)level > s_Level)
        {
            return;
        }
        var text = Prefix(level) + (format ?? "");
        if (args is not null)
        {
            try
            {
                text = string.Format(text, args);
            }
            catch (FormatException)
            {
                // A malformed pattern must not turn a log call into a crash of the caller: keep the text as written.
            }
        }
        switch (level)
        {
            case <= LogLevel.E:
                ConsoleLog.LogError(text, context);
                break;
            case (LogLevel)1:
                ConsoleLog.LogAssert(text, context);
                break;
            case LogLevel.W:
                ConsoleLog.LogWarning(text, context);
                break;
            default:
                ConsoleLog.Log(text, context);
                break;
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.D => "[Debug] ",
        LogLevel.V => "[Verbose] ",
        _ => "",
    };
}

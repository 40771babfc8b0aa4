using Tidegrove.Platform.Core;

namespace Tidegrove.Shell.Log;

/// <summary>
/// The shell's logging facade: two operations per level, passed straight to <see cref="Logger"/>. Called on any
/// thread. Without an argument array the text is printed as it is; with arguments it is composite-formatted. The
/// context forms send the object the message is about along with it to the console.
/// </summary>
public static class GLog
{
    public static void V(string format) => Logger.Format(LogLevel.V, format, null);

    public static void V(string format, params object?[]? args) => Logger.Format(LogLevel.V, format, args);

    public static void D(string format) => Logger.Format(LogLevel.D, format, null);

    public static void D(string format, params object?[]? args) => Logger.Format(LogLevel.D, format, args);

    public static void I(string format) => Logger.Format(LogLevel.I, format, null);

    public static void I(string format, params object?[]? args) => Logger.Format(LogLevel.I, format, args);

    public static void W(string format) => Logger.Format(LogLevel.W, format, null);

    public static void W(string format, params object?[]? args) => Logger.Format(LogLevel.W, format, args);

    public static void E(string format) => Logger.Format(LogLevel.E, format, null);

    public static void E(string format, params object?[]? args) => Logger.Format(LogLevel.E, format, args);

    public static void V(EngineObject context, string format) => Logger.LogFormat(context, LogLevel.V, format, null);

    public static void V(EngineObject context, string format, params object?[]? args) => Logger.LogFormat(context, LogLevel.V, format, args);

    public static void D(EngineObject context, string format) => Logger.LogFormat(context, LogLevel.D, format, null);

    public static void D(EngineObject context, string format, params object?[]? args) => Logger.LogFormat(context, LogLevel.D, format, args);

    public static void I(EngineObject context, string format) => Logger.LogFormat(context, LogLevel.I, format, null);

    public static void I(EngineObject context, string format, params object?[]? args) => Logger.LogFormat(context, LogLevel.I, format, args);

    public static void W(EngineObject context, string format) => Logger.LogFormat(context, LogLevel.W, format, null);

    public static void W(EngineObject context, string format, params object?[]? args) => Logger.LogFormat(context, LogLevel.W, format, args);

    public static void E(EngineObject context, string format) => Logger.LogFormat(context, LogLevel.E, format, null);

    public static void E(EngineObject context, string format, params object?[]? args) => Logger.LogFormat(context, LogLevel.E, format, args);
}

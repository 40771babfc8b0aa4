namespace Tidegrove.Shell.Log;

/// <summary>
/// The shell's logging facade: two operations per level, passed straight to <see cref="Logger"/>. Called on any
/// thread. Without an argument array the text is printed as it is; with arguments it is composite-formatted.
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
}

using System.Globalization;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;

namespace ZTools;

/// <summary>
/// The daily file log: while this component exists, every console message it accepts except warnings is appended
/// to today's file in <see cref="LogPath"/>, whichever thread logged it. Files older than the last
/// <see cref="SaveDays"/> days are pruned when a file is opened. Lines are buffered and handed to the file at least
/// every <see cref="FLUSHSECONDS"/> of the engine's real-time clock, so a crash loses at most the last second.
/// </summary>
public sealed class ZLog : Behaviour
{
    /// <summary>Days of files kept: today's and the 14 before it.</summary>
    public static int SaveDays = 15;

    /// <summary>Longest time, in seconds, a written line waits in the buffer while the game runs.</summary>
    public const double FLUSHSECONDS = 1.0;

    private double m_LastFlush;

    private volatile FileLogger? m_FileLogger;

    /// <summary>The open file log, from the component's creation to its destruction.</summary>
    public FileLogger? FileLogger => m_FileLogger;

    /// <summary>The folder of the log files: the persistent data folder followed by "/LogFile".</summary>
    public static string LogPath => GameApplication.PersistentDataPath + "/LogFile";

    /// <summary>The file-name pattern, formatted with a date.</summary>
    public static string LogFileName => "Log{0:_yyyy_MM_dd}.txt";

    /// <summary>The local time of day with microseconds, in brackets.</summary>
    public static string Time => DateTime.Now.ToString("[HH:mm:ss.ffffff]", CultureInfo.InvariantCulture);

    /// <summary>The frame of one entry: a rule with the time, then the message ({0}) and the stack trace ({1}).</summary>
    public static string LogContent => "--------------------------" + Time + "--------------------------" + "\n{0}\n{1}";

    protected override void Awake()
    {
        // A data folder that cannot be written leaves the run without a file log; the start-up check tells the player.
        try
        {
            m_FileLogger = new FileLogger(LogPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogWarning("no file log: " + e.Message);
            return;
        }
        ConsoleLog.MessageReceivedThreaded += LogMessage;
    }

    protected override void Update()
    {
        var now = GameTime.RealtimeSinceStartupAsDouble;
        if (now - m_LastFlush >= FLUSHSECONDS)
        {
            m_LastFlush = now;
            m_FileLogger?.Flush();
        }
    }

    protected override void OnDestroy()
    {
        ConsoleLog.MessageReceivedThreaded -= LogMessage;
        m_FileLogger?.OnDestroy();
        m_FileLogger = null;
    }

    // Called on the thread that logged; FileLogger.Write serializes the writers.
    private void LogMessage(string message, string stackTrace, LogSeverity severity)
    {
        if (severity == LogSeverity.Warning)
        {
            return;
        }
        m_FileLogger?.Write(string.Format(CultureInfo.InvariantCulture, LogContent, message, stackTrace));
    }
}

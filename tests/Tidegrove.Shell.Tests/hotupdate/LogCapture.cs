/*
 * Subscribes to the static console event after resetting the log state, and stores messages in
 * arrival order under a lock. The severity properties filter a new snapshot on each read, so a
 * sequence obtained earlier does not show later messages.
 */
using Tidegrove.Platform.Logging;
using Tidegrove.Shell.Log;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>Collects every console message from a fresh console state until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogSeverity Severity, string Message)> m_Entries = [];
    private readonly Lock m_Lock = new();

    public LogCapture()
    {
        ConsoleLog.ResetForEngineStart();
        Logger.ResetForTests();
        ConsoleLog.MessageReceivedThreaded += Receive;
    }

    public IReadOnlyList<(LogSeverity Severity, string Message)> Entries
    {
        get
        {
            lock (m_Lock)
            {
                // Copies inside the lock, so callers can enumerate the result while Receive goes
                // on adding.
                return [.. m_Entries];
            }
        }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Severity == LogSeverity.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Severity == LogSeverity.Warning).Select(e => e.Message);

    public IEnumerable<string> Infos => Entries.Where(e => e.Severity == LogSeverity.Message).Select(e => e.Message);

    /// <summary>
    /// Without this the static event would keep the instance alive and still collecting.
    /// </summary>
    public void Dispose() => ConsoleLog.MessageReceivedThreaded -= Receive;

    private void Receive(string message, string stackTrace, LogSeverity severity)
    {
        lock (m_Lock)
        {
            m_Entries.Add((severity, message));
        }
    }
}

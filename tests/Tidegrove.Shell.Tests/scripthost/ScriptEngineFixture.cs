using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Loop;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Shell.Tests.ScriptHost;

/// <summary>A fresh engine on a stepped clock with its own folders, for script-host tests that run the frame loop.</summary>
public abstract class ScriptEngineFixture : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "tidegrove-tests", Guid.NewGuid().ToString("N"));
    private readonly Action<Exception> m_Collect;
    private readonly Action<LogEntry> m_Listen;
    private readonly List<LogEntry> m_Messages = [];

    protected ScriptEngineFixture()
    {
        m_Collect = Failures.Add;
        Engine.CallbackFailed += m_Collect;
        Directory.CreateDirectory(Path.Combine(m_Root, "shipped"));
        Engine = Engine.Start(new EngineOptions
        {
            PersistentDataPath = Path.Combine(m_Root, "data"),
            ShippedContentPath = Path.Combine(m_Root, "shipped"),
            Clock = Clock,
        });
        m_Listen = entry =>
        {
            lock (m_Messages)
            {
                m_Messages.Add(entry);
            }
        };
        ConsoleLog.EntryReceivedThreaded += m_Listen;
    }

    /// <summary>The console messages so far, oldest first.</summary>
    protected IReadOnlyList<LogEntry> Messages
    {
        get
        {
            lock (m_Messages)
            {
                return [.. m_Messages];
            }
        }
    }

    protected Engine Engine { get; }

    protected SteppedClock Clock { get; } = new();

    /// <summary>Exceptions the engine caught from callbacks; tests that expect some clear this list.</summary>
    protected List<Exception> Failures { get; } = [];

    public virtual void Dispose()
    {
        ConsoleLog.EntryReceivedThreaded -= m_Listen;
        ScriptHostManager.Instance.ScriptDomain?.Unload();
        Engine.Dispose();
        Engine.CallbackFailed -= m_Collect;
        try
        {
            Directory.Delete(m_Root, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
        Assert.Empty(Failures);
    }
}

using HotFix.Sctipts.Manager;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Loop;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Resource;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.Shell;

/// <summary>
/// A fresh engine on a stepped clock with its own folders, fresh shell singletons, and the console messages
/// collected; fails the test on callback exceptions.
/// </summary>
public abstract class StartupFixture : IDisposable
{
    private readonly Action<LogEntry> m_Listen;
    private readonly List<LogEntry> m_Messages = [];
    private readonly ShellSettings m_Settings = ShellSettings.Current;
    private readonly TestEngine m_Test;

    protected StartupFixture()
    {
        ResetSingletons();
        m_Test = new TestEngine("tidegrove-tests", options => options with
        {
            ScreenWidth = 1920,
            ScreenHeight = 1080,
            ScreenDpi = 400,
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

    protected Engine Engine => m_Test.Engine;

    protected SteppedClock Clock => m_Test.Clock;

    /// <summary>Exceptions reported by callbacks; tests that expect some clear this list.</summary>
    protected List<Exception> Failures => m_Test.Failures;

    /// <summary>Replaces the engine with a fresh one started with <paramref name="change"/> applied to the current options.</summary>
    protected void RestartEngine(Func<EngineOptions, EngineOptions> change) => m_Test.Restart(change);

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

    /// <summary>The console messages of <paramref name="severity"/> so far.</summary>
    protected IEnumerable<string> MessagesOf(LogSeverity severity) => Messages.Where(m => m.Severity == severity).Select(m => m.Message);

    public void Dispose()
    {
        ConsoleLog.EntryReceivedThreaded -= m_Listen;
        m_Test.Stop();
        ShellSettings.Current = m_Settings;
        ResetSingletons();
        m_Test.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void ResetSingletons()
    {
        BehaviourSingleton<GameStart>.ResetForTests();
        BehaviourSingleton<CameraManager>.ResetForTests();
        BehaviourSingleton<WebSocketManager>.ResetForTests();
        Singleton<HotPatchManager>.ResetForTests();
        Singleton<ResourceManager>.ResetForTests();
        Singleton<ObjectManager>.ResetForTests();
        Singleton<AssetBundleManager>.ResetForTests();
        Singleton<LanguageManager>.ResetForTests();
    }
}

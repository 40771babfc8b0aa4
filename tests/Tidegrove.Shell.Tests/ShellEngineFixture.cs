using Tidegrove.Platform.Loop;
using Tidegrove.Shell.Log;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests;

/// <summary>A fresh engine on a stepped clock with its own data and shipped folders; fails the test on callback exceptions.</summary>
public abstract class ShellEngineFixture : IDisposable
{
    private readonly TestEngine m_Test;

    /// <param name="configure">Changes the engine's options (platform, screen, ...) before it starts.</param>
    protected ShellEngineFixture(Func<EngineOptions, EngineOptions>? configure = null)
    {
        Logger.ResetForTests();
        m_Test = new TestEngine("tidegrove-shell-tests", configure);
    }

    protected Engine Engine => m_Test.Engine;

    protected SteppedClock Clock => m_Test.Clock;

    protected string DataPath => m_Test.DataPath;

    protected string ShippedPath => m_Test.ShippedPath;

    /// <summary>Exceptions reported by callbacks; tests that expect some clear this list.</summary>
    protected List<Exception> Failures => m_Test.Failures;

    public virtual void Dispose()
    {
        m_Test.Stop();
        Logger.ResetForTests();
        m_Test.Dispose();
        GC.SuppressFinalize(this);
    }
}

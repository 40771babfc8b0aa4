using Tidegrove.Platform.Loop;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Platform.Tests;

/// <summary>A fresh engine on a stepped clock with its own folders; fails the test on unexpected callback exceptions.</summary>
public abstract class EngineFixture : IDisposable
{
    private readonly TestEngine m_Test = new("tidegrove-tests");

    protected Engine Engine => m_Test.Engine;

    protected SteppedClock Clock => m_Test.Clock;

    /// <summary>Exceptions reported by callbacks; tests that expect some clear this list.</summary>
    protected List<Exception> Failures => m_Test.Failures;

    public void Dispose()
    {
        m_Test.Dispose();
        GC.SuppressFinalize(this);
    }
}

using Tidegrove.Platform.Loop;
using Tidegrove.Shell.Log;

namespace Tidegrove.Shell.Tests;

/// <summary>A fresh engine on a stepped clock with its own data and shipped folders; fails the test on callback exceptions.</summary>
public abstract class ShellEngineFixture : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "tidegrove-shell-tests", Guid.NewGuid().ToString("N"));
    private readonly Action<Exception> m_Collect;

    protected ShellEngineFixture()
    {
        m_Collect = Failures.Add;
        Engine.CallbackFailed += m_Collect;
        Clock = new SteppedClock();
        Directory.CreateDirectory(ShippedPath);
        Logger.ResetForTests();
        Engine = Engine.Start(new EngineOptions
        {
            PersistentDataPath = DataPath,
            ShippedContentPath = ShippedPath,
            Clock = Clock,
        });
    }

    protected Engine Engine { get; }

    protected SteppedClock Clock { get; }

    protected string DataPath => Path.Combine(m_Root, "data");

    protected string ShippedPath => Path.Combine(m_Root, "shipped");

    /// <summary>Exceptions reported by callbacks; tests that expect some clear this list.</summary>
    protected List<Exception> Failures { get; } = [];

    public virtual void Dispose()
    {
        Engine.Dispose();
        Engine.CallbackFailed -= m_Collect;
        Logger.ResetForTests();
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

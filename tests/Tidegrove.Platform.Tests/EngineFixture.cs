using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Tests;

/// <summary>A fresh engine on a stepped clock with its own folders; fails the test on unexpected callback exceptions.</summary>
public abstract class EngineFixture : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tidegrove-tests", Guid.NewGuid().ToString("N"));
    private readonly Action<Exception> collect;

    protected EngineFixture()
    {
        collect = e => Failures.Add(e);
        Engine.CallbackFailed += collect;
        Clock = new SteppedClock();
        Directory.CreateDirectory(Path.Combine(root, "shipped"));
        Engine = Engine.Start(new EngineOptions
        {
            PersistentDataPath = Path.Combine(root, "data"),
            ShippedContentPath = Path.Combine(root, "shipped"),
            Clock = Clock,
        });
    }

    protected Engine Engine { get; }

    protected SteppedClock Clock { get; }

    /// <summary>Exceptions reported by callbacks; tests that expect some clear this list.</summary>
    protected List<Exception> Failures { get; } = [];

    public void Dispose()
    {
        Engine.Dispose();
        Engine.CallbackFailed -= collect;
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
        Assert.Empty(Failures);
    }
}

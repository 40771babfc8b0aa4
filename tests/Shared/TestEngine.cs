using Tidegrove.Platform.Loop;

namespace Tidegrove.Tests.Shared;

/// <summary>
/// A fresh engine on a stepped clock with its own data and shipped folders under the system temp folder, collecting
/// the exceptions the engine caught from callbacks. A fixture holds one and disposes it last; one that resets more
/// after the engine ended calls <see cref="Stop"/> first.
/// </summary>
public sealed class TestEngine : IDisposable
{
    private readonly string m_Root;
    private readonly Action<Exception> m_Collect;
    private bool m_Stopped;

    /// <param name="folderName">The folder under the temp folder that holds this engine's own folder.</param>
    /// <param name="configure">Changes the options (screen size, ...) before the engine starts.</param>
    public TestEngine(string folderName, Func<EngineOptions, EngineOptions>? configure = null)
    {
        m_Root = Path.Combine(Path.GetTempPath(), folderName, Guid.NewGuid().ToString("N"));
        m_Collect = Failures.Add;
        Engine.CallbackFailed += m_Collect;
        Directory.CreateDirectory(ShippedPath);
        var options = new EngineOptions
        {
            PersistentDataPath = DataPath,
            ShippedContentPath = ShippedPath,
            Clock = Clock,
        };
        Engine = Engine.Start(configure is null ? options : configure(options));
    }

    public Engine Engine { get; private set; }

    public SteppedClock Clock { get; } = new();

    public string DataPath => Path.Combine(m_Root, "data");

    public string ShippedPath => Path.Combine(m_Root, "shipped");

    /// <summary>Exceptions reported by callbacks; tests that expect some clear this list.</summary>
    public List<Exception> Failures { get; } = [];

    /// <summary>Replaces the engine with a fresh one started with <paramref name="change"/> applied to the current options.</summary>
    public void Restart(Func<EngineOptions, EngineOptions> change) => Engine = Engine.Start(change(Engine.Options));

    /// <summary>Ends the engine and stops collecting callback exceptions.</summary>
    public void Stop()
    {
        if (m_Stopped)
        {
            return;
        }
        m_Stopped = true;
        Engine.Dispose();
        Engine.CallbackFailed -= m_Collect;
    }

    /// <summary>Ends the engine when <see cref="Stop"/> has not, removes the folders (a file still held open is left
    /// behind) and asserts no callback failed.</summary>
    public void Dispose()
    {
        Stop();
        try
        {
            Directory.Delete(m_Root, true);
        }
        catch (IOException)
        {
        }
        Assert.Empty(Failures);
    }
}

using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Tidegrove.Desktop.Launch;

/// <summary>
/// Runs an asynchronous start-up on the process's main thread: the continuations of its awaits are posted back to
/// this thread and run here, one at a time, until it ends. The window is created and driven by such a continuation,
/// so it lives on the main thread, as window systems ask (some allow no other), whatever the start-up awaited on
/// the way (the sample build, the servers' start). Between continuations the main thread waits for the next one:
/// it has nothing else to do before the window exists or after it has closed.
/// </summary>
public sealed class MainThreadLoop : SynchronizationContext
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> m_Work = [];

    private MainThreadLoop()
    {
    }

    /// <summary>Runs <paramref name="start"/> on the calling thread and returns its result once it has ended; its
    /// exception, if it fails, is thrown here as it was.</summary>
    public static int Run(Func<Task<int>> start)
    {
        var previous = Current;
        var loop = new MainThreadLoop();
        var result = 0;
        ExceptionDispatchInfo? failure = null;
        async Task RunToEnd()
        {
            try
            {
                result = await start();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                loop.m_Work.CompleteAdding();
            }
        }

        SetSynchronizationContext(loop);
        try
        {
            _ = RunToEnd();
            foreach (var (callback, state) in loop.m_Work.GetConsumingEnumerable())
            {
                callback(state);
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
        failure?.Throw();
        return result;
    }

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state) => m_Work.Add((d, state));

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;
}

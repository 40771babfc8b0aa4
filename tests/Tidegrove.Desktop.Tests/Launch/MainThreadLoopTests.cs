/*
 * Checks that MainThreadLoop.Run keeps an async start on the thread that called it, returns its
 * result, and lets its exception out unchanged. Both tests call Run synchronously and look at the
 * outcome after it returns.
 */
using Tidegrove.Desktop.Launch;

namespace Tidegrove.Desktop.Tests.Launch;

public sealed class MainThreadLoopTests
{
    [Fact]
    public void EveryContinuationOfTheStartRunsOnTheThreadThatCalledRun()
    {
        var caller = Environment.CurrentManagedThreadId;
        // Entry 0 is the pool thread's id, stored negative to set it apart; entries 1 to 3 are the
        // continuations. The awaits make the additions follow one another, so the list needs no
        // lock.
        var seen = new List<int>();

        var result = MainThreadLoop.Run(async () =>
        {
            // Work finished on other threads, as the sample build and the servers' start finish.
            await Task.Run(() => seen.Add(-Environment.CurrentManagedThreadId));
            seen.Add(Environment.CurrentManagedThreadId);
            await Task.Delay(20);
            seen.Add(Environment.CurrentManagedThreadId);
            await Task.Yield();
            seen.Add(Environment.CurrentManagedThreadId);
            return 7;
        });

        Assert.Equal(7, result);
        Assert.Equal([caller, caller, caller], seen.Skip(1));
        Assert.NotEqual(-caller, seen[0]);
    }

    [Fact]
    public void AFailingStartThrowsItsOwnExceptionFromRun()
    {
        var before = SynchronizationContext.Current;
        // Assert.Throws accepts the exact type only, so an AggregateException around the error
        // would fail. The delay makes the error arise in a continuation, not in the first
        // synchronous part.
        var error = Assert.Throws<InvalidOperationException>(() => MainThreadLoop.Run(async () =>
        {
            await Task.Delay(5);
            throw new InvalidOperationException("the content could not be prepared");
        }));

        Assert.Equal("the content could not be prepared", error.Message);
        // Run must put the caller's context back even when the start fails.
        Assert.Same(before, SynchronizationContext.Current);
    }
}

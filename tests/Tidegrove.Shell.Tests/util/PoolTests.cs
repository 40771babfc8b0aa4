/*
 * Checks the object pool's counts, reuse order, limit, misuse reports and behaviour under threads,
 * and the shared list pool. Log entries raised by the pool are collected in m_Console, which the
 * misuse tests read after the call. The console is static, so it is reset before each test
 * subscribes and again afterwards.
 */
using Tidegrove.Platform.Logging;
using Tidegrove.Shell.Util;

namespace Tidegrove.Shell.Tests.Util;

public sealed class PoolTests : IDisposable
{
    private readonly List<LogEntry> m_Console = [];

    public PoolTests()
    {
        ConsoleLog.ResetForEngineStart();
        // Entries may arrive from the thread that logs them, so the list is filled under a lock.
        ConsoleLog.EntryReceivedThreaded += entry =>
        {
            lock (m_Console)
            {
                m_Console.Add(entry);
            }
        };
    }

    public void Dispose() => ConsoleLog.ResetForEngineStart();

    private sealed class Thing
    {
        public int Gets;
        public int Releases;
        public int InUse;

        public override string ToString() => "thing";
    }

    [Fact]
    public void LimitDropsReleasesBeyondItWithoutRunningTheReleaseAction()
    {
        // With a limit of 2, the first two releases run the action and are kept. The third finds
        // two idle elements and is dropped without the action, which takes countAll from 3 to 2.
        var pool = new Pool<Thing>(null, t => t.Releases++, 2);
        var things = new[] { pool.Get(), pool.Get(), pool.Get() };

        foreach (var thing in things)
        {
            pool.Release(thing);
        }

        Assert.Equal(2, pool.countInactive);
        Assert.Equal(2, pool.countAll);
        Assert.Equal(0, pool.countActive);
        Assert.Equal([1, 1, 0], things.Select(t => t.Releases));
    }

    [Fact]
    public void IdleElementsComeBackOldestFirstWithTheGetActionEachTime()
    {
        // A limit of 0 does not drop releases: both elements are kept here and come back.
        var pool = new Pool<Thing>(t => t.Gets++, null, 0);
        var first = pool.Get();
        var second = pool.Get();
        pool.Release(first);
        pool.Release(second);

        Assert.Same(first, pool.Get());
        Assert.Same(second, pool.Get());
        // The get action ran once when the element was created and once when it was reused.
        Assert.Equal(2, first.Gets);
        Assert.Equal("<Thing>: 2/2", pool.ToString());
    }

    [Fact]
    public void SecondReleaseOfTheSameElementIsReportedAndNotQueuedAgain()
    {
        var pool = new Pool<Thing>(null, t => t.Releases++, 0);
        var thing = pool.Get();

        pool.Release(thing);
        pool.Release(thing);

        var error = Assert.Single(m_Console);
        Assert.Equal("Internal error. Trying to destroy thing that is already released to pool.", error.Message);
        Assert.Equal(LogSeverity.Error, error.Severity);
        Assert.Equal(1, pool.countInactive);
        Assert.Equal(1, thing.Releases);
        // Had the second release queued the element again, both calls would return the same
        // object.
        Assert.NotSame(pool.Get(), pool.Get());
    }

    [Fact]
    public void ReleasingNullWarnsAndChangesNothing()
    {
        var pool = new Pool<Thing>();
        pool.Get();

        pool.Release(null);

        Assert.Equal("Trying to release a null value", Assert.Single(m_Console).Message);
        Assert.Equal(LogSeverity.Warning, m_Console[0].Severity);
        Assert.Equal(1, pool.countActive);
    }

    [Fact]
    public void ClearForgetsIdleElementsAndCounts()
    {
        var pool = new Pool<Thing>();
        var thing = pool.Get();
        pool.Get();
        pool.Release(thing);

        pool.Clear();

        // The total falls to 0 although one element is still out, so Clear forgets elements in use
        // as well as idle ones.
        Assert.Equal(0, pool.countAll);
        Assert.Equal(0, pool.countInactive);
        Assert.NotSame(thing, pool.Get());
    }

    [Fact]
    public void ManyThreadsNeverShareAnElementAndTheCountsAddUp()
    {
        // InUse is 1 while exactly one thread holds the element. A second holder would raise it to
        // 2, which the loop below counts in shared.
        var pool = new Pool<Thing>(t => Interlocked.Increment(ref t.InUse), t => Interlocked.Decrement(ref t.InUse), 0);
        var shared = 0;
        var workers = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 20_000; i++)
            {
                var thing = pool.Get();
                if (Volatile.Read(ref thing.InUse) != 1)
                {
                    Interlocked.Increment(ref shared);
                }
                pool.Release(thing);
            }
        })).ToList();

        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Equal(0, shared);
        Assert.Equal(pool.countAll, pool.countInactive);
        // Each of the 8 threads holds one element at a time, so more than 8 are never needed.
        Assert.InRange(pool.countAll, 1, 8);
    }

    [Fact]
    public void ListPoolHandsBackTheReleasedListEmptied()
    {
        var list = ListPool<int>.Get();
        list.AddRange([1, 2, 3]);

        ListPool<int>.Release(list);
        var again = ListPool<int>.Get();

        Assert.Same(list, again);
        Assert.Empty(again);
        // The pool is static and outlives this test, so only the start of the text is checked and
        // not the counts. The list is released again below for the same reason.
        Assert.StartsWith("<List`1>: ", ListPool<int>.info);
        ListPool<int>.Release(again);
    }
}

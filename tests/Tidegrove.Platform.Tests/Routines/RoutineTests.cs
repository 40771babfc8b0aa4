/*
 * Checks how routines started on a behaviour advance, wait and end. Each test starts iterator
 * methods on the shared host, moves time on with Engine.Step and compares the entries the
 * iterators wrote to the log. Since StartRoutine runs a routine up to its first unfinished wait
 * before returning, entries can appear without any step. The later tests cover stopping,
 * deactivation, destruction and exceptions, where the handle's IsDone and the engine's routine
 * count show the outcome.
 */
using System.Collections;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Routines;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Routines;

public class RoutineTests : EngineFixture
{
    /// <summary>
    /// Routines belong to this behaviour, so disabling, deactivating or destroying it is how the
    /// tests probe their lifetime.
    /// </summary>
    private readonly Host m_Host;
    private readonly List<string> m_Log = [];

    public RoutineTests() => m_Host = new SceneObject("host").AddComponent<Host>();

    [Fact]
    public void FirstStepRunsAtOnceAndNullWaitsOneFrame()
    {
        m_Host.StartRoutine(Steps());
        Assert.Equal(["0"], m_Log);
        Engine.Step(0.01f);
        Assert.Equal(["0", "1"], m_Log);
        Engine.Step(0.01f);
        Assert.Equal(["0", "1", "2"], m_Log);

        IEnumerator Steps()
        {
            m_Log.Add("0");
            yield return null;
            m_Log.Add("1");
            yield return null;
            m_Log.Add("2");
        }
    }

    [Fact]
    public void GameTimeWaitsFollowTheTimeScaleAndRealTimeWaitsDoNot()
    {
        GameTime.TimeScale = 0.5f;
        var game = m_Host.StartRoutine(Wait(new WaitSeconds(1f), "game"));
        var real = m_Host.StartRoutine(Wait(new WaitSecondsRealtime(1f), "real"));
        // Fifty steps of 0.021 make 1.05 real seconds but, at scale 0.5, just 0.525 game seconds,
        // so the realtime wait alone is over. The next fifty bring game time to 1.05 and end the
        // other one.
        Engine.Step(50, 0.021f);
        Assert.Equal(["real"], m_Log);
        Engine.Step(50, 0.021f);
        Assert.Equal(["real", "game"], m_Log);
        Assert.True(game.IsDone && real.IsDone);

        m_Log.Clear();
        GameTime.TimeScale = 0f;
        m_Host.StartRoutine(Wait(new WaitSeconds(0.1f), "paused"));
        m_Host.StartRoutine(Wait(new WaitSecondsRealtime(5f), "stall"));
        // Moves the clock by ten seconds without running a frame. The following step then finds
        // the five second realtime wait expired, while the game time wait stays pending because
        // the scale is zero.
        Clock.Advance(10);
        Engine.Step(0.01f);
        Assert.Equal(["stall"], m_Log);

        IEnumerator Wait(object wait, string name)
        {
            yield return wait;
            m_Log.Add(name);
        }
    }

    [Fact]
    public void ConditionsAndOperationsAreCheckedWhenYieldedAndEachFrame()
    {
        var flag = false;
        var operation = new Operation();
        m_Host.StartRoutine(Body());
        // A condition that already holds when yielded costs no frame, so the first entry is there
        // before any step.
        Assert.Equal(["until-passed-at-once"], m_Log);
        Engine.Step(3, 0.01f);
        Assert.Single(m_Log);
        flag = true;
        Engine.Step(0.01f);
        // One frame passes both waits: once the flag is true, WaitUntil ends, and the WaitWhile
        // yielded right after it is already satisfied.
        Assert.Equal(["until-passed-at-once", "until", "while"], m_Log);
        operation.IsDone = true;
        Engine.Step(0.01f);
        Assert.Equal(["until-passed-at-once", "until", "while", "operation"], m_Log);

        IEnumerator Body()
        {
            yield return new WaitUntil(() => true);
            m_Log.Add("until-passed-at-once");
            yield return new WaitUntil(() => flag);
            m_Log.Add("until");
            yield return new WaitWhile(() => !flag);
            m_Log.Add("while");
            yield return operation;
            m_Log.Add("operation");
        }
    }

    [Fact]
    public void NestedRoutinesRunInlineAndHandlesCanBeAwaited()
    {
        var child = m_Host.StartRoutine(Child("c", 2));
        m_Host.StartRoutine(Parent());
        // The child runs to its first yield when started; the parent then logs p0 and enters the
        // nested iterator in the same call, which gives n0.
        Assert.Equal(["c0", "p0", "n0"], m_Log);
        Engine.Step(0.01f);
        // The nested iterator finishes with n1 and the parent continues in that same frame, then
        // waits on the child handle, which still has one frame to go.
        Assert.Equal(["c0", "p0", "n0", "c1", "n1", "p-after-nested"], m_Log);
        Engine.Step(0.01f);
        // The child was started first and finishes earlier in this frame, so the parent sees the
        // handle done without waiting for another frame.
        Assert.Equal(["c0", "p0", "n0", "c1", "n1", "p-after-nested", "c2", "p-after-handle"], m_Log);
        Assert.True(child.IsDone);

        IEnumerator Parent()
        {
            m_Log.Add("p0");
            yield return Child("n", 1);
            m_Log.Add("p-after-nested");
            yield return child;
            m_Log.Add("p-after-handle");
        }

        IEnumerator Child(string name, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                m_Log.Add($"{name}{i}");
                yield return null;
            }

            m_Log.Add($"{name}{frames}");
        }
    }

    [Fact]
    public void StopStopAllDeactivationAndDestructionEndRoutinesButDisablingDoesNot()
    {
        var disposed = new List<string>();
        var one = m_Host.StartRoutine(Forever("one"));
        m_Host.StartRoutine(Forever("two"));
        m_Host.StopRoutine(one);
        Assert.True(one.IsDone);
        // Stopping disposes the iterator, which runs its finally block; that is how the name gets
        // into the list.
        Assert.Equal(["one"], disposed);
        Engine.Step(0.01f);
        Assert.Equal(1, Engine.RoutineCount);

        // Disabling the behaviour leaves its routine running, unlike deactivating the object
        // further down.
        m_Host.Enabled = false;
        Engine.Step(0.01f);
        Assert.Equal(1, Engine.RoutineCount);
        m_Host.StopAllRoutines();
        Assert.Equal(0, Engine.RoutineCount);
        m_Host.Enabled = true;

        var three = m_Host.StartRoutine(Forever("three"));
        m_Host.SceneObject.SetActive(false);
        Assert.True(three.IsDone);
        // Starting on an inactive object does not throw to the caller: the error is reported to
        // Failures and a finished handle comes back. The body is never entered, so "refused" is
        // missing from the disposed list.
        var refused = m_Host.StartRoutine(Forever("refused"));
        Assert.True(refused.IsDone);
        Assert.IsType<InvalidOperationException>(Assert.Single(Failures));
        Failures.Clear();

        m_Host.SceneObject.SetActive(true);
        var four = m_Host.StartRoutine(Forever("four"));
        SceneObject.DestroyImmediate(m_Host.SceneObject);
        Assert.True(four.IsDone);
        Assert.Equal(0, Engine.RoutineCount);
        Assert.Equal(["one", "two", "three", "four"], disposed);

        IEnumerator Forever(string name)
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                disposed.Add(name);
            }
        }
    }

    [Fact]
    public void ARoutineMayStopItselfAndAFailingRoutineEndsWithAReport()
    {
        RoutineHandle? self = null;
        self = m_Host.StartRoutine(StopsItself());
        Engine.Step(0.01f);
        Assert.True(self.IsDone);
        Assert.Equal(["before"], m_Log);

        var failing = m_Host.StartRoutine(Fails());
        Engine.Step(0.01f);
        Assert.True(failing.IsDone);
        Assert.Single(Failures);
        Failures.Clear();

        IEnumerator StopsItself()
        {
            // The first step runs inside StartRoutine, before its result is assigned to self.
            // Without this yield, self would still be null at the Stop call.
            yield return null;
            m_Log.Add("before");
            // Stop does not interrupt the code that is running; the body goes on to its next
            // yield, and the handle is done although an entry remains.
            self!.Stop();
            yield return null;
            m_Log.Add("after");
        }

        IEnumerator Fails()
        {
            yield return null;
            // Thrown while the engine resumes the routine, so it has to end up in Failures once
            // and must not escape from Engine.Step.
            throw new InvalidOperationException("routine failure");
        }
    }

    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Lets a test finish the operation by hand, between two steps.
    /// </summary>
    private sealed class Operation : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }
}

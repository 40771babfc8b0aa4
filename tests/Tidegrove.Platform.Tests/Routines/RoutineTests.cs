using System.Collections;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Routines;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Routines;

public class RoutineTests : EngineFixture
{
    private readonly Host host;
    private readonly List<string> log = [];

    public RoutineTests() => host = new SceneObject("host").AddComponent<Host>();

    [Fact]
    public void FirstStepRunsAtOnceAndNullWaitsOneFrame()
    {
        host.StartRoutine(Steps());
        Assert.Equal(["0"], log);
        Engine.Step(0.01f);
        Assert.Equal(["0", "1"], log);
        Engine.Step(0.01f);
        Assert.Equal(["0", "1", "2"], log);

        IEnumerator Steps()
        {
            log.Add("0");
            yield return null;
            log.Add("1");
            yield return null;
            log.Add("2");
        }
    }

    [Fact]
    public void GameTimeWaitsFollowTheTimeScaleAndRealTimeWaitsDoNot()
    {
        GameTime.TimeScale = 0.5f;
        var game = host.StartRoutine(Wait(new WaitSeconds(1f), "game"));
        var real = host.StartRoutine(Wait(new WaitSecondsRealtime(1f), "real"));
        Engine.Step(50, 0.021f);
        Assert.Equal(["real"], log);
        Engine.Step(50, 0.021f);
        Assert.Equal(["real", "game"], log);
        Assert.True(game.IsDone && real.IsDone);

        log.Clear();
        GameTime.TimeScale = 0f;
        host.StartRoutine(Wait(new WaitSeconds(0.1f), "paused"));
        host.StartRoutine(Wait(new WaitSecondsRealtime(5f), "stall"));
        Clock.Advance(10);
        Engine.Step(0.01f);
        Assert.Equal(["stall"], log);

        IEnumerator Wait(object wait, string name)
        {
            yield return wait;
            log.Add(name);
        }
    }

    [Fact]
    public void ConditionsAndOperationsAreCheckedWhenYieldedAndEachFrame()
    {
        var flag = false;
        var operation = new Operation();
        host.StartRoutine(Body());
        Assert.Equal(["until-passed-at-once"], log);
        Engine.Step(3, 0.01f);
        Assert.Single(log);
        flag = true;
        Engine.Step(0.01f);
        Assert.Equal(["until-passed-at-once", "until", "while"], log);
        operation.IsDone = true;
        Engine.Step(0.01f);
        Assert.Equal(["until-passed-at-once", "until", "while", "operation"], log);

        IEnumerator Body()
        {
            yield return new WaitUntil(() => true);
            log.Add("until-passed-at-once");
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return new WaitWhile(() => !flag);
            log.Add("while");
            yield return operation;
            log.Add("operation");
        }
    }

    [Fact]
    public void NestedRoutinesRunInlineAndHandlesCanBeAwaited()
    {
        var child = host.StartRoutine(Child("c", 2));
        host.StartRoutine(Parent());
        Assert.Equal(["c0", "p0", "n0"], log);
        Engine.Step(0.01f);
        Assert.Equal(["c0", "p0", "n0", "c1", "n1", "p-after-nested"], log);
        Engine.Step(0.01f);
        Assert.Equal(["c0", "p0", "n0", "c1", "n1", "p-after-nested", "c2", "p-after-handle"], log);
        Assert.True(child.IsDone);

        IEnumerator Parent()
        {
            log.Add("p0");
            yield return Child("n", 1);
            log.Add("p-after-nested");
            yield return child;
            log.Add("p-after-handle");
        }

        IEnumerator Child(string name, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                log.Add($"{name}{i}");
                yield return null;
            }

            log.Add($"{name}{frames}");
        }
    }

    [Fact]
    public void StopStopAllDeactivationAndDestructionEndRoutinesButDisablingDoesNot()
    {
        var disposed = new List<string>();
        var one = host.StartRoutine(Forever("one"));
        host.StartRoutine(Forever("two"));
        host.StopRoutine(one);
        Assert.True(one.IsDone);
        Assert.Equal(["one"], disposed);
        Engine.Step(0.01f);
        Assert.Equal(1, Engine.RoutineCount);

        host.Enabled = false;
        Engine.Step(0.01f);
        Assert.Equal(1, Engine.RoutineCount);
        host.StopAllRoutines();
        Assert.Equal(0, Engine.RoutineCount);
        host.Enabled = true;

        var three = host.StartRoutine(Forever("three"));
        host.SceneObject.SetActive(false);
        Assert.True(three.IsDone);
        var refused = host.StartRoutine(Forever("refused"));
        Assert.True(refused.IsDone);
        Assert.IsType<InvalidOperationException>(Assert.Single(Failures));
        Failures.Clear();

        host.SceneObject.SetActive(true);
        var four = host.StartRoutine(Forever("four"));
        SceneObject.DestroyImmediate(host.SceneObject);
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
        self = host.StartRoutine(StopsItself());
        Engine.Step(0.01f);
        Assert.True(self.IsDone);
        Assert.Equal(["before"], log);

        var failing = host.StartRoutine(Fails());
        Engine.Step(0.01f);
        Assert.True(failing.IsDone);
        Assert.Single(Failures);
        Failures.Clear();

        IEnumerator StopsItself()
        {
            yield return null;
            log.Add("before");
            self!.Stop();
            yield return null;
            log.Add("after");
        }

        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("routine failure");
        }
    }

    private sealed class Host : Behaviour
    {
    }

    private sealed class Operation : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }
}

/*
 * Checks the order and timing of the lifecycle hooks, from Awake to OnDestroy, along with fixed
 * steps, application events and engine restarts. Most tests attach a Recorder, cause a change or
 * step the engine, and compare what Take returns. Take also empties the shared log, so every
 * comparison covers just what happened since the previous one. Changes to activity and enabling
 * call their hooks at once, whereas Start, the updates and a plain Destroy wait for a step.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Scene;

public class LifecycleTests : EngineFixture
{
    /// <summary>
    /// The log is static and outlives a test, so entries left by an earlier one have to go first.
    /// </summary>
    public LifecycleTests() => Recorder.Log.Clear();

    /// <summary>
    /// Leaves out FixedUpdate unless asked, since whether one falls into a frame depends on time
    /// left over from earlier steps. With a fixed step of 0.02, a frame of 0.01 has one only if
    /// 0.01 was already carried over.
    /// </summary>
    private static List<string> Take(bool withFixed = false)
    {
        var copy = Recorder.Log.Where(e => withFixed || !e.EndsWith(".FixedUpdate", StringComparison.Ordinal)).ToList();
        Recorder.Log.Clear();
        return copy;
    }

    [Fact]
    public void FullLifecycleRunsInOrder()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());

        Engine.Step(0.02f);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Take(withFixed: true));

        Engine.Step(0.01f);
        Assert.Equal(["a.Update", "a.LateUpdate"], Take());

        obj.SetActive(false);
        Engine.Step(0.02f);
        Assert.Equal(["a.OnDisable"], Take());

        obj.SetActive(true);
        Engine.Step(0.01f);
        // No second Start after reactivation. The fixed step comes from time that went on adding
        // up while the object was inactive: 0.01 + 0.02 + 0.01 makes two steps, the second in this
        // frame.
        Assert.Equal(["a.OnEnable", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Take(withFixed: true));

        SceneObject.Destroy(obj);
        // Destroy only marks the object; it still gets the updates of the next step and is removed
        // at the end of that frame.
        Assert.True(EngineObject.IsAlive(obj));
        Engine.Step(0.01f);
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Take());
        Assert.False(EngineObject.IsAlive(obj));
        Assert.Empty(Engine.GetRootObjects());
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivatedAndDisabledBehaviourSkipsEnableAndStart()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        var recorder = child.AddComponent<Recorder>();
        Engine.Step(0.01f);
        Assert.Empty(Take());

        // Disabled before its first activation, the behaviour gets Awake when the parent becomes
        // active, but OnEnable and Start wait until it is enabled.
        recorder.Enabled = false;
        parent.SetActive(true);
        Assert.Equal(["c.Awake"], Take());
        Engine.Step(0.01f);
        Assert.Empty(Take());

        recorder.Enabled = true;
        Assert.Equal(["c.OnEnable"], Take());
        Engine.Step(0.01f);
        Assert.Equal(["c.Start", "c.Update", "c.LateUpdate"], Take());
    }

    [Fact]
    public void DeactivatingAParentDisablesTheWholeSubtree()
    {
        var root = new SceneObject("r");
        var mid = new SceneObject("m", root.Transform);
        var leaf = new SceneObject("l", mid.Transform);
        foreach (var o in new[] { root, mid, leaf })
        {
            o.AddComponent<Recorder>();
        }

        // Drops the Awake and OnEnable entries from the setup.
        Take();
        root.SetActive(false);
        Assert.Equal(["r.OnDisable", "m.OnDisable", "l.OnDisable"], Take());
        // Deactivating a parent leaves the child's own flag alone; only its state in the hierarchy
        // changes.
        Assert.True(mid.ActiveSelf);
        Assert.False(mid.ActiveInHierarchy);

        mid.SetActive(false);
        root.SetActive(true);
        // The middle object is switched off itself, so activating the root reaches neither it nor
        // the leaf below it.
        Assert.Equal(["r.OnEnable"], Take());
        mid.Transform.SetParent(null);
        mid.SetActive(true);
        Assert.Equal(["m.OnEnable", "l.OnEnable"], Take());
    }

    [Fact]
    public void AddedDuringAFrameStartsNextFrameAndRemovedStopsAtOnce()
    {
        var first = new SceneObject("first").AddComponent<Recorder>();
        var second = new SceneObject("second").AddComponent<Recorder>();
        Engine.Step(0.01f);
        Take();
        first.OnHook = (_, hook) =>
        {
            if (hook == "Update")
            {
                // Clears the hook before acting, so that the change happens in one frame and not
                // again in each later one.
                first.OnHook = null;
                second.Enabled = false;
                new SceneObject("late").AddComponent<Recorder>();
            }
        };
        Engine.Step(0.01f);
        // The second object loses the update it was due in this frame. The late one wakes at once
        // but gets no Start, Update or LateUpdate until the next step, where its Start comes
        // before the first Update.
        Assert.Equal(["first.Update", "second.OnDisable", "late.Awake", "late.OnEnable", "first.LateUpdate"], Take());
        Engine.Step(0.01f);
        Assert.Equal(["late.Start", "first.Update", "late.Update", "first.LateUpdate", "late.LateUpdate"], Take());
    }

    [Fact]
    public void DestroyImmediateCallsHooksAtOnceAndDestroyedCountsAsAbsent()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var recorder = child.AddComponent<Recorder>();
        Take();
        SceneObject.DestroyImmediate(parent);
        // The parent has no recorder, so these entries show that destruction reaches the child,
        // with OnDisable before OnDestroy.
        Assert.Equal(["c.OnDisable", "c.OnDestroy"], Take());
        Assert.False(EngineObject.IsAlive(child));
        Assert.False(EngineObject.IsAlive(recorder));
        Assert.Null(SceneObject.Find("c"));
        Assert.Throws<ObjectDisposedException>(() => child.AddComponent<Recorder>());
        Engine.Step(0.01f);
        Assert.Empty(Take());
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var obj = new SceneObject("o");
        var recorder = obj.AddComponent<Recorder>();
        Take();
        SceneObject.Destroy(recorder);
        Assert.Same(recorder, obj.GetComponent<Recorder>());
        Engine.Step(0.01f);
        // Until the end of the frame the component is still found and treated as usual, and it
        // even gets its first Start.
        Assert.Equal(["o.Start", "o.Update", "o.LateUpdate", "o.OnDisable", "o.OnDestroy"], Take());
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.True(EngineObject.IsAlive(obj));
        // An object cannot exist without its transform node, so destroying that alone is refused.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Destroy(obj.Transform));
    }

    [Fact]
    public void NeverActivatedBehaviourGetsNoDestroyHook()
    {
        var obj = new SceneObject("o");
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        // Awake never ran because the object was inactive when the component was added, and
        // OnDestroy is called only for behaviours that were woken.
        SceneObject.DestroyImmediate(obj);
        Assert.Empty(Take());
    }

    [Fact]
    public void FixedStepsFollowGameTimeAndALongStallIsClamped()
    {
        var counter = new SceneObject("f").AddComponent<FixedCounter>();
        Engine.Step(0.1f);
        Assert.Equal(5, counter.Steps);
        // Inside FixedUpdate, DeltaTime reads as the fixed step and not as the frame's length; 0.1
        // / 0.02 gives the five steps.
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));

        counter.Steps = 0;
        Engine.Step(30f);
        // Game time per frame is capped at MaximumDeltaTime, so a stall of 30 seconds runs only
        // the fixed steps that fit into the cap. The tolerance of one allows for carried-over time
        // and rounding; UnscaledDeltaTime still shows the full 30.
        Assert.Equal((int)MathF.Round(GameTime.MaximumDeltaTime / GameTime.FixedDeltaTime), counter.Steps, tolerance: 1);
        Assert.Equal(30f, GameTime.UnscaledDeltaTime);
        Assert.Equal(GameTime.MaximumDeltaTime, GameTime.DeltaTime, 4);

        counter.Steps = 0;
        GameTime.TimeScale = 0f;
        Engine.Step(0.1f);
        Assert.Equal(0, counter.Steps);

        counter.Steps = 0;
        GameTime.TimeScale = 2f;
        Engine.Step(0.1f);
        // At scale 2 the 0.1 second frame is 0.2 seconds of game time, which holds ten steps of
        // 0.02.
        Assert.Equal(10, counter.Steps);
    }

    [Fact]
    public void ExceptionsInHooksAreReportedAndTheFrameGoesOn()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        new SceneObject("b").AddComponent<Recorder>();
        Engine.Step(0.01f);
        Take();
        a.OnHook = (_, hook) =>
        {
            if (hook == "Update")
            {
                throw new InvalidOperationException("boom");
            }
        };
        Engine.Step(0.01f);
        // The throwing update is listed because Recorder logs before it calls the hook. The other
        // object's update and the failing one's own LateUpdate still follow.
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Take());
        Assert.Single(Failures);
        Failures.Clear();
    }

    [Fact]
    public void ApplicationEventsReachEnabledBehavioursOfActiveObjectsAndQuitTearsDown()
    {
        new SceneObject("on").AddComponent<Recorder>();
        new SceneObject("off").AddComponent<Recorder>().Enabled = false;
        var hidden = new SceneObject("hidden");
        // Added while the object is still active, so this one has been woken and will get
        // OnDestroy, unlike a behaviour that was never activated.
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        Take();

        Engine.SetFocus(false);
        Engine.SetPaused(true);
        Assert.False(GameApplication.IsFocused);
        Assert.True(GameApplication.IsPaused);
        Assert.Equal(["on.Focus(False)", "on.Pause(True)"], Take());

        // Only records the request; Engine.Quit does the actual teardown.
        GameApplication.Quit();
        Assert.True(GameApplication.IsQuitRequested);
        Engine.Quit();
        // Root objects go in reverse order of creation. The hidden and the disabled recorder get
        // no OnDisable, as neither is enabled at that point, and the quit event skips them as
        // well.
        Assert.Equal(["on.Quit", "hidden.OnDestroy", "off.OnDestroy", "on.OnDisable", "on.OnDestroy"], Take());
        Assert.True(Engine.HasQuit);
        Assert.False(Engine.IsRunning);
        Engine.Step(0.01f);
        Assert.Empty(Take());
    }

    [Fact]
    public void StartingANewEngineTearsDownTheOldOne()
    {
        new SceneObject("old").AddComponent<Recorder>();
        Take();
        Engine? started = null;
        Action<Engine> onStarted = e => started = e;
        Engine.Started += onStarted;
        try
        {
            var next = Engine.Start(Engine.Options);
            // Being replaced is not quitting: the old behaviour is disabled and destroyed without
            // OnApplicationQuit.
            Assert.Equal(["old.OnDisable", "old.OnDestroy"], Take());
            Assert.Same(next, Engine.Current);
            Assert.Same(next, started);
            Assert.Empty(next.GetRootObjects());
            Assert.Equal(0, GameTime.FrameCount);
        }
        finally
        {
            // Started is a static event, so a handler left on it would also be called for engines
            // started by later tests.
            Engine.Started -= onStarted;
        }
    }

    /// <summary>
    /// Keeps the DeltaTime seen in each fixed step next to the count, since its value outside
    /// FixedUpdate is a different one.
    /// </summary>
    private sealed class FixedCounter : Behaviour
    {
        public int Steps { get; set; }

        public List<float> Deltas { get; } = [];

        protected override void FixedUpdate()
        {
            Steps++;
            Deltas.Add(GameTime.DeltaTime);
        }
    }
}

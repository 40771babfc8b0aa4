/*
 * Checks the engine's frame loop, its clocks and its lifetime. Step is given the frame length and
 * moves the stepped clock along, Tick measures the length from the clock, and StepUntil runs
 * frames until a condition holds or a real-time limit passes. Starting an engine stops the current
 * one and resets global settings. Ticker and PhaseProbe write to a log list that shows the order
 * of phases, while Busy adds routine and fixed-update work to the allocation test.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Loop;

public class EngineTests : EngineFixture
{
    [Fact]
    public void StepAdvancesTimeAndTheSteppedClockTogether()
    {
        Engine.Step(0.25f);
        Engine.Step(0.25f);
        Assert.Equal(2, GameTime.FrameCount);
        Assert.Equal(0.5f, GameTime.Time, 5);
        Assert.Equal(0.5f, GameTime.UnscaledTime, 5);
        Assert.Equal(0.5f, GameTime.RealtimeSinceStartup, 5);

        GameTime.TimeScale = 2f;
        Clock.Advance(3);
        Engine.Step(0.1f);
        // Only game time is scaled: 0.5 + 0.1 × 2 = 0.7, against 0.5 + 0.1 = 0.6 unscaled. The 3
        // seconds advanced by hand count only in real time, 0.5 + 3 + 0.1 = 3.6, because Step uses
        // the length it is given.
        Assert.Equal(0.7f, GameTime.Time, 5);
        Assert.Equal(0.6f, GameTime.UnscaledTime, 5);
        Assert.Equal(3.6f, GameTime.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void TickMeasuresTheClockSinceTheLastFrame()
    {
        Clock.Advance(0.05);
        Engine.Tick();
        Assert.Equal(0.05f, GameTime.UnscaledDeltaTime, 5);
        // The second frame must measure 0.02 and not 0.07, so each Tick has to move the starting
        // point of the measurement.
        Clock.Advance(0.02);
        Engine.Tick();
        Assert.Equal(0.02f, GameTime.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void TickersRunInTheirPhasesAndRemovalStopsThemAtOnce()
    {
        var log = new List<string>();
        var probe = new SceneObject("probe").AddComponent<PhaseProbe>();
        probe.Log = log;
        var input = new Ticker("input", log);
        var after = new Ticker("after", log);
        var render = new Ticker("render", log);
        Engine.AddTicker(input, FramePhase.Input);
        // Added without a phase, a ticker runs between Update and LateUpdate.
        Engine.AddTicker(after);
        Engine.AddTicker(render, FramePhase.Render);
        Engine.Step(0.01f);
        Assert.Equal(["input", "update", "after", "late", "render"], log);

        log.Clear();
        // The input phase comes first, so the removal happens in a frame where "after" has not yet
        // had its turn; it must be skipped in that same frame.
        input.OnTick = () => Engine.RemoveTicker(after);
        Engine.Step(0.01f);
        Assert.Equal(["input", "update", "late", "render"], log);
    }

    [Fact]
    public void StartResetsGlobalStateAndAppliesOptions()
    {
        // These are set away from their defaults first, so that the checks after Start can tell a
        // reset from values never touched.
        GameTime.TimeScale = 3f;
        GameScreen.SleepTimeout = SleepTimeout.NeverSleep;
        GameApplication.TargetFrameRate = 60;
        var options = Engine.Options with { ScreenWidth = 800, ScreenHeight = 600, Version = "2.3.4", SystemLanguage = SystemLanguage.ChineseSimplified };
        Engine.Start(options);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(SleepTimeout.SystemSetting, GameScreen.SleepTimeout);
        Assert.Equal(-1, GameApplication.TargetFrameRate);
        Assert.Equal((800, 600), (GameScreen.Width, GameScreen.Height));
        Assert.Equal("2.3.4", GameApplication.Version);
        Assert.Equal(SystemLanguage.ChineseSimplified, GameApplication.SystemLanguage);
        Assert.True(Directory.Exists(GameApplication.PersistentDataPath));
        // The shipped content path is made absolute and loses its trailing slash.
        Assert.Equal(Path.GetFullPath(options.ShippedContentPath).TrimEnd('/'), GameApplication.ShippedContentPath);
    }

    /// <summary>
    /// For Chinese the region or script decides: zh-TW and zh-Hant are traditional, zh-CN is
    /// simplified, and bare zh stays general. A language without a mapping, such as pt-BR, gives
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    [InlineData("pt-BR", SystemLanguage.Unknown)]
    public void CulturesMapToLanguages(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, EngineOptions.LanguageOf(new System.Globalization.CultureInfo(culture)));

    [Fact]
    public void StepUntilWaitsForBackgroundWorkWithinARealTimeCap()
    {
        var done = false;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        _ = Task.Run(async () =>
        {
            await Task.Delay(30);
            done = true;
        });
        // The flag is set on a pool thread, so Volatile.Read makes the polling see the write. Ten
        // seconds is a limit, not a wait: StepUntil returns once the condition holds.
        Assert.True(Engine.StepUntil(() => Volatile.Read(ref done), TimeSpan.FromSeconds(10)));
        // Frames are paced to the wall clock: the engine clock never runs ahead of it by more than one frame,
        // however long a loaded machine took to finish the background work.
        Assert.InRange(GameTime.UnscaledTime, 0f, (float)wall.Elapsed.TotalSeconds + 1f / 60f);

        var started = DateTime.UtcNow;
        Assert.False(Engine.StepUntil(() => false, TimeSpan.FromMilliseconds(100)));
        // The lower bound sits a little under 100 ms to allow for clock granularity, and the upper
        // one leaves room for a busy machine.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.09, 5);
    }

    [Fact]
    public void StoppingIsRaisedAfterTheOldSceneIsGone()
    {
        new SceneObject("old");
        // -1 tells a handler that never ran apart from one that found no roots.
        var rootsWhenStopping = -1;
        Engine? stopped = null;
        Action<Engine> onStopping = e =>
        {
            stopped = e;
            rootsWhenStopping = e.GetRootObjects().Length;
        };
        Engine.Stopping += onStopping;
        try
        {
            var old = Engine;
            Engine.Start(old.Options);
            Assert.Same(old, stopped);
            Assert.Equal(0, rootsWhenStopping);
            // Single throws InvalidOperationException on an empty array, so this holds when the
            // stopped engine has no roots left.
            Assert.Throws<InvalidOperationException>(() => old.GetRootObjects().Single());
        }
        finally
        {
            // The event is static, so a handler left behind would also run for engines stopped by
            // later tests.
            Engine.Stopping -= onStopping;
        }
    }

    [Fact]
    public void NothingRunsWithoutAnEngine()
    {
        Engine.Dispose();
        Assert.False(Engine.IsRunning);
        Assert.Throws<InvalidOperationException>(() => Engine.Current);
        Assert.Throws<InvalidOperationException>(() => new SceneObject("orphan"));
        // Lookups and templates still work without an engine; only creating a live scene object
        // needs one.
        Assert.Null(SceneObject.Find("anything"));
        Assert.False(SceneObject.CreateTemplate("fine").ActiveInHierarchy);
    }

    [Fact]
    public void SteppingInsideAFrameIsRefused()
    {
        var probe = new SceneObject("probe").AddComponent<PhaseProbe>();
        probe.Log = [];
        probe.OnUpdate = () => Engine.Step(0.01f);
        Engine.Step(0.01f);
        // The inner Step throws inside Update, but the outer one reports the exception to Failures
        // and finishes normally. The list is cleared because the fixture fails a test that leaves
        // exceptions in it.
        Assert.IsType<InvalidOperationException>(Assert.Single(Failures));
        Failures.Clear();
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var ticker = new Ticker("t", new List<string>(1000));
        Engine.AddTicker(ticker);
        for (var i = 0; i < 100; i++)
        {
            var obj = new SceneObject("b" + i);
            obj.AddComponent<Busy>();
            obj.AddComponent<PhaseProbe>().Log = [];
        }

        // Warm-up frames: first-time work such as starting the routines and compiling methods must
        // be over before measuring.
        Engine.Step(10, 0.016f);
        var probes = Engine.GetRootObjects().Select(o => o.GetComponent<PhaseProbe>()!).ToArray();
        foreach (var probe in probes)
        {
            // 100 frames add 200 entries to each log, so this capacity keeps the lists from
            // growing, which would count as an allocation. The ticker's list of 1000 has room for
            // its 110 entries for the same reason.
            probe.Log.Capacity = 10_000;
            probe.Log.Clear();
        }

        // Counts only this thread's allocations, so work on other threads cannot disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Step(100, 0.016f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // One "update" and one "late" for each of 100 frames, which proves that the measured
        // frames really did their work.
        Assert.Equal(200, probes[0].Log.Count);
    }

    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// One shared instance, because a new wait in every pass of the routine would itself
        /// allocate.
        /// </summary>
        private static readonly Tidegrove.Platform.Routines.WaitSeconds s_Pause = new(0.05f);

        public int Frames { get; private set; }

        protected override void Start()
        {
            StartRoutine(Loop());
        }

        protected override void FixedUpdate() => Frames++;

        /// <summary>
        /// Alternates a one-frame wait with a timed one, so both ways of resuming fall within the
        /// measured frames.
        /// </summary>
        private System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return s_Pause;
            }
        }
    }

    private sealed class Ticker(string name, List<string> log) : IFrameTicker
    {
        public Action? OnTick { get; set; }

        public void Tick()
        {
            // Logged before the callback, so a ticker's own entry precedes whatever its callback
            // changes.
            log.Add(name);
            OnTick?.Invoke();
        }
    }

    private sealed class PhaseProbe : Behaviour
    {
        public List<string> Log { get; set; } = [];

        public Action? OnUpdate { get; set; }

        protected override void Update()
        {
            Log.Add("update");
            // Runs inside the frame, which lets a test call the engine while it is stepping.
            OnUpdate?.Invoke();
        }

        protected override void LateUpdate() => Log.Add("late");
    }
}

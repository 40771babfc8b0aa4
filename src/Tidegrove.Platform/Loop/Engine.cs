using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Loop;

/// <summary>
/// The one process-wide engine: the scene, the frame loop and the clock. <see cref="Start"/> tears down
/// the previous engine and resets every global platform service (services hook <see cref="Stopping"/>
/// and <see cref="Started"/>). The window calls <see cref="Tick"/> once per frame; tests call
/// <see cref="Step(float)"/> with a <see cref="SteppedClock"/>. Everything here runs on the main thread, the
/// thread that called <see cref="Start"/>.
/// </summary>
/// <remarks>
/// One frame, in order: <see cref="FramePhase.Input"/> tickers; Start of behaviours enabled before the
/// frame; fixed steps; Update; routines; <see cref="FramePhase.AfterRoutines"/> tickers; LateUpdate;
/// end-of-frame destruction; <see cref="FramePhase.Render"/> tickers. See <see cref="Behaviour"/> for the lifecycle.
/// </remarks>
public sealed class Engine : IDisposable
{
    private static Engine? s_Current;

    private readonly SlotList<TickerEntry>[] m_Tickers;
    private readonly Dictionary<IFrameTicker, TickerEntry> m_TickerEntries = new(ReferenceEqualityComparer.Instance);
    private TimeSpan m_StartedAt;
    private TimeSpan m_LastFrameAt;
    private bool m_InFrame;
    private bool m_Disposed;

    private Engine(EngineOptions options)
    {
        Options = options;
        Clock = options.Clock;
        Graph = new SceneGraph();
        m_Tickers = new SlotList<TickerEntry>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < m_Tickers.Length; i++)
        {
            m_Tickers[i] = new SlotList<TickerEntry>(static (entry, slot) => entry.Slot = slot);
        }
    }

    /// <summary>The running engine.</summary>
    /// <exception cref="InvalidOperationException">No engine has been started.</exception>
    public static Engine Current => s_Current ?? throw new InvalidOperationException("No engine is running: call Engine.Start first.");

    /// <summary>True while an engine is running.</summary>
    public static bool IsRunning => s_Current is not null;

    /// <summary>Raised on the main thread while an engine is being torn down, after its scene was destroyed. Services release what belonged to it.</summary>
    public static event Action<Engine>? Stopping;

    /// <summary>Raised on the main thread when a fresh engine has started, before its first frame. Services reset themselves to it (folders, clock).</summary>
    public static event Action<Engine>? Started;

    /// <summary>
    /// Raised for an exception thrown by a behaviour hook, a routine, a ticker or a callback the platform
    /// runs; the frame goes on. Raised on the thread that ran the callback (the main thread for all of the engine's own).
    /// With no handler, the exception is written to standard error.
    /// </summary>
    public static event Action<Exception>? CallbackFailed;

    /// <summary>The options the engine was started with.</summary>
    public EngineOptions Options { get; }

    /// <summary>The engine's source of real time.</summary>
    public IClock Clock { get; }

    /// <summary>True once <see cref="Quit"/> has run; frames no longer run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Number of behaviours that get Update calls, for diagnostics and benchmarks.</summary>
    public int UpdatingBehaviourCount => Graph.UpdateCount;

    /// <summary>Number of routines running.</summary>
    public int RoutineCount => Graph.Routines.Count;

    internal SceneGraph Graph { get; }

    /// <summary>
    /// Starts a fresh engine: disposes the running one (its scene is destroyed with OnDisable / OnDestroy),
    /// resets time, screen and application state, creates the data folder if it can (the app checks and reports a
    /// folder it cannot use), and raises <see cref="Started"/>.
    /// </summary>
    public static Engine Start(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        s_Current?.Dispose();
        TryCreateFolder(options.PersistentDataPath);
        var engine = new Engine(options);
        GameTime.Reset();
        GameScreen.Reset(options.ScreenWidth, options.ScreenHeight, options.ScreenDpi);
        GameApplication.Reset(options);
        engine.m_StartedAt = engine.Clock.Elapsed;
        engine.m_LastFrameAt = engine.m_StartedAt;
        s_Current = engine;
        Started?.Invoke(engine);
        return engine;
    }

    private static void TryCreateFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The app's start-up check finds the same fault and tells the player.
        }
    }

    /// <summary>
    /// Reports an exception from a callback without stopping the caller: raises <see cref="CallbackFailed"/>.
    /// Any thread; platform services use it for the callbacks they run.
    /// </summary>
    public static void ReportException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var handlers = CallbackFailed;
        if (handlers is null)
        {
            Console.Error.WriteLine(exception);
            return;
        }

        handlers(exception);
    }

    /// <summary>Root objects of the scene, in order (a copy).</summary>
    public SceneObject[] GetRootObjects()
    {
        var roots = Graph.Roots;
        var result = new SceneObject[roots.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = roots[i].SceneObject;
        }

        return result;
    }

    /// <summary>Adds the root objects of the scene, in order, to <paramref name="into"/> without allocating: for per-frame walkers such as the renderer.</summary>
    public void GetRootObjects(List<SceneObject> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var root in Graph.Roots)
        {
            into.Add(root.SceneObject);
        }
    }

    /// <summary>
    /// Runs one frame in which <paramref name="deltaSeconds"/> of frame time passed. With a
    /// <see cref="SteppedClock"/> the clock is advanced by the same amount first, so real time and unscaled
    /// frame time move together.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(deltaSeconds);
        if (Clock is SteppedClock stepped)
        {
            stepped.Advance(deltaSeconds);
        }

        RunFrame(deltaSeconds);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void Step(int frames, float deltaSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(deltaSeconds);
        }
    }

    /// <summary>Runs one frame covering the clock time since the previous frame: the window's frame.</summary>
    public void Tick()
    {
        var now = Clock.Elapsed;
        var delta = (float)(now - m_LastFrameAt).TotalSeconds;
        RunFrame(Math.Max(delta, 0f));
    }

    /// <summary>Registers a ticker advanced once per frame in <paramref name="phase"/>; registering one already registered moves it.</summary>
    public void AddTicker(IFrameTicker ticker, FramePhase phase = FramePhase.AfterRoutines)
    {
        ArgumentNullException.ThrowIfNull(ticker);
        RemoveTicker(ticker);
        var entry = new TickerEntry(ticker, phase);
        m_TickerEntries.Add(ticker, entry);
        m_Tickers[(int)phase].Add(entry);
    }

    /// <summary>Unregisters a ticker; it is not called again, even later in the current frame.</summary>
    public void RemoveTicker(IFrameTicker ticker)
    {
        ArgumentNullException.ThrowIfNull(ticker);
        if (m_TickerEntries.Remove(ticker, out var entry) && entry.Slot >= 0)
        {
            m_Tickers[(int)entry.Phase].RemoveAt(entry.Slot);
        }
    }

    /// <summary>The window gained or lost input focus: tells every enabled behaviour of an active object.</summary>
    public void SetFocus(bool hasFocus)
    {
        GameApplication.IsFocused = hasFocus;
        foreach (var behaviour in Graph.CollectEnabledBehaviours())
        {
            if (behaviour.EnabledState)
            {
                Guard(behaviour, hasFocus, static (b, f) => b.InvokeOnApplicationFocus(f));
            }
        }
    }

    /// <summary>The application was sent to the background (true) or came back (false): tells every enabled behaviour of an active object.</summary>
    public void SetPaused(bool paused)
    {
        GameApplication.IsPaused = paused;
        foreach (var behaviour in Graph.CollectEnabledBehaviours())
        {
            if (behaviour.EnabledState)
            {
                Guard(behaviour, paused, static (b, p) => b.InvokeOnApplicationPause(p));
            }
        }
    }

    /// <summary>
    /// Quits: OnApplicationQuit to every enabled behaviour of an active object, then the engine is torn
    /// down as by <see cref="Dispose"/> (scene destroyed, <see cref="Stopping"/> raised, so services save).
    /// Frames no longer run. The window calls it when it closes or after a frame in which
    /// <see cref="GameApplication.Quit()"/> was called.
    /// </summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        GameApplication.IsQuitRequested = true;
        foreach (var behaviour in Graph.CollectEnabledBehaviours())
        {
            if (behaviour.EnabledState)
            {
                Guard(behaviour, true, static (b, _) => b.InvokeOnApplicationQuit());
            }
        }

        HasQuit = true;
        Dispose();
    }

    /// <summary>Tears the engine down: destroys its scene, stops its routines, drops its tickers and raises <see cref="Stopping"/>.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        HasQuit = true;
        Graph.DestroyAll();
        foreach (var list in m_Tickers)
        {
            list.Clear();
        }

        m_TickerEntries.Clear();
        Stopping?.Invoke(this);
        if (s_Current == this)
        {
            s_Current = null;
        }
    }

    private static void Guard(Behaviour behaviour, bool value, Action<Behaviour, bool> call)
    {
        try
        {
            call(behaviour, value);
        }
        catch (Exception e)
        {
            ReportException(e);
        }
    }

    private void RunFrame(float deltaSeconds)
    {
        if (HasQuit)
        {
            return;
        }

        if (m_InFrame)
        {
            throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        }

        m_InFrame = true;
        try
        {
            var now = Clock.Elapsed;
            m_LastFrameAt = now;
            GameTime.BeginFrame(deltaSeconds, (now - m_StartedAt).TotalSeconds);
            RunTickers(FramePhase.Input);
            Graph.RunStarts();
            while (GameTime.TryBeginFixedStep())
            {
                try
                {
                    Graph.RunFixedUpdates();
                }
                finally
                {
                    GameTime.EndFixedStep();
                }
            }

            Graph.RunUpdates();
            Graph.Routines.ResumeAll();
            RunTickers(FramePhase.AfterRoutines);
            Graph.RunLateUpdates();
            Graph.FlushDestroyQueue();
            RunTickers(FramePhase.Render);
        }
        finally
        {
            m_InFrame = false;
        }
    }

    private void RunTickers(FramePhase phase)
    {
        var list = m_Tickers[(int)phase];
        var count = list.BeginIteration();
        for (var i = 0; i < count; i++)
        {
            var entry = list[i];
            if (entry is null)
            {
                continue;
            }

            try
            {
                entry.Ticker.Tick();
            }
            catch (Exception e)
            {
                ReportException(e);
            }
        }
    }

    private sealed class TickerEntry(IFrameTicker ticker, FramePhase phase)
    {
        public IFrameTicker Ticker { get; } = ticker;

        public FramePhase Phase { get; } = phase;

        public int Slot { get; set; } = -1;
    }
}

namespace Tidegrove.Platform.Core;

/// <summary>
/// Frame time as the running engine sees it. Written by the frame loop at the start of each frame;
/// read it on the main thread (other threads may read it, but get whichever frame is current).
/// Inside a fixed step <see cref="DeltaTime"/> and <see cref="Time"/> report the fixed step's values.
/// </summary>
public static class GameTime
{
    /// <summary>Length of one fixed (physics) step in game seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Default cap on one frame's game delta, so a long stall does not replay hundreds of fixed steps.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static double time;
    private static double unscaledTime;
    private static double fixedTime;
    private static double realtime;
    private static float deltaTime;
    private static float unscaledDeltaTime;
    private static float timeScale = 1f;
    private static float fixedDeltaTime = DefaultFixedDeltaTime;
    private static float maximumDeltaTime = DefaultMaximumDeltaTime;

    /// <summary>Game seconds since the engine started: scaled by <see cref="TimeScale"/>, clamped per frame.</summary>
    public static float Time => (float)(InFixedStep ? fixedTime : time);

    /// <summary><see cref="Time"/> in double precision, for deadlines.</summary>
    public static double TimeAsDouble => InFixedStep ? fixedTime : time;

    /// <summary>Seconds of frame time since the engine started, ignoring <see cref="TimeScale"/>.</summary>
    public static float UnscaledTime => (float)unscaledTime;

    /// <summary>Game seconds the current frame covers (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => InFixedStep ? fixedDeltaTime : deltaTime;

    /// <summary>Seconds the current frame covers, ignoring <see cref="TimeScale"/> and the clamp.</summary>
    public static float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Number of frames started since the engine started; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Seconds on the engine's clock since the engine started, whether or not frames ran.</summary>
    public static float RealtimeSinceStartup => (float)realtime;

    /// <summary><see cref="RealtimeSinceStartup"/> in double precision, for deadlines.</summary>
    public static double RealtimeSinceStartupAsDouble => realtime;

    /// <summary>Game time this far into the fixed-step schedule.</summary>
    public static float FixedTime => (float)fixedTime;

    /// <summary>True while the engine runs fixed steps.</summary>
    public static bool InFixedStep { get; private set; }

    /// <summary>How fast game time runs against frame time; 0 pauses game time (real-time waits go on). Main thread.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            timeScale = value;
        }
    }

    /// <summary>Length of a fixed step in game seconds (0.02 unless changed). Main thread.</summary>
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            fixedDeltaTime = value;
        }
    }

    /// <summary>Cap on the game delta of one frame. Main thread.</summary>
    public static float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            maximumDeltaTime = value;
        }
    }

    internal static void Reset()
    {
        time = 0;
        unscaledTime = 0;
        fixedTime = 0;
        realtime = 0;
        deltaTime = 0;
        unscaledDeltaTime = 0;
        timeScale = 1f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = DefaultMaximumDeltaTime;
        FrameCount = 0;
        InFixedStep = false;
    }

    internal static void BeginFrame(float unscaledDelta, double realtimeNow)
    {
        FrameCount++;
        realtime = realtimeNow;
        unscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        deltaTime = Math.Min(unscaledDelta, maximumDeltaTime) * timeScale;
        time += deltaTime;
    }

    /// <summary>Enters a fixed step if one is due; returns false when fixed time has caught up with game time.</summary>
    internal static bool TryBeginFixedStep()
    {
        if (fixedTime + fixedDeltaTime > time + 1e-9)
        {
            return false;
        }

        fixedTime += fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal static void EndFixedStep() => InFixedStep = false;
}

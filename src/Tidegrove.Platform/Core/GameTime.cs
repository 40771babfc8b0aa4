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

    private static double s_Time;
    private static double s_UnscaledTime;
    private static double s_FixedTime;
    private static double s_Realtime;
    private static float s_DeltaTime;
    private static float s_UnscaledDeltaTime;
    private static float s_TimeScale = 1f;
    private static float s_FixedDeltaTime = DefaultFixedDeltaTime;
    private static float s_MaximumDeltaTime = DefaultMaximumDeltaTime;

    /// <summary>Game seconds since the engine started: scaled by <see cref="TimeScale"/>, clamped per frame.</summary>
    public static float Time => (float)(InFixedStep ? s_FixedTime : s_Time);

    /// <summary><see cref="Time"/> in double precision, for deadlines.</summary>
    public static double TimeAsDouble => InFixedStep ? s_FixedTime : s_Time;

    /// <summary>Seconds of frame time since the engine started, ignoring <see cref="TimeScale"/>.</summary>
    public static float UnscaledTime => (float)s_UnscaledTime;

    /// <summary>Game seconds the current frame covers (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => InFixedStep ? s_FixedDeltaTime : s_DeltaTime;

    /// <summary>Seconds the current frame covers, ignoring <see cref="TimeScale"/> and the clamp.</summary>
    public static float UnscaledDeltaTime => s_UnscaledDeltaTime;

    /// <summary>Number of frames started since the engine started; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Seconds on the engine's clock since the engine started, whether or not frames ran.</summary>
    public static float RealtimeSinceStartup => (float)s_Realtime;

    /// <summary><see cref="RealtimeSinceStartup"/> in double precision, for deadlines.</summary>
    public static double RealtimeSinceStartupAsDouble => s_Realtime;

    /// <summary>Game time this far into the fixed-step schedule.</summary>
    public static float FixedTime => (float)s_FixedTime;

    /// <summary>True while the engine runs fixed steps.</summary>
    public static bool InFixedStep { get; private set; }

    /// <summary>How fast game time runs against frame time; 0 pauses game time (real-time waits go on). Main thread.</summary>
    public static float TimeScale
    {
        get => s_TimeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            s_TimeScale = value;
        }
    }

    /// <summary>Length of a fixed step in game seconds (0.02 unless changed). Main thread.</summary>
    public static float FixedDeltaTime
    {
        get => s_FixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            s_FixedDeltaTime = value;
        }
    }

    /// <summary>Cap on the game delta of one frame. Main thread.</summary>
    public static float MaximumDeltaTime
    {
        get => s_MaximumDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            s_MaximumDeltaTime = value;
        }
    }

    internal static void Reset()
    {
        s_Time = 0;
        s_UnscaledTime = 0;
        s_FixedTime = 0;
        s_Realtime = 0;
        s_DeltaTime = 0;
        s_UnscaledDeltaTime = 0;
        s_TimeScale = 1f;
        s_FixedDeltaTime = DefaultFixedDeltaTime;
        s_MaximumDeltaTime = DefaultMaximumDeltaTime;
        FrameCount = 0;
        InFixedStep = false;
    }

    internal static void BeginFrame(float unscaledDelta, double realtimeNow)
    {
        FrameCount++;
        s_Realtime = realtimeNow;
        s_UnscaledDeltaTime = unscaledDelta;
        s_UnscaledTime += unscaledDelta;
        s_DeltaTime = Math.Min(unscaledDelta, s_MaximumDeltaTime) * s_TimeScale;
        s_Time += s_DeltaTime;
    }

    /// <summary>Enters a fixed step if one is due; returns false when fixed time has caught up with game time.</summary>
    internal static bool TryBeginFixedStep()
    {
        if (s_FixedTime + s_FixedDeltaTime > s_Time + 1e-9)
        {
            return false;
        }

        s_FixedTime += s_FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal static void EndFixedStep() => InFixedStep = false;
}

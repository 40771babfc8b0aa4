using Tidegrove.Platform.Core;

namespace Lumo;

/// <summary>Frame timing for scripts and effects, read on the main thread.</summary>
public static class LumoTime
{
    /// <summary>Seconds since the previous frame (scaled by the time scale).</summary>
    public static float renderDelta => GameTime.DeltaTime;

    /// <summary>Frames since the engine started.</summary>
    public static int renderFrame => GameTime.FrameCount;
}

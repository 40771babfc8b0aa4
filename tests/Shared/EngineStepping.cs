using System.Diagnostics;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Tests.Shared;

/// <summary>Frame stepping for tests that wait on real background work (sockets, HTTP, decoding on the pool).</summary>
public static class EngineStepping
{
    /// <summary>
    /// Steps frames of <paramref name="deltaSeconds"/> until <paramref name="condition"/> holds or
    /// <paramref name="realCap"/> of wall-clock time has passed; true when the condition held. Frames are paced to
    /// wall-clock time so that time-outs measured on the engine clock keep their meaning while the test waits. The
    /// condition is checked before each frame.
    /// </summary>
    public static bool StepUntil(this Engine engine, Func<bool> condition, TimeSpan realCap, float deltaSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(deltaSeconds);
        var wall = Stopwatch.StartNew();
        var stepped = 0L;
        while (true)
        {
            if (condition())
            {
                return true;
            }

            if (wall.Elapsed >= realCap)
            {
                return false;
            }

            if (wall.Elapsed < TimeSpan.FromSeconds(deltaSeconds * stepped))
            {
                // The wall clock between frames: the background work runs meanwhile.
                Thread.Sleep(1);
                continue;
            }

            engine.Step(deltaSeconds);
            stepped++;
        }
    }
}

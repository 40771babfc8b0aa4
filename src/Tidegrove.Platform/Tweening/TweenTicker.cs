/*
 * Ties the static tween list to the engine's life: handlers subscribed at module load clear it on
 * start and stop, and one shared ticker advances it each frame.
 */
using System.Runtime.CompilerServices;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Tweening;

/// <summary>Advances the tweens once per frame after updates and routines, on every engine that starts.</summary>
internal sealed class TweenTicker : IFrameTicker
{
    private static readonly TweenTicker s_Instance = new();

    public void Tick() => Tweens.Advance(GameTime.DeltaTime, GameTime.UnscaledDeltaTime);

#pragma warning disable CA2255 // The platform hooks its own engine; there is no host to do it instead.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook()
    {
        Engine.Started += static engine =>
        {
            // The list and DefaultEase are static and outlive an engine, so tweens made before
            // this start are dropped and the ease returns to OutQuad.
            Tweens.Reset();
            engine.AddTicker(s_Instance, FramePhase.AfterRoutines);
        };
        Engine.Stopping += static _ => Tweens.Reset();
    }
}

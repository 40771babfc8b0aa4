/*
 * Subscribes at module load, so each engine starts with input cleared and this ticker in its Input
 * phase, ahead of behaviour updates.
 */
using System.Runtime.CompilerServices;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Input;

/// <summary>First thing in every frame: builds the frame's touches and turns them into pointer events.</summary>
internal sealed class InputTicker : IFrameTicker
{
    private static readonly InputTicker s_Instance = new();

    public void Tick()
    {
        // Must run first, so pointer events come from this frame's touches.
        GameInput.BeginFrame();
        UI.EventSystem.ProcessCurrent();
    }

#pragma warning disable CA2255 // The platform hooks its own engine; there is no host to do it instead.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook()
    {
        Engine.Started += static engine =>
        {
            GameInput.Reset();
            // Disposing an engine drops its tickers, so each start registers again.
            engine.AddTicker(s_Instance, FramePhase.Input);
        };
        Engine.Stopping += static _ => GameInput.Reset();
    }
}

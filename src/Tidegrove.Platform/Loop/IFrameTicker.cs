namespace Tidegrove.Platform.Loop;

/// <summary>
/// Something the engine advances once per frame in a chosen <see cref="FramePhase"/>: web requests
/// checking their time-outs, the tween layer, input, the renderer. Called on the main thread.
/// </summary>
public interface IFrameTicker
{
    /// <summary>Advances one frame; <see cref="Core.GameTime"/> already holds this frame's times.</summary>
    void Tick();
}

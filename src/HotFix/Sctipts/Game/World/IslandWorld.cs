using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace HotFix.Sctipts.Game.World;

/// <summary>The game's frame hooks, on the world root "Island": the game's step in the frame's updates, and the
/// world layer's placement after them, once the camera has followed its target.</summary>
public sealed class IslandWorld : Behaviour
{
    /// <summary>Called each frame with the frame's seconds.</summary>
    public Action<float>? Tick;

    /// <summary>Called each frame after every update.</summary>
    public Action? LateTick;

    protected override void Update()
    {
        base.Update();
        Tick?.Invoke(GameTime.DeltaTime);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        LateTick?.Invoke();
    }
}

using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace HotFix.Sctipts.Game.World;

/// <summary>The game's frame hooks, on the world root "Island": the game's step, then the world layer's placement.
/// The script host forwards only Awake, Start and Update to a script's behaviour, so both run in Update: while the
/// camera moves, the layer follows the camera's placement of the frame before.</summary>
public sealed class IslandWorld : Behaviour
{
    /// <summary>Called each frame with the frame's seconds.</summary>
    public Action<float>? Tick;

    /// <summary>Called each frame after the game's step.</summary>
    public Action? LateTick;

    protected override void Update()
    {
        base.Update();
        Tick?.Invoke(GameTime.DeltaTime);
        LateTick?.Invoke();
    }
}

using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.Rendering;

/// <summary>
/// A sprite placed in the world at its node (size: sprite pixels over pixels per unit, times the node's scale;
/// the sprite's pivot at the node's position). Cameras draw world sprites in hierarchy order: later siblings on
/// top. Main thread only.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    [field: Serialized]
    public Sprite? Sprite { get; set; }

    [field: Serialized]
    public Color Color { get; set; } = Color.White;
}

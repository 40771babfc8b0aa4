using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.Rendering;

/// <summary>
/// A sprite placed in the world at its node (size: sprite pixels over pixels per unit, times the node's scale;
/// the sprite's pivot at the node's position). Cameras draw world sprites in hierarchy order: later siblings on
/// top. Main thread only.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [field: Serialized]
    public Sprite? Sprite { get; set; }

    [field: Serialized]
    public Color Color { get; set; } = Color.White;

    /// <summary>The world box of the sprite's rectangle as the node places it (no depth); a zero-size box at the node
    /// without a sprite.</summary>
    public override Bounds Bounds
    {
        get
        {
            var position = Transform.Position;
            if (!IsAlive(Sprite))
            {
                return new Bounds(position, Vector3.Zero);
            }
            var size = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) / Sprite.PixelsPerUnit;
            var min = -Sprite.Pivot * size;
            var world = Transform.LocalToWorldMatrix;
            var corner = Vector3.Transform(new Vector3(min, 0f), world);
            var bounds = new Bounds(corner, Vector3.Zero);
            bounds.Encapsulate(Vector3.Transform(new Vector3(min.X + size.X, min.Y, 0f), world));
            bounds.Encapsulate(Vector3.Transform(new Vector3(min + size, 0f), world));
            bounds.Encapsulate(Vector3.Transform(new Vector3(min.X, min.Y + size.Y, 0f), world));
            return bounds;
        }
    }
}

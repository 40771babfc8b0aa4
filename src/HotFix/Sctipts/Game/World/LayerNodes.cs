using System.Numerics;
using Tidegrove.Platform.Scene;

namespace HotFix.Sctipts.Game.World;

/// <summary>Layers of a canvas that cover it whole and take no hits themselves.</summary>
public static class LayerNodes
{
    /// <summary>A child of <paramref name="canvas"/> named <paramref name="name"/>, stretched over it, pivot at its centre.</summary>
    public static RectNode AddChildLayer(this SceneObject canvas, string name)
    {
        var node = new SceneObject(name, canvas.Transform).AddComponent<RectNode>();
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.SizeDelta = Vector2.Zero;
        return node;
    }
}

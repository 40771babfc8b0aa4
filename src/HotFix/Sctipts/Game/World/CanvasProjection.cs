using System.Numerics;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// Places interface objects of a layer over world points: world to screen through the main camera, screen to the
/// layer's own space. Computed once a frame, after the camera has moved.
/// </summary>
public sealed class CanvasProjection
{
    private readonly RectNode m_Layer;

    public CanvasProjection(RectNode layer)
    {
        m_Layer = layer;
    }

    /// <summary>Canvas units per world unit at the camera's current zoom (0 without a camera).</summary>
    public float Scale { get; private set; }

    /// <summary>Takes the camera's placement of this frame; false when there is no camera or canvas to project on.</summary>
    public bool Update()
    {
        if (Camera.Main is not { } camera || !ToLayer(camera, Vector3.Zero, out var origin) || !ToLayer(camera, Vector3.UnitX, out var unit))
        {
            Scale = 0f;
            return false;
        }
        Scale = Vector2.Distance(origin, unit);
        return true;
    }

    /// <summary>The point of the layer over world point <paramref name="world"/>.</summary>
    public Vector2 Place(Vector3 world) => Camera.Main is { } camera && ToLayer(camera, world, out var local) ? local : Vector2.Zero;

    /// <summary>Sets <paramref name="node"/> (anchored at the layer's centre) over <paramref name="world"/>, scaled so
    /// that one of its units is <paramref name="worldPerUnit"/> world units.</summary>
    public void Put(RectNode node, Vector3 world, float worldPerUnit)
    {
        node.AnchoredPosition = Place(world);
        var scale = Scale * worldPerUnit;
        node.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>A new child of the layer, anchored at its centre, that takes no hits unless a graphic on it does.</summary>
    public static RectNode Child(string name, TransformNode parent)
    {
        var node = new SceneObject(name, parent).AddComponent<RectNode>();
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f, 0.5f);
        return node;
    }

    private bool ToLayer(Camera camera, Vector3 world, out Vector2 local)
    {
        var screen = camera.WorldToScreenPoint(world);
        return UIGeometry.TryScreenToLocal(m_Layer, new Vector2(screen.X, screen.Y), out local);
    }
}

using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.UI;

/// <summary>
/// The root of a user-interface tree: the renderer draws the rect nodes below it, in hierarchy order, at
/// <see cref="ScaleFactor"/> screen pixels per canvas unit; canvases with a higher <see cref="SortingOrder"/>
/// are drawn later (on top) and hit first. Main thread.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float m_ScaleFactor = 1f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Drawing and hit order among canvases; higher is on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit; set by a <see cref="CanvasScaler"/> on the same object when there is one.</summary>
    public float ScaleFactor
    {
        get => m_ScaleFactor;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a scale factor is a positive finite number");
            }
            m_ScaleFactor = value;
        }
    }

    /// <summary>The nearest enabled canvas on <paramref name="node"/> or above it, or null when it is not inside one.</summary>
    public static Canvas? Of(TransformNode node)
    {
        for (TransformNode? at = node; at is not null; at = at.Parent)
        {
            for (var i = 0; i < at.SceneObject.Components.Count; i++)
            {
                var component = at.SceneObject.Components[i];
                if (component is Canvas { Enabled: true, IsDestroyed: false } canvas)
                {
                    return canvas;
                }
            }
        }
        return null;
    }
}

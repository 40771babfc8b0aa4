using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.UI;

/// <summary>
/// Something a canvas draws in its rectangle: the base of <see cref="Image"/> and <see cref="Text"/>. The drawn
/// colour is <see cref="Color"/> times the tint of a widget that drives it (a button's state), with the alpha
/// multiplied by every canvas group above it. Main thread only.
/// </summary>
public abstract class Graphic : Behaviour, IHitTarget
{
    /// <summary>Colour and opacity of the graphic.</summary>
    [field: Serialized]
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (see <see cref="EventSystem"/>).</summary>
    [field: Serialized]
    public bool HitTestTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="Color"/> when drawn; set by the widget that uses this graphic.</summary>
    [field: Serialized]
    public Color Tint { get; set; } = Color.White;

    /// <summary>The rectangle node of this graphic's object (every canvas object has one).</summary>
    public RectNode? RectNode => Transform as RectNode;

    /// <summary>False for a graphic whose mesh is empty: it draws nothing but still takes hit tests.</summary>
    public virtual bool HasMesh => true;

    /// <summary>Whether the screen point lies on this graphic: its rectangle as drawn (turned and scaled), narrowed
    /// by <see cref="IsRaycastLocationValid"/>.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        UIGeometry.ContainsScreenPoint(Transform, screenPoint) && IsRaycastLocationValid(screenPoint, null);

    /// <summary>Lets a graphic with a shape of its own refuse points of its rectangle that miss the shape.
    /// <paramref name="eventCamera"/> is the camera the canvas is seen through, null for a screen canvas.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Rendering.Camera? eventCamera) => true;
}

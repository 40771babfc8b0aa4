using System.Numerics;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.UI;

/// <summary>
/// One pointer (finger) as the event system tracks it from press to release, handed to every pointer handler.
/// Positions are screen pixels, origin bottom-left. Main thread only.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The finger id of the touch.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement of this event, in notches (y positive away from the player); zero outside scroll events.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object under the pointer (the hit-tested object itself, not the handler).</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that received the press (the handler found above the hit object), if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag events, if any.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object the pointer is over (received enter), if any.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>True between begin drag and end drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while the pointer is down.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>True when the current press began over a hit-tested object.</summary>
    public bool PressedOverObject { get; internal set; }

    /// <summary>False once the press moved beyond the drag threshold: the release then clicks nothing.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>A handler may set this to true so that no further handler of the same event runs.</summary>
    public bool Used { get; set; }
}

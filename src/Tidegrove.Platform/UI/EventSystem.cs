using System.Numerics;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.UI;

/// <summary>
/// Turns this frame's touches into pointer events for the topmost object that the enabled hit-testers find under
/// each finger. Each event goes to the first component implementing its handler on the hit object or its nearest
/// ancestor: down, potential drag and (past <see cref="DragThreshold"/> pixels) begin drag, drag, end drag and
/// drop; up; click when released over the object that took the press and no drag began; enter and exit as the
/// pointer moves between objects (the hover position of a mouse counts as finger 0 when no finger is down); scroll
/// when the wheel turns over the object.
/// Run by the frame loop before any update, through <see cref="ProcessCurrent"/>. Main thread only.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> s_Enabled = [];
    private readonly Dictionary<int, PointerEventData> m_Pointers = [];
    private readonly List<HitResult> m_Hits = [];
    private readonly List<int> m_Gone = [];

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    [field: Serialized]
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The most recently enabled event system, the one that handles input.</summary>
    public static EventSystem? Current
    {
        get
        {
            s_Enabled.RemoveAll(static e => !IsAlive(e));
            return s_Enabled.Count > 0 ? s_Enabled[^1] : null;
        }
    }

    /// <summary>Runs the current event system's pointer step; called once per frame after input was read.</summary>
    public static void ProcessCurrent() => Current?.Process();

    /// <summary>The topmost hit-tested object under a screen point, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        m_Hits.Clear();
        foreach (var tester in HitTester.EnabledTesters)
        {
            tester.HitTest(screenPoint, m_Hits);
        }
        if (m_Hits.Count == 0)
        {
            return null;
        }
        m_Hits.Sort(HitResult.TopmostFirst);
        return m_Hits[0].Target;
    }

    /// <summary>True while finger <paramref name="fingerId"/> is down and its press began over a hit-tested object:
    /// the finger belongs to the user interface, so world input (the camera) leaves it alone.</summary>
    public bool IsPressOnInterface(int fingerId) =>
        m_Pointers.TryGetValue(fingerId, out var pointer) && pointer.Pressed && pointer.PressedOverObject;

    /// <summary>The first component implementing <typeparamref name="T"/> on <paramref name="start"/> or its
    /// ancestors (enabled behaviours only), or null.</summary>
    public static T? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var node = start?.Transform; node != null; node = node.Parent)
        {
            foreach (var component in node.SceneObject.Components)
            {
                if (component is T handler && IsAlive(component) && (component is not Behaviour behaviour || behaviour.Enabled))
                {
                    return handler;
                }
            }
        }
        return null;
    }

    /// <summary>One pointer step over this frame's touches.</summary>
    public void Process()
    {
        var fingerZeroDown = false;
        for (var i = 0; i < GameInput.TouchCount; i++)
        {
            var touch = GameInput.GetTouch(i);
            fingerZeroDown |= touch.FingerId == 0;
            ProcessTouch(touch);
        }
        if (!fingerZeroDown && GameInput.HoverPosition is { } hover)
        {
            var pointer = PointerFor(0);
            if (!pointer.Pressed)
            {
                pointer.Delta = hover - pointer.Position;
                pointer.Position = hover;
                UpdateHover(pointer, HitTest(hover));
            }
        }
        else if (!fingerZeroDown && m_Pointers.TryGetValue(0, out var idle) && !idle.Pressed)
        {
            UpdateHover(idle, null);
        }

        if (GameInput.ScrollDelta != Vector2.Zero)
        {
            Scroll(GameInput.ScrollPosition, GameInput.ScrollDelta);
        }

        m_Gone.Clear();
        foreach (var (id, pointer) in m_Pointers)
        {
            if (!pointer.Pressed && pointer.PointerEnter == null && id != 0)
            {
                m_Gone.Add(id);
            }
        }
        foreach (var id in m_Gone)
        {
            m_Pointers.Remove(id);
        }
    }

    /// <summary>The handler that a wheel turned at <paramref name="screenPoint"/> would reach, or null: lets an input
    /// source give the wheel another meaning (a pinch) where no list would scroll.</summary>
    public IScrollHandler? ScrollTarget(Vector2 screenPoint) => FindHandler<IScrollHandler>(HitTest(screenPoint));

    protected override void OnEnable()
    {
        base.OnEnable();
        s_Enabled.Remove(this);
        s_Enabled.Add(this);
    }

    protected override void OnDisable()
    {
        s_Enabled.Remove(this);
        m_Pointers.Clear();
        base.OnDisable();
    }

    private PointerEventData PointerFor(int id)
    {
        if (!m_Pointers.TryGetValue(id, out var pointer))
        {
            pointer = new PointerEventData { PointerId = id };
            m_Pointers[id] = pointer;
        }
        return pointer;
    }

    private void Scroll(Vector2 position, Vector2 delta)
    {
        var hit = HitTest(position);
        var handler = FindHandler<IScrollHandler>(hit);
        if (handler == null)
        {
            return;
        }
        // The wheel is finger 0's hover pointer; its delta shows only for this event.
        var pointer = PointerFor(0);
        pointer.PointerCurrentRaycast = hit;
        pointer.ScrollDelta = delta;
        pointer.Used = false;
        try
        {
            handler.OnScroll(pointer);
        }
        finally
        {
            pointer.ScrollDelta = Vector2.Zero;
        }
    }

    private void ProcessTouch(Touch touch)
    {
        var pointer = PointerFor(touch.FingerId);
        pointer.Delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.Position - pointer.Position;
        pointer.Position = touch.Position;
        var hit = HitTest(touch.Position);
        pointer.PointerCurrentRaycast = hit;
        pointer.Used = false;

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                UpdateHover(pointer, hit);
                Press(pointer, hit);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                UpdateHover(pointer, hit);
                if (touch.Phase == TouchPhase.Moved)
                {
                    Drag(pointer);
                }
                break;
            default:
                Release(pointer, hit, touch.Phase == TouchPhase.Canceled);
                UpdateHover(pointer, touch.FingerId == 0 && GameInput.HoverPosition.HasValue ? hit : null);
                break;
        }
    }

    private void Press(PointerEventData pointer, SceneObject? hit)
    {
        pointer.Pressed = true;
        pointer.PressPosition = pointer.Position;
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        pointer.PressedOverObject = hit != null;

        var down = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        // The press belongs to the object that handles down, or else to the one that would take the click.
        pointer.PointerPress = (down as Component)?.SceneObject ?? (click as Component)?.SceneObject;
        down?.OnPointerDown(pointer);

        var drag = FindHandler<IDragHandler>(hit);
        pointer.PointerDrag = (drag as Component)?.SceneObject;
        if (pointer.PointerDrag != null)
        {
            FindHandler<IInitializePotentialDragHandler>(pointer.PointerDrag)?.OnInitializePotentialDrag(pointer);
        }
    }

    private void Drag(PointerEventData pointer)
    {
        if (!pointer.Pressed || !IsAlive(pointer.PointerDrag))
        {
            return;
        }
        if (!pointer.Dragging)
        {
            if (Vector2.Distance(pointer.PressPosition, pointer.Position) < DragThreshold)
            {
                return;
            }
            pointer.Dragging = true;
            pointer.EligibleForClick = false;
            FindHandler<IBeginDragHandler>(pointer.PointerDrag)?.OnBeginDrag(pointer);
        }
        FindHandler<IDragHandler>(pointer.PointerDrag)?.OnDrag(pointer);
    }

    private void Release(PointerEventData pointer, SceneObject? hit, bool canceled)
    {
        if (!pointer.Pressed)
        {
            return;
        }
        var pressed = IsAlive(pointer.PointerPress) ? pointer.PointerPress : null;
        if (pressed != null)
        {
            FindHandler<IPointerUpHandler>(pressed)?.OnPointerUp(pointer);
        }
        var click = FindHandler<IPointerClickHandler>(hit);
        if (!canceled && pointer.EligibleForClick && click is Component clicked && clicked.SceneObject == pressed)
        {
            click.OnPointerClick(pointer);
        }
        if (pointer.Dragging)
        {
            if (!canceled)
            {
                FindHandler<IDropHandler>(hit)?.OnDrop(pointer);
            }
            if (IsAlive(pointer.PointerDrag))
            {
                FindHandler<IEndDragHandler>(pointer.PointerDrag)?.OnEndDrag(pointer);
            }
        }
        pointer.Pressed = false;
        pointer.Dragging = false;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it came over, walking the two
    /// ancestor chains: an object that stays under the pointer (a common ancestor) gets neither.</summary>
    private static void UpdateHover(PointerEventData pointer, SceneObject? hit)
    {
        var old = IsAlive(pointer.PointerEnter) ? pointer.PointerEnter : null;
        if (old == hit)
        {
            return;
        }
        pointer.PointerEnter = hit;
        for (var node = old?.Transform; node != null; node = node.Parent)
        {
            if (hit != null && IsAncestorOrSelf(node, hit.Transform))
            {
                break;
            }
            foreach (var component in node.SceneObject.GetComponents<IPointerExitHandler>())
            {
                component.OnPointerExit(pointer);
            }
        }
        for (var node = hit?.Transform; node != null; node = node.Parent)
        {
            if (old != null && IsAncestorOrSelf(node, old.Transform))
            {
                break;
            }
            foreach (var component in node.SceneObject.GetComponents<IPointerEnterHandler>())
            {
                component.OnPointerEnter(pointer);
            }
        }
    }

    private static bool IsAncestorOrSelf(TransformNode candidate, TransformNode node)
    {
        for (TransformNode? at = node; at != null; at = at.Parent)
        {
            if (at == candidate)
            {
                return true;
            }
        }
        return false;
    }
}

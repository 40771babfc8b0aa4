using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.UI;

/// <summary>
/// Lets the player move a <see cref="Content"/> rectangle that is larger than its <see cref="Viewport"/>, as a
/// touch list moves: the content follows the finger; pulled past an end it follows less and less (an elastic
/// edge) and springs back when let go; released while moving it glides on and slows down (inertia); the wheel
/// moves it by <see cref="ScrollSensitivity"/> units a notch, within the ends. A new press stops a glide.
/// The normalized position is 0 at the left / bottom end of the content and 1 at the right / top end; content
/// that fits the viewport rests at 0 horizontally and 1 vertically (top-aligned). <see cref="OnValueChanged"/>
/// fires at once for a drag or a wheel turn and in the frame's late step for every other move (glide, spring,
/// a position set from code). Movement runs on unscaled time. Main thread only.
/// </summary>
public class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 m_DragStartPosition;
    private Vector2 m_DragStartPointer;
    private Vector2 m_Velocity;
    private Vector2 m_SpringVelocity;
    private Vector2 m_PreviousPosition;
    private Vector2 m_ReportedPosition;
    private bool m_Dragging;

    [field: Serialized]
    public RectNode? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    [field: Serialized]
    public RectNode? Viewport { get; set; }

    [field: Serialized]
    public bool Horizontal { get; set; } = true;

    [field: Serialized]
    public bool Vertical { get; set; } = true;

    /// <summary>Whether a released content glides on; when false it stops where the finger left it.</summary>
    [field: Serialized]
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed a gliding content keeps after one second.</summary>
    [field: Serialized]
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Seconds (roughly) the content takes to spring back to an end it was pulled past.</summary>
    [field: Serialized]
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Content units one wheel notch moves.</summary>
    [field: Serialized]
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Called with the new normalized position whenever the content moves.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The speed of a glide, in content units per second (zero at rest and while dragged).</summary>
    public Vector2 Velocity => m_Velocity;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// The screen rectangle (pixels, origin bottom left; the bounds of the turned rectangle) that clips the children
    /// of <paramref name="node"/>, when the node is the viewport of an enabled scroll view: its own when it has no
    /// viewport set, or its parent's that names it. Drawing and hit testing both keep content inside it.
    /// </summary>
    public static bool TryGetChildClip(TransformNode node, out Rect screenRect)
    {
        ArgumentNullException.ThrowIfNull(node);
        screenRect = default;
        if (!IsViewportOf(node.SceneObject.GetComponent<ScrollView>(), node)
            && (node.Parent == null || !IsViewportOf(node.Parent.SceneObject.GetComponent<ScrollView>(), node))
            || !UIGeometry.TryGetPlacement(node, out var rect, out var toScreen))
        {
            return false;
        }
        var a = Vector2.Transform(rect.Min, toScreen);
        var b = Vector2.Transform(rect.Max, toScreen);
        var c = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), toScreen);
        var d = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        screenRect = Rect.MinMax(min.X, min.Y, max.X, max.Y);
        return true;
    }

    /// <summary>The overlap of two screen rectangles; empty (zero size) when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.XMin, b.XMin);
        var yMin = MathF.Max(a.YMin, b.YMin);
        return Rect.MinMax(xMin, yMin, MathF.Max(xMin, MathF.Min(a.XMax, b.XMax)), MathF.Max(yMin, MathF.Min(a.YMax, b.YMax)));
    }

    /// <summary>Stops a glide or a spring-back where the content is now.</summary>
    public void StopMovement()
    {
        m_Velocity = Vector2.Zero;
        m_SpringVelocity = Vector2.Zero;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => StopMovement();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsAlive(Content?.SceneObject))
        {
            StopMovement();
            m_Dragging = true;
            m_DragStartPosition = Content!.AnchoredPosition;
            // From where the finger went down, so the content stays under it past the drag threshold.
            m_DragStartPointer = eventData.PressPosition;
            m_PreviousPosition = m_DragStartPosition;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_Dragging || !IsAlive(Content?.SceneObject) || !UIGeometry.TryGetPlacement(ViewNode, out _, out var toScreen))
        {
            return;
        }
        // Pointer movement in screen pixels, turned into the viewport's units.
        var scale = new Vector2(toScreen.M11, toScreen.M22);
        var moved = (eventData.Position - m_DragStartPointer) / new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
        Content!.AnchoredPosition = m_DragStartPosition + new Vector2(Horizontal ? moved.X : 0f, Vertical ? moved.Y : 0f);
        // Past an end the content follows the finger less and less.
        var position = Content.AnchoredPosition;
        for (var axis = 0; axis < 2; axis++)
        {
            if (Overshoot(axis, out var over, out var viewSize) && over != 0f)
            {
                var damped = RubberBand(over, viewSize);
                if (axis == 0)
                {
                    position.X += damped - over;
                }
                else
                {
                    position.Y += damped - over;
                }
            }
        }
        Content.AnchoredPosition = position;
        Report();
    }

    public void OnEndDrag(PointerEventData eventData) => m_Dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsAlive(Content?.SceneObject))
        {
            return;
        }
        StopMovement();
        var delta = eventData.ScrollDelta;
        // A wheel turned on a list that only moves sideways moves it sideways.
        if (Horizontal && !Vertical && delta.X == 0f)
        {
            delta = new Vector2(-delta.Y, 0f);
        }
        // Turning the wheel away from the player shows what is further up: the content moves down.
        var step = new Vector2(Horizontal ? delta.X : 0f, Vertical ? -delta.Y : 0f) * ScrollSensitivity;
        var before = Content!.AnchoredPosition;
        Content.AnchoredPosition += step;
        Clamp();
        if (Content.AnchoredPosition != before)
        {
            Report();
        }
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(Content?.SceneObject))
        {
            return;
        }
        var dt = GameTime.UnscaledDeltaTime;
        var position = Content!.AnchoredPosition;
        if (m_Dragging)
        {
            if (dt > 0f)
            {
                var frameVelocity = (position - m_PreviousPosition) / dt;
                m_Velocity = Vector2.Lerp(m_Velocity, frameVelocity, MathF.Min(1f, dt * 10f));
            }
        }
        else if (dt > 0f)
        {
            position = Glide(position, dt);
            Content.AnchoredPosition = position;
        }
        m_PreviousPosition = Content.AnchoredPosition;
        if (Content.AnchoredPosition != m_ReportedPosition)
        {
            Report();
        }
    }

    protected override void OnDisable()
    {
        m_Dragging = false;
        StopMovement();
        base.OnDisable();
    }

    /// <summary>One frame of a released content: spring back on an axis that is past an end, glide on the others.</summary>
    private Vector2 Glide(Vector2 position, float dt)
    {
        var velocity = m_Velocity;
        var spring = m_SpringVelocity;
        for (var axis = 0; axis < 2; axis++)
        {
            var value = axis == 0 ? position.X : position.Y;
            var speed = axis == 0 ? velocity.X : velocity.Y;
            var springSpeed = axis == 0 ? spring.X : spring.Y;
            if (Overshoot(axis, out var over, out _) && over != 0f)
            {
                var target = value - over;
                value = SmoothDamp(value, target, ref springSpeed, Elasticity, dt);
                if (MathF.Abs(value - target) < 0.01f)
                {
                    value = target;
                    springSpeed = 0f;
                }
                speed = 0f;
            }
            else
            {
                springSpeed = 0f;
                if (Inertia)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                    value += speed * dt;
                }
                else
                {
                    speed = 0f;
                }
            }
            if (axis == 0)
            {
                position.X = value;
                velocity.X = speed;
                spring.X = springSpeed;
            }
            else
            {
                position.Y = value;
                velocity.Y = speed;
                spring.Y = springSpeed;
            }
        }
        m_Velocity = velocity;
        m_SpringVelocity = spring;
        return position;
    }

    /// <summary>A critically damped approach of <paramref name="target"/> that takes about <paramref name="smoothTime"/>
    /// seconds and carries its speed between frames.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        // Never pass the target.
        if (target - current > 0f == result > target)
        {
            result = target;
            speed = 0f;
        }
        return result;
    }

    /// <summary>How far a content pulled <paramref name="over"/> units past an end is shown past it: a little less
    /// each unit, never more than the viewport's length.</summary>
    private static float RubberBand(float over, float viewSize) =>
        (1f - 1f / (MathF.Abs(over) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * MathF.Max(1f, viewSize) * MathF.Sign(over);

    private void Report()
    {
        m_ReportedPosition = Content!.AnchoredPosition;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private static bool IsViewportOf(ScrollView? scroll, TransformNode node) =>
        scroll != null && IsAlive(scroll) && scroll.Enabled && scroll.ViewNode == node;

    private TransformNode ViewNode => IsAlive(Viewport?.SceneObject) ? Viewport! : Transform;

    /// <summary>The room the content has to move along an axis, where its low edge lies relative to the
    /// viewport's low edge, and the viewport's length.</summary>
    private bool Measure(int axis, out float hidden, out float offset, out float viewSize)
    {
        hidden = 0f;
        offset = 0f;
        viewSize = 0f;
        if (!IsAlive(Content?.SceneObject) || !UIGeometry.TryGetPlacement(ViewNode, out var view, out var viewToScreen)
            || !UIGeometry.TryGetPlacement(Content!, out var content, out var contentToScreen)
            || !Matrix3x2.Invert(viewToScreen, out var screenToView))
        {
            return false;
        }
        var contentMin = Vector2.Transform(Vector2.Transform(new Vector2(content.X, content.Y), contentToScreen), screenToView);
        var contentSize = axis == 0 ? content.Width : content.Height;
        viewSize = axis == 0 ? view.Width : view.Height;
        hidden = contentSize - viewSize;
        offset = axis == 0 ? contentMin.X - view.X : contentMin.Y - view.Y;
        return true;
    }

    /// <summary>How far the content lies past the nearer end of its range along an axis (negative past the low
    /// end), and the viewport's length; false when it cannot be measured.</summary>
    private bool Overshoot(int axis, out float over, out float viewSize)
    {
        over = 0f;
        if (!Measure(axis, out var hidden, out var offset, out viewSize) || (axis == 0 ? !Horizontal : !Vertical))
        {
            return false;
        }
        // Content that fits rests at its top (low edge -hidden, above the viewport's); longer content moves in [-hidden, 0].
        var low = hidden <= 0f && axis == 0 ? 0f : -hidden;
        var high = hidden <= 0f ? low : 0f;
        over = offset < low ? offset - low : offset > high ? offset - high : 0f;
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Measure(axis, out var hidden, out var offset, out _))
        {
            return 0f;
        }
        if (hidden <= 0f)
        {
            return axis == 0 ? 0f : 1f;
        }
        return Math.Clamp(-offset / hidden, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!Measure(axis, out var hidden, out var offset, out _))
        {
            return;
        }
        var wanted = hidden <= 0f ? (axis == 0 ? 0f : -hidden) : -Math.Clamp(value, 0f, 1f) * hidden;
        var position = Content!.AnchoredPosition;
        if (axis == 0)
        {
            position.X += wanted - offset;
        }
        else
        {
            position.Y += wanted - offset;
        }
        Content.AnchoredPosition = position;
    }

    private void Clamp()
    {
        for (var axis = 0; axis < 2; axis++)
        {
            SetNormalized(axis, GetNormalized(axis));
        }
    }
}

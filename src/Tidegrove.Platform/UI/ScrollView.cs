using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.UI;

/// <summary>
/// Lets the player drag a <see cref="Content"/> rectangle that is larger than its <see cref="Viewport"/>. The
/// normalized position is 0 at the left / bottom end of the content and 1 at the right / top end; content that
/// fits the viewport rests at 0 horizontally and 1 vertically (top-aligned). Dragging never leaves the content's
/// range. Main thread only.
/// </summary>
public class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 m_DragStartPosition;
    private Vector2 m_DragStartPointer;

    [field: Serialized]
    public RectNode? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    [field: Serialized]
    public RectNode? Viewport { get; set; }

    [field: Serialized]
    public bool Horizontal { get; set; } = true;

    [field: Serialized]
    public bool Vertical { get; set; } = true;

    /// <summary>Called with the new normalized position whenever the content moves.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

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

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsAlive(Content?.SceneObject))
        {
            m_DragStartPosition = Content!.AnchoredPosition;
            m_DragStartPointer = eventData.Position;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsAlive(Content?.SceneObject) || !UIGeometry.TryGetPlacement(ViewNode, out _, out var toScreen))
        {
            return;
        }
        // Pointer movement in screen pixels, turned into the viewport's units.
        var scale = new Vector2(toScreen.M11, toScreen.M22);
        var moved = (eventData.Position - m_DragStartPointer) / new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
        var target = m_DragStartPosition + new Vector2(Horizontal ? moved.X : 0f, Vertical ? moved.Y : 0f);
        Content!.AnchoredPosition = target;
        Clamp();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    private static bool IsViewportOf(ScrollView? scroll, TransformNode node) =>
        scroll != null && IsAlive(scroll) && scroll.Enabled && scroll.ViewNode == node;

    private TransformNode ViewNode => IsAlive(Viewport?.SceneObject) ? Viewport! : Transform;

    /// <summary>The room the content has to move along an axis, and where its low edge lies relative to the
    /// viewport's low edge.</summary>
    private bool Measure(int axis, out float hidden, out float offset)
    {
        hidden = 0f;
        offset = 0f;
        if (!IsAlive(Content?.SceneObject) || !UIGeometry.TryGetPlacement(ViewNode, out var view, out var viewToScreen)
            || !UIGeometry.TryGetPlacement(Content!, out var content, out var contentToScreen)
            || !Matrix3x2.Invert(viewToScreen, out var screenToView))
        {
            return false;
        }
        var contentMin = Vector2.Transform(Vector2.Transform(new Vector2(content.X, content.Y), contentToScreen), screenToView);
        var contentSize = axis == 0 ? content.Width : content.Height;
        var viewSize = axis == 0 ? view.Width : view.Height;
        hidden = contentSize - viewSize;
        offset = axis == 0 ? contentMin.X - view.X : contentMin.Y - view.Y;
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Measure(axis, out var hidden, out var offset))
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
        if (!Measure(axis, out var hidden, out var offset))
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

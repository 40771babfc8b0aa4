using System.Numerics;
using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Scene;

/// <summary>
/// The transform node of a user-interface object: a rectangle placed against its parent rectangle
/// by anchors (fractions of the parent), a pivot (fraction of itself), a size delta (its size beyond
/// the anchored span) and an anchored position (its pivot's offset from the anchor point). All in
/// canvas units. The local position follows from these; setting it moves the anchored position.
/// Add it with <c>AddComponent&lt;RectNode&gt;()</c>, which turns the object's node into a rect node. Main thread.
/// </summary>
public sealed class RectNode : TransformNode
{
    private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    private Vector2 m_Pivot = new(0.5f, 0.5f);
    private float m_LocalZ;

    internal RectNode()
    {
    }

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => m_AnchorMin;
        set => m_AnchorMin = value;
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => m_AnchorMax;
        set => m_AnchorMax = value;
    }

    /// <summary>The point of this rectangle, as a fraction of its size, that sits at the anchored position.</summary>
    public Vector2 Pivot
    {
        get => m_Pivot;
        set => m_Pivot = value;
    }

    /// <summary>Size beyond the span between the anchors; the full size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * m_Pivot);
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + (SizeDelta * m_Pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - m_Pivot));
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + (SizeDelta * m_Pivot);
        }
    }

    /// <summary>The rectangle in this node's local space (its pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's width and height.</summary>
    public Vector2 Size => (ParentRect.Size * (m_AnchorMax - m_AnchorMin)) + SizeDelta;

    /// <inheritdoc />
    public override Vector3 LocalPosition
    {
        get
        {
            var reference = AnchorReference();
            return new Vector3(reference + AnchoredPosition, m_LocalZ);
        }

        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            m_LocalZ = value.Z;
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors, as a layout does.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect.Size;
        var delta = SizeDelta;
        if (axis == RectAxis.Horizontal)
        {
            delta.X = size - (parentSize.X * (m_AnchorMax.X - m_AnchorMin.X));
        }
        else
        {
            delta.Y = size - (parentSize.Y * (m_AnchorMax.Y - m_AnchorMin.Y));
        }

        SizeDelta = delta;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var rect = Rect;
        var matrix = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), matrix);
        corners[1] = Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0f), matrix);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), matrix);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0f), matrix);
    }

    internal override void TakeOver(TransformNode old)
    {
        var position = old.LocalPosition;
        base.TakeOver(old);
        LocalPosition = position;
    }

    private Rect ParentRect => Parent is RectNode parentRect ? parentRect.Rect : default;

    private Vector2 AnchorReference()
    {
        var parentRect = ParentRect;
        var anchor = m_AnchorMin + ((m_AnchorMax - m_AnchorMin) * m_Pivot);
        return parentRect.Min + (parentRect.Size * anchor);
    }
}

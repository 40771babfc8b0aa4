using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.UI;

/// <summary>
/// Stacks the active rect-node children of its object from the top down, each at its own height, stretched to the
/// width inside the padding, with <see cref="Spacing"/> between them; with <see cref="FitHeight"/> its own height
/// follows the stack. Lays out when shown and after every update, so children added or shown in a frame are placed before it is
/// drawn. Main thread only.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    [field: Serialized]
    public float Spacing { get; set; }

    /// <summary>Padding inside the edges: left, bottom, right, top.</summary>
    [field: Serialized]
    public Vector4 Padding { get; set; }

    /// <summary>Grow or shrink this node's height to the stacked children.</summary>
    [field: Serialized]
    public bool FitHeight { get; set; }

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        if (Transform is not RectNode self)
        {
            return;
        }
        var top = -Padding.W;
        for (var i = 0; i < self.ChildCount; i++)
        {
            if (self.GetChild(i) is not RectNode child || !child.SceneObject.ActiveSelf)
            {
                continue;
            }
            var height = child.SizeDelta.Y;
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(1f, 1f);
            child.Pivot = new Vector2(0.5f, 1f);
            child.SizeDelta = new Vector2(-(Padding.X + Padding.Z), height);
            child.AnchoredPosition = new Vector2((Padding.X - Padding.Z) / 2f, top);
            top -= height + Spacing;
        }
        if (FitHeight)
        {
            var used = -top - (top < -Padding.W ? Spacing : 0f) + Padding.Y;
            self.SetSizeWithCurrentAnchors(RectAxis.Vertical, used);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Layout();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Layout();
    }
}

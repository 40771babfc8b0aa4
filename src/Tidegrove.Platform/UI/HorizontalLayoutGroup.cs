using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.UI;

/// <summary>
/// Places the active rect-node children of its object side by side, each at its own width and centred
/// vertically, with <see cref="Spacing"/> between them, the whole row centred: a row of buttons stays balanced
/// when one of them is hidden. Lays out when shown and after every update. Main thread only.
/// </summary>
public sealed class HorizontalLayoutGroup : Behaviour
{
    [field: Serialized]
    public float Spacing { get; set; }

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        if (Transform is not RectNode self)
        {
            return;
        }
        var total = 0f;
        var count = 0;
        for (var i = 0; i < self.ChildCount; i++)
        {
            if (self.GetChild(i) is RectNode child && child.SceneObject.ActiveSelf)
            {
                total += child.SizeDelta.X;
                count++;
            }
        }
        total += Math.Max(0, count - 1) * Spacing;
        var left = -total / 2f;
        for (var i = 0; i < self.ChildCount; i++)
        {
            if (self.GetChild(i) is not RectNode child || !child.SceneObject.ActiveSelf)
            {
                continue;
            }
            var width = child.SizeDelta.X;
            child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 0.5f);
            child.Pivot = new Vector2(0.5f, 0.5f);
            child.AnchoredPosition = new Vector2(left + width / 2f, 0f);
            left += width + Spacing;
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

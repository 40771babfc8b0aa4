using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.UI;

/// <summary>Builders for user-interface objects made in code: rect nodes placed by anchors (pivot in the middle)
/// and images. Main thread only.</summary>
public static class UINodes
{
    /// <summary>A rect node stretched between two anchors, its edges <paramref name="offsetMin"/> (left, bottom) and
    /// <paramref name="offsetMax"/> (right, top) from them.</summary>
    public static SceneObject Node(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = New(name, parent, anchorMin, anchorMax);
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect.SceneObject;
    }

    /// <summary>A fixed-size rect node centred <paramref name="position"/> from an anchor point.</summary>
    public static SceneObject At(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = New(name, parent, anchor, anchor);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect.SceneObject;
    }

    /// <summary>A rect node filling its parent.</summary>
    public static SceneObject Fill(string name, SceneObject parent) => Node(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>Adds an image of <paramref name="color"/> (tinting <paramref name="sprite"/>, nine-sliced when asked)
    /// that takes hits unless <paramref name="hit"/> is false.</summary>
    public static Image Image(SceneObject obj, Color color, Sprite? sprite = null, bool sliced = false, bool hit = true)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.HitTestTarget = hit;
        return image;
    }

    private static RectNode New(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = new SceneObject(name, parent.Transform).AddComponent<RectNode>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        return rect;
    }
}

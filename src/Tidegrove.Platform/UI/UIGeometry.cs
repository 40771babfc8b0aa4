using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.UI;

/// <summary>
/// Where user-interface nodes lie on screen. A canvas spans the screen at its scale factor; a rect node's
/// rectangle follows from its parent's rectangle, its anchors, pivot, size delta and anchored position, and is
/// then turned about its pivot by its local rotation (about z) and scaled by its local scale. Other transform
/// nodes inside a canvas are points at their local position. Screen pixels have the origin at the bottom left.
/// Main thread only.
/// </summary>
public static class UIGeometry
{
    /// <summary>The rectangle of <paramref name="node"/> in its own space (origin at its pivot) and the matrix
    /// from that space to screen pixels; false when the node is not inside a canvas.</summary>
    public static bool TryGetPlacement(TransformNode node, out Rect localRect, out Matrix3x2 toScreen)
    {
        var canvas = FindRootCanvas(node);
        if (canvas == null)
        {
            localRect = default;
            toScreen = Matrix3x2.Identity;
            return false;
        }
        Place(node, canvas, out localRect, out toScreen);
        return true;
    }

    /// <summary>The placement of a canvas's own node: the whole screen at the canvas's scale factor.</summary>
    public static void PlaceCanvas(Canvas canvas, out Rect localRect, out Matrix3x2 toScreen)
    {
        var scale = canvas.ScaleFactor;
        var size = new Vector2(GameScreen.Width, GameScreen.Height) / scale;
        var pivot = canvas.Transform is RectNode rect ? rect.Pivot : new Vector2(0.5f, 0.5f);
        localRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(pivot * size * scale);
    }

    /// <summary>The placement of a child node given its parent's.</summary>
    public static void PlaceChild(TransformNode child, Rect parentRect, Matrix3x2 parentToScreen, out Rect localRect, out Matrix3x2 toScreen)
    {
        Vector2 origin;
        if (child is RectNode rect)
        {
            var parentMin = new Vector2(parentRect.X, parentRect.Y);
            var parentSize = new Vector2(parentRect.Width, parentRect.Height);
            var anchorMin = parentMin + parentSize * rect.AnchorMin;
            var anchorMax = parentMin + parentSize * rect.AnchorMax;
            var size = anchorMax - anchorMin + rect.SizeDelta;
            origin = Vector2.Lerp(anchorMin, anchorMax, rect.Pivot) + rect.AnchoredPosition;
            localRect = new Rect(-rect.Pivot.X * size.X, -rect.Pivot.Y * size.Y, size.X, size.Y);
        }
        else
        {
            var position = child.LocalPosition;
            origin = new Vector2(position.X, position.Y);
            localRect = default;
        }
        var scale = child.LocalScale;
        var local = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(ZAngle(child.LocalRotation)) * Matrix3x2.CreateTranslation(origin);
        toScreen = local * parentToScreen;
    }

    /// <summary>Converts a screen point into <paramref name="node"/>'s own space (origin at its pivot).</summary>
    public static bool TryScreenToLocal(TransformNode node, Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (!TryGetPlacement(node, out _, out var toScreen) || !Matrix3x2.Invert(toScreen, out var toLocal))
        {
            return false;
        }
        local = Vector2.Transform(screenPoint, toLocal);
        return true;
    }

    /// <summary>True when the screen point lies inside the node's (turned and scaled) rectangle.</summary>
    public static bool ContainsScreenPoint(TransformNode node, Vector2 screenPoint)
    {
        if (!TryGetPlacement(node, out var rect, out var toScreen) || !Matrix3x2.Invert(toScreen, out var toLocal))
        {
            return false;
        }
        var local = Vector2.Transform(screenPoint, toLocal);
        return local.X >= rect.X && local.X <= rect.X + rect.Width && local.Y >= rect.Y && local.Y <= rect.Y + rect.Height;
    }

    /// <summary>The angle about z of a rotation, in radians (counter-clockwise on screen).</summary>
    public static float ZAngle(Quaternion rotation) => 2f * MathF.Atan2(rotation.Z, rotation.W);

    private static void Place(TransformNode node, Canvas canvas, out Rect localRect, out Matrix3x2 toScreen)
    {
        if (node == canvas.Transform)
        {
            PlaceCanvas(canvas, out localRect, out toScreen);
            return;
        }
        Place(node.Parent!, canvas, out var parentRect, out var parentToScreen);
        PlaceChild(node, parentRect, parentToScreen, out localRect, out toScreen);
    }

    /// <summary>The outermost enabled canvas above the node (nested canvases lay out inside their parent's).</summary>
    private static Canvas? FindRootCanvas(TransformNode node)
    {
        Canvas? found = null;
        for (TransformNode? at = node; at != null; at = at.Parent)
        {
            var canvas = at.SceneObject.GetComponent<Canvas>();
            if (canvas != null && canvas.Enabled)
            {
                found = canvas;
            }
        }
        return found;
    }
}

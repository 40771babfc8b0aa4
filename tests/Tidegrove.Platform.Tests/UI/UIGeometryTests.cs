/*
 * Checks where rectangles described by anchors, pivot, size and position land on the screen, and
 * whether a screen point lies inside one. Placement yields a rectangle in the node's own space
 * plus a matrix to screen pixels, so the tests transform its corners before comparing. A node
 * needs a canvas above it to have a placement.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Platform.Tests.UI;

public sealed class UIGeometryTests : UiFixture
{
    // The canvas is 640x360 units at 2 pixels per unit; rectangles are given by anchors, pivot, size delta and
    // anchored position, and come out as screen rectangles (x, y, width, height) in pixels.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, 540f, 310f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1280f, 720f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40f, -20f, 0f, 0f, 40f, 20f, 1200f, 680f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 40f, -10f, -10f, 1060f, 620f, 200f, 80f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, 0f, 10f, 0f, 20f, 1280f, 60f)]
    public void RectanglesLandWhereTheirAnchorsPutThem(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY,
        float posX, float posY, float x, float y, float width, float height)
    {
        var box = new SceneObject("box", Root.Transform);
        var node = box.AddComponent<RectNode>();
        node.AnchorMin = new Vector2(minX, minY);
        node.AnchorMax = new Vector2(maxX, maxY);
        node.Pivot = new Vector2(pivotX, pivotY);
        node.SizeDelta = new Vector2(sizeX, sizeY);
        node.AnchoredPosition = new Vector2(posX, posY);

        // In the fourth row the pivot sits 10 units in from the canvas's top right corner at (640,
        // 360), so the box spans 530 to 630 by 310 to 350 units, which doubles to (1060, 620, 200,
        // 80).
        Assert.True(UIGeometry.TryGetPlacement(node, out var rect, out var toScreen));
        var low = Vector2.Transform(rect.Min, toScreen);
        var high = Vector2.Transform(rect.Max, toScreen);
        // Two corners are enough because nothing here is rotated.
        Assert.Equal(new Rect(x, y, width, height), new Rect(low, high - low));
        Assert.Equal(node.Rect, rect);
    }

    [Fact]
    public void ANodeOutsideEveryCanvasHasNoPlacement()
    {
        var loose = new SceneObject("loose");
        loose.AddComponent<RectNode>();
        Assert.False(UIGeometry.TryGetPlacement(loose.Transform, out _, out _));
        // Without a canvas the point test answers false and does not throw.
        Assert.False(UIGeometry.ContainsScreenPoint(loose.Transform, Vector2.Zero));
    }

    [Fact]
    public void ScaleAboutThePivotIsApplied()
    {
        var box = Box("box", Root, new Vector2(100, 100), new Vector2(50, 50));
        box.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Doubled about its lower left corner, the box covers 100 to 200. The point (190, 190) is
        // inside only because of the scale, and (99, 99) stays outside because the pivot corner
        // does not move; scaling about the centre would start at 75.
        Assert.True(UIGeometry.ContainsScreenPoint(box.Transform, Screen(190, 190)));
        Assert.False(UIGeometry.ContainsScreenPoint(box.Transform, Screen(99, 99)));
    }
}

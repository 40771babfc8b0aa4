/*
 * Checks how transform nodes combine position, rotation and scale through their parents, keep
 * sibling order, refuse invalid parents and are found by name or path. The last two tests cover
 * RectNode, which takes the place of an object's transform node and derives its placement from
 * anchors, pivot and size. Expected values are worked out by hand, so a change in rotation order
 * or anchor rules shows up as a wrong number.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Scene;

public class TransformNodeTests : EngineFixture
{
    /// <summary>
    /// Allows a distance of 0.001, since rotations leave small rounding errors that exact equality
    /// would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacementComposesParentsAndSurvivesReparenting()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0), turns 90 degrees
        // about Z to (0, 2, 0) and moves by 10 to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(0, 0, 90), child.WorldEulerAngles);

        var other = new SceneObject("o").Transform;
        other.LocalPosition = new Vector3(-5, 0, 0);
        child.SetParent(other, worldPositionStays: true);
        Near(new Vector3(10, 2, 0), child.Position);
        // The world position is kept, so the local one becomes 10 - (-5) = 15 under the new
        // parent.
        Near(new Vector3(15, 2, 0), child.LocalPosition);
        // The new parent has no scale of its own, so the factor 2 from the old one moves into the
        // child.
        Near(new Vector3(2, 2, 2), child.LocalScale);

        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(15, 2, 0), child.LocalPosition);
        // Now the local values are kept: (15, 2, 0) doubles to (30, 4, 0) and turns to (-4, 30, 0)
        // before the parent's offset is added.
        Near(new Vector3(10, 0, 0) + new Vector3(-4, 30, 0), child.Position);
        Near(new Vector3(1, 2, 3), child.InverseTransformPoint(child.TransformPoint(new Vector3(1, 2, 3))));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(300, 45, 120)]
    [InlineData(90, 0, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var node = new SceneObject("e").Transform;
        node.LocalEulerAngles = new Vector3(x, y, z);
        var back = node.LocalEulerAngles;
        // The angles read back may differ from those set and still mean the same turn, so
        // rotations are compared instead. Y is yaw, X pitch and Z roll, in radians.
        var again = Quaternion.CreateFromYawPitchRoll(back.Y * MathF.PI / 180, back.X * MathF.PI / 180, back.Z * MathF.PI / 180);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(again, node.LocalRotation)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void ZRotationIsAppliedBeforeX()
    {
        var node = new SceneObject("e").Transform;
        node.LocalEulerAngles = new Vector3(90, 0, 90);
        // Z first turns the X axis onto Y, then X turns Y onto Z. In the opposite order the result
        // would be (0, 1, 0).
        Near(new Vector3(0, 0, 1), node.TransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void ParentingIntoItselfOrATemplateIsRefused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        Assert.Throws<ArgumentException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<ArgumentException>(() => a.Transform.SetParent(a.Transform));
        var template = SceneObject.CreateTemplate("t");
        Assert.Throws<ArgumentException>(() => a.Transform.SetParent(template.Transform));
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("t"));
    }

    [Fact]
    public void SiblingOrderAndFindByNameAndPath()
    {
        var root = new SceneObject("root");
        var first = new SceneObject("first", root.Transform);
        var second = new SceneObject("second", root.Transform);
        var deep = new SceneObject("deep", second.Transform);
        second.Transform.SetAsFirstSibling();
        Assert.Equal(0, second.Transform.SiblingIndex);
        Assert.Equal(1, first.Transform.SiblingIndex);
        // A path searched from a transform starts below it, while the scene-wide path further down
        // begins with the root's own name.
        Assert.Same(deep.Transform, root.Transform.Find("second/deep"));
        Assert.Same(deep, SceneObject.Find("deep"));
        Assert.Same(deep, SceneObject.Find("root/second/deep"));
        second.SetActive(false);
        // The scene-wide search skips objects under an inactive parent; the search from a
        // transform still finds them.
        Assert.Null(SceneObject.Find("deep"));
        Assert.Same(deep.Transform, root.Transform.Find("second/deep"));
    }

    [Fact]
    public void RectNodeLaysOutAgainstItsParent()
    {
        var canvas = new SceneObject("canvas");
        var canvasRect = canvas.AddComponent<RectNode>();
        canvasRect.SizeDelta = new Vector2(800, 600);
        var panel = new SceneObject("panel", canvas.Transform).AddComponent<RectNode>();
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(1, 0.5f);
        panel.Pivot = new Vector2(0, 0);
        panel.SizeDelta = new Vector2(-20, 10);
        panel.AnchoredPosition = new Vector2(10, 5);
        // Size is the anchor span plus SizeDelta: 800 - 20 = 780 wide and 300 + 10 = 310 high. A
        // pivot of zero puts the rectangle's corner at the origin.
        Assert.Equal(new Rect(0, 0, 780, 310), panel.Rect);
        // The parent's lower-left corner lies at (-400, -300) from its centre; adding the anchored
        // (10, 5) gives this position.
        Near(new Vector3(-390, -295, 0), panel.LocalPosition);
        Assert.Equal(new Vector2(10, 5), panel.OffsetMin);
        // Measured from the upper anchor at (800, 300): the right edge is 10 + 780 = 790 and the
        // top 5 + 310 = 315.
        Assert.Equal(new Vector2(-10, 15), panel.OffsetMax);

        panel.LocalPosition = new Vector3(0, 0, 3);
        // Writing the local position moves the anchored one with it: 0 - (-400) = 400 and 0 -
        // (-300) = 300.
        Assert.Equal(new Vector2(400, 300), panel.AnchoredPosition);
        panel.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(100, panel.Rect.Width);
        Assert.Same(panel, panel.SceneObject.Transform);
        Assert.Same(panel, panel.SceneObject.GetComponent<TransformNode>());
    }

    [Fact]
    public void TurningANodeIntoARectNodeKeepsTheHierarchy()
    {
        var parent = new SceneObject("p");
        var obj = new SceneObject("o", parent.Transform);
        var child = new SceneObject("c", obj.Transform);
        var rect = obj.AddComponent<RectNode>();
        Assert.Same(parent.Transform, rect.Parent);
        // The object has a new transform node now, so links from both its child and its parent
        // must lead to that node.
        Assert.Same(rect, child.Transform.Parent);
        Assert.Same(rect, parent.Transform.GetChild(0));
        var root = new SceneObject("root").AddComponent<RectNode>();
        Assert.Contains(root.SceneObject, Engine.GetRootObjects());
    }
}

/*
 * Checks that SceneObject.Instantiate copies an object with its children and components.
 * References that point inside the copied tree must lead to the copies, while those to outside
 * objects and assets stay as they were. The other tests cover when the lifecycle hooks of a copy
 * run, where it is placed, rectangle nodes, and the refusal to copy something destroyed.
 */
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;
using Tidegrove.Platform.Tests.Serialization;

namespace Tidegrove.Platform.Tests.Scene;

public class InstantiateTests : EngineFixture
{
    [Fact]
    public void CopyRemapsInnerReferencesAndKeepsOuterOnes()
    {
        var outsider = new SceneObject("outsider");
        var outsideMarker = outsider.AddComponent<Marker>();
        var icon = Sprite.FromTexture(new Texture2D(2, 2, "tex"));
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var marker = child.AddComponent<Marker>();
        marker.Value = 9;
        var main = root.AddComponent<Everything>();
        main.Other = child;
        // A reference to itself; the copy has to point to itself too, not back to the original.
        main.Peer = main;
        main.Node = child.Transform;
        // Mixes an inner and an outer reference in one list, so each element has to be decided
        // separately: the first becomes the copied marker, the second stays.
        main.Parts = [marker, outsideMarker];
        main.Entry = new Entry { Link = marker, Label = "e" };
        main.Icon = icon;
        main.Slot = new Slot { Target = outsider, Count = 1 };

        var copy = SceneObject.Instantiate(root);
        var copyMain = copy.GetComponent<Everything>()!;
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        var copyMarker = copyChild.GetComponent<Marker>()!;

        Assert.Equal("root(Clone)", copy.Name);
        Assert.Equal("child", copyChild.Name);
        Assert.NotSame(child, copyChild);
        Assert.Equal(9, copyMarker.Value);
        Assert.Same(copyChild, copyMain.Other);
        Assert.Same(copyMain, copyMain.Peer);
        Assert.Same(copyChild.Transform, copyMain.Node);
        Assert.Equal<Component>([copyMarker, outsideMarker], copyMain.Parts!);
        Assert.Same(copyMarker, copyMain.Entry!.Link);
        // Entry is plain data owned by the component, so the copy gets its own instance, whereas
        // the icon is an asset and is shared.
        Assert.NotSame(main.Entry, copyMain.Entry);
        Assert.Same(icon, copyMain.Icon);
        Assert.Same(outsider, copyMain.Slot.Target);
        Assert.Same(main.Other, child);
        // One copy calls the save hook once on the source and the load hook once on the result.
        Assert.Equal(1, main.BeforeSaves);
        Assert.Equal(1, copyMain.AfterLoads);
    }

    [Fact]
    public void CopiesRunTheirLifecycleOnlyAfterAllFieldsAreSet()
    {
        var template = SceneObject.CreateTemplate("t");
        var everything = template.AddComponent<Everything>();
        everything.Number = 4;
        everything.Text = "x";
        var disabledChild = new SceneObject("off", template.Transform);
        disabledChild.AddComponent<Marker>();
        disabledChild.SetActive(false);

        var parent = new SceneObject("parent");
        // Passing a component copies its whole object, child included, and returns the matching
        // component of the copy.
        var copy = SceneObject.Instantiate(everything, parent.Transform);
        Assert.True(copy.AwakeSawFields);
        Assert.True(copy.IsActiveAndEnabled);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(copy.Transform.GetChild(0).SceneObject.GetComponent<Marker>()!.IsActiveAndEnabled);
        // Components on a template stay inactive even after a live copy was made from them.
        Assert.False(everything.IsActiveAndEnabled);
    }

    [Fact]
    public void PlacementFollowsTheParentRules()
    {
        var holder = new SceneObject("holder").Transform;
        holder.LocalPosition = new Vector3(5, 0, 0);
        var original = new SceneObject("o", holder).Transform;
        original.LocalPosition = new Vector3(1, 0, 0);
        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(0, 10, 0);

        // The original sits at 5 + 1 = 6 on X in the world. Without a parent argument, the copy
        // keeps that world position.
        Assert.Equal(new Vector3(6, 0, 0), SceneObject.Instantiate(original.SceneObject).Transform.Position);
        // With a parent, the local position (1, 0, 0) is kept and added to the parent's (0, 10,
        // 0); worldPositionStays keeps the world position (6, 0, 0) instead.
        Assert.Equal(new Vector3(1, 10, 0), SceneObject.Instantiate(original.SceneObject, other).Transform.Position);
        Assert.Equal(new Vector3(6, 0, 0), SceneObject.Instantiate(original.SceneObject, other, worldPositionStays: true).Transform.Position);
    }

    [Fact]
    public void RectNodesAndInactiveRootsCopy()
    {
        var canvas = new SceneObject("canvas").AddComponent<RectNode>();
        canvas.SizeDelta = new Vector2(100, 100);
        var panel = new SceneObject("panel", canvas.Transform).AddComponent<RectNode>();
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = new Vector2(-10, -10);
        panel.SceneObject.SetActive(false);

        var copy = SceneObject.Instantiate(panel, canvas);
        Assert.IsType<RectNode>(copy);
        // The anchors stretch the panel over the 100 by 100 canvas and the size delta takes off
        // 10, leaving 90 by 90, centred around the pivot from -45.
        Assert.Equal(new Rect(-45, -45, 90, 90), copy.Rect);
        Assert.False(copy.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DestroyedOriginalsCannotBeCopied()
    {
        var obj = new SceneObject("gone");
        SceneObject.DestroyImmediate(obj);
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(obj));
    }
}

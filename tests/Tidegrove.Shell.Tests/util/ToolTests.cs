/*
 * Checks two scene-tree helpers: copying a template under a parent, and finding a node on the path
 * from a root down to a child. Each test builds a small tree of named objects and compares names
 * and positions in it.
 */
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Util;

namespace Tidegrove.Shell.Tests.Util;

public sealed class ToolTests : ShellEngineFixture
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void ChildCopiesTheTemplateUnderTheParentAtTheAskedPosition(int sibling, int expectedIndex)
    {
        var parent = new SceneObject("list");
        for (var i = 0; i < 3; i++)
        {
            new SceneObject($"item{i}", parent.Transform);
        }
        var template = SceneObject.CreateTemplate("template");
        new SceneObject("label", template.Transform);

        var copy = Tool.Child(parent.Transform, template, "item-new", sibling);

        Assert.Equal("item-new", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(expectedIndex, copy.Transform.SiblingIndex);
        // Finding the label proves that the template's children are copied too.
        Assert.NotNull(copy.Transform.Find("label"));
        Assert.Equal(4, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData("c", "root", 0, "root")]
    [InlineData("c", "root", 1, "a")]
    [InlineData("c", "root", 2, "b")]
    [InlineData("c", "root", 3, "c")]
    [InlineData("c", "root", 4, null)]
    [InlineData("c", "root", -1, null)]
    [InlineData("c", "a", 1, "b")]
    [InlineData("a", "a", 0, "a")]
    [InlineData("c", "other", 0, null)]
    [InlineData("a", "c", 0, null)]
    public void FindAncestorCountsGenerationsDownFromTheRoot(string child, string root, int generation, string? expected)
    {
        // The chain is root, a, b, c, with "other" as a separate root. From c, generation 0 is the
        // root and 3 is c itself; 4, -1 or a root that is not above the child gives null.
        var nodes = new Dictionary<string, TransformNode>();
        var rootObject = new SceneObject("root");
        nodes["root"] = rootObject.Transform;
        nodes["a"] = new SceneObject("a", nodes["root"]).Transform;
        nodes["b"] = new SceneObject("b", nodes["a"]).Transform;
        nodes["c"] = new SceneObject("c", nodes["b"]).Transform;
        nodes["other"] = new SceneObject("other").Transform;

        var found = Tool.FindAncestor(nodes[child], nodes[root], generation);

        Assert.Equal(expected, found?.SceneObject.Name);
        // The leading 0 is the number of lists in use, so the borrowed list must be returned on
        // the null results as well.
        Assert.StartsWith("<List`1>: 0/", ListPool<TransformNode>.info);
    }
}

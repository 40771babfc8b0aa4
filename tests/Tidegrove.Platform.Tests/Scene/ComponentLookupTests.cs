/*
 * Checks which components the lookups on scene objects return: through children and parents, by
 * base type, and after a component was destroyed. The child lookups run on both a scene object and
 * a template and must give the same results.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tests.Serialization;

namespace Tidegrove.Platform.Tests.Scene;

public class ComponentLookupTests : EngineFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChildLookupsSkipInactiveBranchesUnlessAskedInScenesAndTemplates(bool template)
    {
        var root = template ? SceneObject.CreateTemplate("root") : new SceneObject("root");
        var visible = new SceneObject("visible", root.Transform);
        var hidden = new SceneObject("hidden", root.Transform);
        var deep = new SceneObject("deep", hidden.Transform);
        var a = visible.AddComponent<Marker>();
        var b = deep.AddComponent<Marker>();
        // Deactivates just the branch root. The deep object under it is not switched off itself,
        // yet its marker must be skipped as well.
        hidden.SetActive(false);

        Assert.Equal([a], root.GetComponentsInChildren<Marker>());
        Assert.Equal([a, b], root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Same(b, hidden.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        // The upward search begins at the object itself, so this finds the deep object's own node,
        // whose Root is the top of the tree.
        Assert.Same(root.Transform, b.GetComponentInParent<TransformNode>()!.Root);
        Assert.Same(b, deep.GetComponentInParent<Marker>());
        // Neither the hidden object nor its parent holds a marker, and an upward search does not
        // look into children.
        Assert.Null(hidden.GetComponentInParent<Marker>());
    }

    [Fact]
    public void LookupsByInterfaceAndTypeSkipDestroyedComponents()
    {
        var obj = new SceneObject("o");
        var first = obj.AddComponent<Marker>();
        var second = obj.AddComponent<Marker>();
        Assert.Same(first, obj.GetComponent(typeof(Marker)));
        // A lookup by base type returns matches in the order they were added.
        Assert.Equal([first, second], obj.GetComponents<Behaviour>());
        SceneObject.DestroyImmediate(first);
        Assert.Same(second, obj.GetComponent<Marker>());
        Assert.True(obj.TryGetComponent<Behaviour>(out var found));
        Assert.Same(second, found);
        Assert.False(EngineObject.IsAlive(first));
        // Both types are refused: string is no component, and Behaviour itself cannot be added,
        // though types derived from it can.
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(Behaviour)));
    }
}

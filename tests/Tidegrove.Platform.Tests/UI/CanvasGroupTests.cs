/*
 * Checks how canvas groups along a parent chain combine into one state of opacity, hit blocking
 * and interactability, and how a group limits its alpha. Node builds each level from a short
 * letter code, parents first, and the test then asks for the state of the lowest level. Alphas
 * multiply on the way down, while one group that turns a flag off turns it off for what lies
 * below, until a group that ignores its parents starts afresh.
 */
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Platform.Tests.UI;

public sealed class CanvasGroupTests : EngineFixture
{
    // A three-level chain root > middle > leaf; each level gets the group described by its letter code:
    // "-" no group, "a" alpha 0.5, "b" lets hit tests through, "i" not interactable, "x" ignores parent groups,
    // "d" a disabled group with alpha 0 that lets hits through.
    [Theory]
    [InlineData("-", "-", "-", 1f, true, true)]
    [InlineData("a", "a", "a", 0.125f, true, true)]
    [InlineData("b", "-", "-", 1f, false, true)]
    [InlineData("-", "i", "-", 1f, true, false)]
    [InlineData("ab", "x", "a", 0.5f, true, true)]
    [InlineData("a", "xa", "a", 0.25f, true, true)]
    [InlineData("d", "d", "a", 0.5f, true, true)]
    [InlineData("-", "-", "bi", 1f, false, false)]
    public void GroupsMultiplyDownTheTree(string root, string middle, string leaf, float alpha, bool blocks, bool interactable)
    {
        var top = Node("root", null, root);
        var mid = Node("middle", top, middle);
        var bottom = Node("leaf", mid, leaf);

        var state = CanvasGroup.StateOf(bottom.Transform);

        // For "ab", "x", "a" the middle group discards the root's 0.5 and its open hit tests, so
        // only the leaf's own 0.5 remains. With "d" at both upper levels the disabled groups count
        // for nothing, or the alpha would be 0.
        Assert.Equal(alpha, state.Alpha, 5);
        Assert.Equal(blocks, state.BlocksHitTests);
        Assert.Equal(interactable, state.Interactable);
        // Combining a node with its parent's state must equal the full walk up the tree, so that
        // code going down the tree can carry the state along.
        Assert.Equal(state, CanvasGroup.Combine(bottom, CanvasGroup.StateOf(mid.Transform)));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void AlphaIsClampedToOpacity(float given, float kept)
    {
        var group = new SceneObject("g").AddComponent<CanvasGroup>();
        group.Alpha = given;
        // NaN needs its own handling: it fails ordinary comparisons, so a plain clamp would let it
        // through.
        Assert.Equal(kept, group.Alpha);
    }

    private static SceneObject Node(string name, SceneObject? parent, string code)
    {
        var node = new SceneObject(name, parent?.Transform);
        if (code == "-")
        {
            return node;
        }
        var group = node.AddComponent<CanvasGroup>();
        foreach (var letter in code)
        {
            switch (letter)
            {
                case 'a': group.Alpha = 0.5f; break;
                case 'b': group.BlocksHitTests = false; break;
                case 'i': group.Interactable = false; break;
                case 'x': group.IgnoreParentGroups = true; break;
                case 'd':
                    group.Alpha = 0f;
                    group.BlocksHitTests = false;
                    group.Enabled = false;
                    break;
                default: throw new ArgumentException(code);
            }
        }
        return node;
    }
}

using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.Util;

/// <summary>Scene-tree helpers for bound arrays. Main thread.</summary>
public static class Tool
{
    /// <summary>
    /// A copy of the template <paramref name="child"/> under <paramref name="parent"/>, named <paramref name="name"/>,
    /// moved to sibling position <paramref name="sibling"/> unless that is 0 (then it stays last).
    /// </summary>
    public static SceneObject Child(TransformNode parent, SceneObject child, string name, int sibling)
    {
        var copy = SceneObject.Instantiate(child, parent);
        copy.Name = name;
        if (sibling != 0)
        {
            copy.Transform.SetSiblingIndex(sibling);
        }
        return copy;
    }

    /// <summary>
    /// The node <paramref name="generation"/> steps below <paramref name="root"/> on the way from <paramref name="root"/>
    /// down to <paramref name="child"/> (0 is <paramref name="root"/> itself), or null when <paramref name="root"/> is
    /// not <paramref name="child"/> or one of its ancestors, or the chain is shorter.
    /// </summary>
    public static TransformNode? FindAncestor(TransformNode child, TransformNode root, int generation)
    {
        var chain = ListPool<TransformNode>.Get();
        try
        {
            for (TransformNode? at = child; ; at = at.Parent)
            {
                if (at is null)
                {
                    return null;
                }
                chain.Add(at);
                if (at == root)
                {
                    break;
                }
            }
            var index = chain.Count - 1 - generation;
            return generation >= 0 && index >= 0 ? chain[index] : null;
        }
        finally
        {
            ListPool<TransformNode>.Release(chain);
        }
    }
}

using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// Finds scene objects by a path of names under a root ("GameHud/BtnShop"), each name searched among all the
/// descendants of the one before (nearest first), so a panel may nest its parts as it likes. What is not there, or
/// not shown, is named by the first missing or hidden part of the path. Main thread only.
/// </summary>
internal static class SceneLookup
{
    /// <summary>The object at <paramref name="path"/>, shown or not, or null.</summary>
    public static SceneObject? Find(TransformNode? root, string path) => Walk(root, path, out _, out _);

    /// <summary>The object at <paramref name="path"/>, which must be shown; else throws naming the first missing or
    /// hidden part.</summary>
    public static SceneObject Shown(TransformNode? root, string path)
    {
        var found = Walk(root, path, out var missing, out var hidden);
        if (found == null)
        {
            throw new SessionCheckException($"{path}: there is no \"{missing}\"{Under(root, path, missing)}");
        }
        if (hidden != null)
        {
            throw new SessionCheckException($"{path}: \"{hidden}\" is hidden");
        }
        return found;
    }

    /// <summary>The component <typeparamref name="T"/> of the shown object at <paramref name="path"/>.</summary>
    public static T Shown<T>(TransformNode? root, string path) where T : Component =>
        Shown(root, path).GetComponent<T>() ?? throw new SessionCheckException($"{path} has no {typeof(T).Name}");

    /// <summary>Throws when the object at <paramref name="path"/> is shown; missing or hidden passes.</summary>
    public static void NotShown(TransformNode? root, string path)
    {
        if (Walk(root, path, out _, out var hidden) != null && hidden == null)
        {
            throw new SessionCheckException($"{path} is still shown");
        }
    }

    /// <summary>True when the object at <paramref name="path"/> is there and shown.</summary>
    public static bool IsShown(TransformNode? root, string path) => Walk(root, path, out _, out var hidden) != null && hidden == null;

    /// <summary>The shown descendants of <paramref name="root"/> whose names start with <paramref name="prefix"/>
    /// ("Building_"), by name.</summary>
    public static IReadOnlyDictionary<string, SceneObject> ShownNamed(TransformNode? root, string prefix)
    {
        var found = new SortedDictionary<string, SceneObject>(StringComparer.Ordinal);
        if (root == null || !EngineObject.IsAlive(root) || !root.SceneObject.ActiveInHierarchy)
        {
            return found;
        }
        var pending = new Stack<TransformNode>();
        pending.Push(root);
        while (pending.TryPop(out var node))
        {
            for (var i = 0; i < node.ChildCount; i++)
            {
                var child = node.GetChild(i);
                if (!child.SceneObject.ActiveSelf)
                {
                    continue;
                }
                if (child.SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal))
                {
                    found.TryAdd(child.SceneObject.Name, child.SceneObject);
                }
                pending.Push(child);
            }
        }
        return found;
    }

    private static SceneObject? Walk(TransformNode? root, string path, out string? missing, out string? hidden)
    {
        missing = null;
        hidden = null;
        if (root == null || !EngineObject.IsAlive(root))
        {
            missing = "root";
            return null;
        }
        if (!root.SceneObject.ActiveInHierarchy)
        {
            hidden = root.SceneObject.Name;
        }
        var node = root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Descendant(node, part);
            if (next == null)
            {
                missing = part;
                return null;
            }
            if (hidden == null && !next.SceneObject.ActiveSelf)
            {
                hidden = part;
            }
            node = next;
        }
        return node.SceneObject;
    }

    /// <summary>The nearest descendant named <paramref name="name"/> (breadth first).</summary>
    private static TransformNode? Descendant(TransformNode node, string name)
    {
        var pending = new Queue<TransformNode>();
        pending.Enqueue(node);
        while (pending.TryDequeue(out var at))
        {
            for (var i = 0; i < at.ChildCount; i++)
            {
                var child = at.GetChild(i);
                if (child.SceneObject.Name == name)
                {
                    return child;
                }
                pending.Enqueue(child);
            }
        }
        return null;
    }

    private static string Under(TransformNode? root, string path, string? missing)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var index = Array.IndexOf(parts, missing);
        return index > 0 ? $" under \"{parts[index - 1]}\"" : root != null && EngineObject.IsAlive(root) ? $" under \"{root.SceneObject.Name}\"" : "";
    }
}

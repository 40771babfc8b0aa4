using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Resource;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// Instances of one prefab through the object manager: taken from its pool when one waits there, released back
/// to it (hidden, since the pool's node may be shown) when no longer needed.
/// </summary>
public sealed class PooledObjects
{
    private readonly string m_Path;

    public PooledObjects(string path)
    {
        m_Path = path;
    }

    /// <summary>An instance shown under <paramref name="parent"/>, or null when the prefab cannot be loaded.</summary>
    public SceneObject? Take(TransformNode parent)
    {
        var instance = ObjectManager.Instance.InstantiateObject(m_Path, false, true);
        if (instance == null)
        {
            return null;
        }
        instance.Transform.SetParent(parent, false);
        instance.SetActive(true);
        return instance;
    }

    public static void Release(SceneObject instance)
    {
        instance.SetActive(false);
        ObjectManager.Instance.ReleaseObject(instance);
    }
}

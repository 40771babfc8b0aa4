using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.Resource;

/// <summary>
/// Makes, pools and releases scene-object instances of template assets, and holds the registry of class pools
/// shared by the resource subsystem. A plain singleton; main thread only.
/// </summary>
public class ObjectManager : Singleton<ObjectManager>
{
    protected readonly Dictionary<Type, object> m_ClassPoolDic = new();

    /// <summary>Parent of pooled, inactive instances.</summary>
    public TransformNode? RecyclePoolTrs;

    /// <summary>Scene root for instances placed in the scene.</summary>
    public TransformNode? SceneTrs;

    /// <summary>Keeps the two parent nodes; called once by the start-up component's creation step.</summary>
    public void Init(TransformNode? recycleTrs, TransformNode? sceneTrs)
    {
        RecyclePoolTrs = recycleTrs;
        SceneTrs = sceneTrs;
    }

    /// <summary>
    /// The one pool of <typeparamref name="T"/>: created with <paramref name="maxcount"/> on the first call,
    /// returned unchanged (the first maximum holds) afterwards, so every user of a class shares one pool.
    /// </summary>
    public ClassObjectPool<T> GetOrCreatClassPool<T>(int maxcount) where T : class, new()
    {
        var type = typeof(T);
        if (m_ClassPoolDic.TryGetValue(type, out var existing))
        {
            return (ClassObjectPool<T>)existing;
        }
        var pool = new ClassObjectPool<T>(maxcount);
        m_ClassPoolDic[type] = pool;
        return pool;
    }
}

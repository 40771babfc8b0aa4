using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.Resource;

/// <summary>
/// Makes scene-object instances of template assets through the resource cache, keeps a record of every instance it
/// made, and on release parks an instance in a per-template pool for reuse (restored from its layout snapshot when
/// handed out again) or destroys it. Also holds the registry of class pools shared by the resource subsystem. A
/// plain singleton; main thread only.
/// </summary>
public class ObjectManager : Singleton<ObjectManager>
{
    /// <summary>Parent of pooled instances.</summary>
    public TransformNode? RecyclePoolTrs;

    /// <summary>Scene root of instances placed in the scene.</summary>
    public TransformNode? SceneTrs;

    protected readonly Dictionary<uint, List<ResouceObj>> m_ObjectPoolDic = new();
    protected readonly Dictionary<int, ResouceObj> m_ResouceObjDic = new();
    protected ClassObjectPool<ResouceObj>? m_ResourceObjClassPool;
    protected readonly Dictionary<long, ResouceObj> m_AsyncResObjs = new();
    protected readonly Dictionary<Type, object> m_ClassPoolDic = new();

    /// <summary>Takes the record pool and the two scene nodes; once, when the start-up behaviour is created.</summary>
    public void Init(TransformNode? recycleTrs, TransformNode? sceneTrs)
    {
        m_ResourceObjClassPool = GetOrCreatClassPool<ResouceObj>(1000);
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

    /// <summary>Pooled instances of a template, oldest first (read them; do not change the list).</summary>
    public IReadOnlyList<ResouceObj> PooledObjects(uint crc) =>
        m_ObjectPoolDic.TryGetValue(crc, out var list) ? list : [];

    /// <summary>
    /// The oldest pooled record of a template made ready for use (one template reference taken, layout restored
    /// from its snapshot), or null when none waits.
    /// </summary>
    public ResouceObj? GetObjectFromPool(uint crc)
    {
        if (!m_ObjectPoolDic.TryGetValue(crc, out var list) || list.Count == 0)
        {
            return null;
        }
        ResourceManager.Instance.IncreaseResouceRef(crc, 1);
        var record = list[0];
        list.RemoveAt(0);
        if (EngineObject.IsAlive(record.m_CloneObj))
        {
            if (EngineObject.IsAlive(record.m_OfflineData))
            {
                record.m_OfflineData.ResetProp();
            }
            record.m_Already = false;
        }
        return record;
    }

    /// <summary>
    /// An instance of the template at <paramref name="path"/>, from the pool when one waits, otherwise newly made
    /// (one template reference); under <see cref="SceneTrs"/> when <paramref name="setSceneObj"/>. Null when the
    /// template cannot be loaded.
    /// </summary>
    public SceneObject? InstantiateObject(string path, bool setSceneObj = false, bool bClear = true)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        var crc = Crc32Util.GetCrc32(path);
        var record = GetObjectFromPool(crc);
        if (record == null)
        {
            record = Pool.Spawn(true)!;
            record.m_Crc = crc;
            record.m_bClear = bClear;
            ResourceManager.Instance.LoadResource(path, record);
            MakeInstance(record);
        }
        if (!EngineObject.IsAlive(record.m_CloneObj))
        {
            // The template could not be loaded (the cache has logged why): nothing to hand out or to keep.
            DropFailed(record);
            return null;
        }
        if (setSceneObj)
        {
            record.m_CloneObj.Transform.SetParent(SceneTrs, false);
        }
        m_ResouceObjDic.TryAdd(record.m_CloneObj.InstanceId, record);
        return record.m_CloneObj;
    }

    /// <summary>
    /// Makes an instance in the background; <paramref name="dealFinish"/> receives it on the main thread (at once
    /// when a pooled one waits). Returns the request's identifier for <see cref="CancleLoad"/>, 0 for an empty path.
    /// </summary>
    public long InstantiateObjectAsync(string path, OnAsyncObjFinish? dealFinish, LoadResPriority priority, bool setSceneObject = false,
        object? param1 = null, object? param2 = null, object? param3 = null, bool bClear = true)
    {
        if (string.IsNullOrEmpty(path))
        {
            return 0;
        }
        var crc = Crc32Util.GetCrc32(path);
        var pooled = GetObjectFromPool(crc);
        if (pooled != null)
        {
            if (setSceneObject && EngineObject.IsAlive(pooled.m_CloneObj))
            {
                pooled.m_CloneObj.Transform.SetParent(SceneTrs, false);
            }
            dealFinish?.Invoke(path, pooled.m_CloneObj, param1, param2, param3);
            return pooled.m_Guid;
        }
        var guid = ResourceManager.Instance.CreatGuid();
        var record = Pool.Spawn(true)!;
        record.m_Crc = crc;
        record.m_SetSceneParent = setSceneObject;
        record.m_bClear = bClear;
        record.m_DealFinish = dealFinish;
        record.m_Param1 = param1;
        record.m_Param2 = param2;
        record.m_Param3 = param3;
        record.m_Guid = guid;
        m_AsyncResObjs[guid] = record;
        ResourceManager.Instance.AsyncLoadResource(path, record, OnLoadResouceObjFinish, priority);
        return guid;
    }

    /// <summary>
    /// Releases an instance made here: parks it in its template's pool (under <see cref="RecyclePoolTrs"/>, or
    /// deactivated when <paramref name="recycleParent"/> is false) while the pool holds fewer than
    /// <paramref name="maxCacheCount"/> (negative: no limit), otherwise destroys it and gives back its template
    /// reference (dropping the template from the cache with <paramref name="destoryCache"/>).
    /// </summary>
    public void ReleaseObject(SceneObject? obj, int maxCacheCount = -1, bool destoryCache = false, bool recycleParent = true)
    {
        if (!EngineObject.IsAlive(obj))
        {
            return;
        }
        if (!m_ResouceObjDic.TryGetValue(obj.InstanceId, out var record))
        {
            ConsoleLog.Log(obj.Name + "对象不是ObjectManager创建的!");
            return;
        }
        if (record == null)
        {
            ConsoleLog.LogError("缓存的ResouceObj为空!");
            return;
        }
        if (record.m_Already)
        {
            ConsoleLog.LogError("该对象已经放回对象池了，检测自己是否情况引用!");
            return;
        }
        if (maxCacheCount != 0)
        {
            if (!m_ObjectPoolDic.TryGetValue(record.m_Crc, out var list))
            {
                list = [];
                m_ObjectPoolDic.Add(record.m_Crc, list);
            }
            if (EngineObject.IsAlive(record.m_CloneObj))
            {
                if (recycleParent)
                {
                    record.m_CloneObj.Transform.SetParent(RecyclePoolTrs, true);
                }
                else
                {
                    record.m_CloneObj.SetActive(false);
                }
            }
            if (maxCacheCount < 0 || list.Count < maxCacheCount)
            {
                list.Add(record);
                record.m_Already = true;
                ResourceManager.Instance.DecreaseResoucerRef(record.m_Crc, 1);
                return;
            }
        }
        m_ResouceObjDic.Remove(obj.InstanceId);
        ResourceManager.Instance.ReleaseResouce(record, destoryCache);
        record.Reset();
        Pool.Recycle(record);
    }

    /// <summary>Leaves <paramref name="count"/> instances of a template waiting in its pool.</summary>
    public void PreloadSceneObject(string path, int count = 1, bool clear = false)
    {
        var instances = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            if (InstantiateObject(path, false, clear) is { } instance)
            {
                instances.Add(instance);
            }
        }
        foreach (var instance in instances)
        {
            ReleaseObject(instance, -1, false, true);
        }
    }

    /// <summary>Destroys every pooled instance that allows clearing; template references are not touched.</summary>
    public void ClearCache()
    {
        var emptied = new List<uint>();
        foreach (var (crc, list) in m_ObjectPoolDic)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var record = list[i];
                if (EngineObject.IsAlive(record.m_CloneObj) && record.m_bClear)
                {
                    list.RemoveAt(i);
                    DestroyPooled(record);
                }
            }
            if (list.Count == 0)
            {
                emptied.Add(crc);
            }
        }
        foreach (var crc in emptied)
        {
            m_ObjectPoolDic.Remove(crc);
        }
    }

    /// <summary>Destroys the clearable pooled instances of one template; called when the template leaves the cache.</summary>
    public void ClearPoolObject(uint crc)
    {
        if (!m_ObjectPoolDic.TryGetValue(crc, out var list))
        {
            return;
        }
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var record = list[i];
            if (record.m_bClear)
            {
                list.RemoveAt(i);
                DestroyPooled(record);
            }
        }
        if (list.Count == 0)
        {
            m_ObjectPoolDic.Remove(crc);
        }
    }

    /// <summary>Withdraws an asynchronous instantiation that has not started loading and that no one else waits for.</summary>
    public void CancleLoad(long guid)
    {
        if (m_AsyncResObjs.TryGetValue(guid, out var record) && ResourceManager.Instance.CancleLoad(record))
        {
            m_AsyncResObjs.Remove(guid);
            record.Reset();
            Pool.Recycle(record);
        }
    }

    /// <summary>True while the asynchronous instantiation <paramref name="guid"/> has not completed.</summary>
    public bool IsingAsyncLoad(long guid) => m_AsyncResObjs.ContainsKey(guid);

    /// <summary>True when <paramref name="obj"/> is an instance made (and not yet destroyed) by this manager.</summary>
    public bool IsObjectManagerCreat(SceneObject? obj) =>
        obj != null && m_ResouceObjDic.TryGetValue(obj.InstanceId, out var record) && record != null;

    /// <summary>The layout snapshot recorded for an instance made here, or null.</summary>
    public OfflineData? FindOfflineData(SceneObject? obj) =>
        obj != null && m_ResouceObjDic.TryGetValue(obj.InstanceId, out var record) ? record?.m_OfflineData : null;

    /// <summary>
    /// Completion of an asynchronous instantiation: makes the instance from the loaded template. When the template
    /// could not be loaded the requester is still called, with no object, and nothing is registered.
    /// </summary>
    protected void OnLoadResouceObjFinish(string path, ResouceObj resObj, object? param1, object? param2, object? param3)
    {
        if (resObj == null)
        {
            return;
        }
        MakeInstance(resObj);
        m_AsyncResObjs.Remove(resObj.m_Guid);
        var instance = EngineObject.IsAlive(resObj.m_CloneObj) ? resObj.m_CloneObj : null;
        if (instance != null && resObj.m_SetSceneParent)
        {
            instance.Transform.SetParent(SceneTrs, false);
        }
        var dealFinish = resObj.m_DealFinish;
        var (p1, p2, p3) = (resObj.m_Param1, resObj.m_Param2, resObj.m_Param3);
        if (instance == null)
        {
            DropFailed(resObj);
        }
        else if (dealFinish != null)
        {
            m_ResouceObjDic.TryAdd(instance.InstanceId, resObj);
        }
        dealFinish?.Invoke(path, instance, p1, p2, p3);
    }

    private ClassObjectPool<ResouceObj> Pool => m_ResourceObjClassPool ??= GetOrCreatClassPool<ResouceObj>(1000);

    private static void MakeInstance(ResouceObj record)
    {
        if (record.m_ResItem?.m_Obj is SceneObject template && EngineObject.IsAlive(template))
        {
            record.m_CloneObj = SceneObject.Instantiate(template);
            record.m_OfflineData = record.m_CloneObj.GetComponent<OfflineData>();
        }
    }

    /// <summary>Gives back the template reference a failed instantiation took (if the asset was cached) and the record.</summary>
    private void DropFailed(ResouceObj record)
    {
        if (record.m_ResItem?.m_Obj != null)
        {
            ResourceManager.Instance.ReleaseResouce(record, false);
        }
        record.Reset();
        Pool.Recycle(record);
    }

    private void DestroyPooled(ResouceObj record)
    {
        if (record.m_CloneObj != null)
        {
            m_ResouceObjDic.Remove(record.m_CloneObj.InstanceId);
            SceneObject.Destroy(record.m_CloneObj);
        }
        record.Reset();
        Pool.Recycle(record);
    }
}

using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Util;

namespace Tidegrove.Shell.Resource;

/// <summary>
/// The one way the shell and the scripts obtain assets: a cache keyed by the CRC-32 of the asset path with
/// reference counts, a most-recently-released-first list of unreferenced assets from which the oldest are evicted,
/// synchronous loads, and asynchronous loads served by priority by one routine on the host component within a
/// time budget per frame. A plain singleton; main thread only.
/// </summary>
public class ResourceManager : Singleton<ResourceManager>
{
    /// <summary>Size of the unreferenced list at which eviction starts; each pass evicts half of it.</summary>
    public const int MAXCACHECOUNT = 500;

    /// <summary>Work budget of the loading routine between two frames, in ticks of 100 ns (20 ms).</summary>
    public const long MAXLOADRESTIME = 200000;

    protected long m_Guid;

    /// <summary>The "OriginalData" preference read at <see cref="Init"/>; loading goes through bundles either way.</summary>
    public bool m_LoadFormAssetBundle;

    protected readonly CMapList<ResouceItem> m_NoRefrenceAssetMapList = new();
    protected Behaviour? m_Startmono;

    protected readonly List<AsyncLoadResParam>[] m_LoadingAssetList = new List<AsyncLoadResParam>[(int)LoadResPriority.RES_NUM];
    protected readonly Dictionary<uint, AsyncLoadResParam> m_LoadingAssetDic = new();
    protected ClassObjectPool<AsyncLoadResParam>? m_AsyncLoadResParamPool;
    protected ClassObjectPool<AsyncCallBack>? m_AsyncCallBackPool;

    public ResourceManager()
    {
        for (var i = 0; i < m_LoadingAssetList.Length; i++)
        {
            m_LoadingAssetList[i] = [];
        }
    }

    /// <summary>The cache: every asset loaded and not destroyed, by key.</summary>
    public Dictionary<uint, ResouceItem> AssetDic { get; } = new();

    /// <summary>The unreferenced cached assets, head = most recently released (read it; do not change it).</summary>
    public CMapList<ResouceItem> NoRefrenceAssetMapList => m_NoRefrenceAssetMapList;

    /// <summary>Reads the preference, takes the request pools from the object manager's registry and starts the
    /// loading routine on <paramref name="mono"/>; once, at start-up.</summary>
    public void Init(Behaviour mono)
    {
        TakePools();
        m_LoadFormAssetBundle = ZephraUtility.GetPrefs(Str.OriginalData, "0") == "1";
        foreach (var list in m_LoadingAssetList)
        {
            list.Clear();
        }
        m_Startmono = mono;
        m_Startmono.StartRoutine(AsyncLoadCor());
    }

    /// <summary>The asynchronous request pool: taken at <see cref="Init"/>, or on first use when a test or tool uses
    /// the cache without the start-up step.</summary>
    private ClassObjectPool<AsyncLoadResParam> AsyncLoadResParamPool
    {
        get
        {
            if (m_AsyncLoadResParamPool is null)
            {
                TakePools();
            }
            return m_AsyncLoadResParamPool;
        }
    }

    /// <summary>The callback pool, taken with <see cref="AsyncLoadResParamPool"/>.</summary>
    private ClassObjectPool<AsyncCallBack> AsyncCallBackPool
    {
        get
        {
            if (m_AsyncCallBackPool is null)
            {
                TakePools();
            }
            return m_AsyncCallBackPool;
        }
    }

    [MemberNotNull(nameof(m_AsyncLoadResParamPool), nameof(m_AsyncCallBackPool))]
    private void TakePools()
    {
        m_AsyncLoadResParamPool = ObjectManager.Instance.GetOrCreatClassPool<AsyncLoadResParam>(50);
        m_AsyncCallBackPool = ObjectManager.Instance.GetOrCreatClassPool<AsyncCallBack>(100);
    }

    /// <summary>Returns the counter, then increments it: 0, 1, 2 ...</summary>
    public long CreatGuid() => m_Guid++;

    /// <summary>Loads an asset of type <typeparamref name="T"/> and adds one reference; null when it cannot be loaded.
    /// A cached asset of another type yields null and is still counted.</summary>
    public T? LoadResource<T>(string path) where T : EngineObject => LoadAny(path, typeof(T)) as T;

    /// <summary>Loads an asset of any type and adds one reference; null when it cannot be loaded.</summary>
    public EngineObject? LoadResource(string path) => LoadAny(path, null);

    /// <summary>
    /// Loads the template of an instance record and stores its cache record in <c>resObj.m_ResItem</c>; one reference.
    /// Returns <paramref name="resObj"/>, also when loading failed: then <c>m_ResItem</c> is the record without an
    /// asset, or null when the key is not configured. Null only for an empty path or a null record.
    /// </summary>
    public ResouceObj? LoadResource(string path, ResouceObj? resObj)
    {
        if (resObj == null || string.IsNullOrEmpty(path))
        {
            return null;
        }
        var crc = resObj.m_Crc == 0 ? Crc32Util.GetCrc32(path) : resObj.m_Crc;
        var cached = GetCacheResouceItem(crc, 1);
        if (cached != null)
        {
            resObj.m_ResItem = cached;
            return resObj;
        }
        var item = LoadFromBundle(path, crc, null, out _);
        resObj.m_ResItem = item;
        if (item != null)
        {
            item.m_Clear = resObj.m_bClear;
        }
        return resObj;
    }

    /// <summary>Loads an asset into the cache without keeping a reference; it survives <see cref="ClearCache"/>.</summary>
    public void PreloadRes(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }
        var crc = Crc32Util.GetCrc32(path);
        if (GetCacheResouceItem(crc, 0) != null)
        {
            return;
        }
        var item = LoadFromBundle(path, crc, null, out var asset);
        if (item == null || asset == null)
        {
            return;
        }
        item.m_Clear = false;
        ReleaseResouce(asset, false);
    }

    /// <summary>Drops one reference of the cached asset that is <paramref name="obj"/>; false when it is not cached.</summary>
    public bool ReleaseResouce(EngineObject? obj, bool destoryObj = false)
    {
        if (obj == null)
        {
            return false;
        }
        var id = obj.InstanceId;
        ResouceItem? found = null;
        foreach (var item in AssetDic.Values)
        {
            if (item.m_Guid == id)
            {
                found = item;
            }
        }
        if (found == null)
        {
            ConsoleLog.LogError("AssetDic里不存在该资源：" + obj.Name + "  可能释放了多次");
            return false;
        }
        Release(found, destoryObj);
        return true;
    }

    /// <summary>Drops one reference of the cached asset of <paramref name="path"/>; false when it is not cached.</summary>
    public bool ReleaseResouce(string path, bool destoryObj = false)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }
        if (!AssetDic.TryGetValue(Crc32Util.GetCrc32(path), out var item))
        {
            ConsoleLog.LogError("AssetDic里不存在该资源：" + path + "  可能释放了多次");
            return false;
        }
        Release(item, destoryObj);
        return true;
    }

    /// <summary>Destroys the instance of <paramref name="resObj"/> and drops one reference of its template.</summary>
    public bool ReleaseResouce(ResouceObj? resObj, bool destoryObj = false)
    {
        if (resObj == null)
        {
            return false;
        }
        if (!AssetDic.TryGetValue(resObj.m_Crc, out var item))
        {
            ConsoleLog.LogError("AssetDic里不存在改资源：" + (resObj.m_CloneObj?.Name ?? "") + "  可能释放了多次");
            DestroyInstance(resObj.m_CloneObj);
            return false;
        }
        DestroyInstance(resObj.m_CloneObj);
        Release(item, destoryObj);
        return true;
    }

    /// <summary>Destroys every unreferenced cached asset that allows clearing (preloaded assets stay).</summary>
    public void ClearCache()
    {
        var clearable = new List<ResouceItem>();
        foreach (var item in AssetDic.Values)
        {
            if (item.m_Clear)
            {
                clearable.Add(item);
            }
        }
        foreach (var item in clearable)
        {
            DestoryResouceItme(item, true);
        }
    }

    public int IncreaseResouceRef(ResouceObj? resObj, int count = 1) => resObj == null ? 0 : IncreaseResouceRef(resObj.m_Crc, count);

    /// <summary>Adds references; the new count, or 0 when the key is not cached.</summary>
    public int IncreaseResouceRef(uint crc, int count = 1)
    {
        if (!AssetDic.TryGetValue(crc, out var item))
        {
            return 0;
        }
        item.RefCount += count;
        return item.RefCount;
    }

    public int DecreaseResoucerRef(ResouceObj? resObj, int count = 1) => resObj == null ? 0 : DecreaseResoucerRef(resObj.m_Crc, count);

    /// <summary>Removes references and nothing else (no eviction, no list change); the new count, or 0 when not cached.</summary>
    public int DecreaseResoucerRef(uint crc, int count = 1)
    {
        if (!AssetDic.TryGetValue(crc, out var item))
        {
            return 0;
        }
        item.RefCount -= count;
        return item.RefCount;
    }

    /// <summary>The cached record of a key with <paramref name="addrefcount"/> references added, or null.</summary>
    public ResouceItem? GetCacheResouceItem(uint crc, int addrefcount = 1)
    {
        if (!AssetDic.TryGetValue(crc, out var item))
        {
            return null;
        }
        item.RefCount += addrefcount;
        return item;
    }

    /// <summary>Enters a loaded asset into the cache with <paramref name="addrefcount"/> references, evicting first.</summary>
    public void CacheResource(string path, ref ResouceItem? item, uint crc, EngineObject? obj, int addrefcount = 1)
    {
        WashOut();
        if (item == null)
        {
            ConsoleLog.LogError("ResouceItem is null, path: " + path);
        }
        if (obj == null)
        {
            ConsoleLog.LogError("ResouceLoad Fail :  " + path);
        }
        if (item == null || obj == null)
        {
            return;
        }
        item.m_Obj = obj;
        item.m_Guid = obj.InstanceId;
        item.RefCount += addrefcount;
        AssetDic[item.m_Crc] = item;
    }

    /// <summary>
    /// Handles a record whose count fell to 0 (a negative count counts as 0): lists it as unreferenced, or with
    /// <paramref name="destroyCache"/> drops it from the cache, gives back its bundle counts and destroys the
    /// clearable pooled instances made from it.
    /// </summary>
    public void DestoryResouceItme(ResouceItem? item, bool destroyCache = false)
    {
        if (item == null || item.RefCount > 0)
        {
            return;
        }
        if (!destroyCache)
        {
            m_NoRefrenceAssetMapList.InsertToHead(item);
            return;
        }
        if (!AssetDic.Remove(item.m_Crc))
        {
            return;
        }
        m_NoRefrenceAssetMapList.Remove(item);
        AssetBundleManager.Instance.ReleaseAsset(item);
        ObjectManager.Instance.ClearPoolObject(item.m_Crc);
        item.m_Obj = null;
    }

    /// <summary>
    /// Evicts the least recently released assets, 250 per pass, while the unreferenced list holds 500 or more. An
    /// entry that was referenced again since it was listed is taken out of the list instead of being destroyed
    /// (it is listed again when its count next falls to 0), so eviction always ends.
    /// </summary>
    public void WashOut()
    {
        while (m_NoRefrenceAssetMapList.Size() >= MAXCACHECOUNT)
        {
            for (var i = 0; i < MAXCACHECOUNT / 2; i++)
            {
                var item = m_NoRefrenceAssetMapList.Back();
                if (item == null)
                {
                    break;
                }
                if (item.RefCount > 0)
                {
                    m_NoRefrenceAssetMapList.Remove(item);
                    continue;
                }
                DestoryResouceItme(item, true);
            }
        }
    }

    /// <summary>
    /// Queues an asynchronous load for a script; <paramref name="dealFinish"/> receives the asset (null on failure)
    /// on the main thread, at once when the asset is cached. Requests for one key are merged.
    /// </summary>
    public void AsyncLoadResource(string path, OnAsyncObjFinish? dealFinish, LoadResPriority priority, bool isSprite = false,
        object? param1 = null, object? param2 = null, object? param3 = null, uint crc = 0)
    {
        if (crc == 0)
        {
            crc = Crc32Util.GetCrc32(path);
        }
        var cached = GetCacheResouceItem(crc, 1);
        if (cached != null)
        {
            dealFinish?.Invoke(path, cached.m_Obj, param1, param2, param3);
            return;
        }
        var request = FindOrQueueRequest(path, crc, priority, isSprite);
        var callBack = AsyncCallBackPool.Spawn(true)!;
        callBack.m_DealObjFinish = dealFinish;
        callBack.m_Param1 = param1;
        callBack.m_Param2 = param2;
        callBack.m_Param3 = param3;
        request.m_CallBackList.Add(callBack);
    }

    /// <summary>Queues an asynchronous load of the template of an instance record (never as a sprite on its own).</summary>
    public void AsyncLoadResource(string path, ResouceObj resObj, OnAsyncFinsih? dealfinish, LoadResPriority priority)
    {
        var cached = GetCacheResouceItem(resObj.m_Crc, 1);
        if (cached != null)
        {
            resObj.m_ResItem = cached;
            dealfinish?.Invoke(path, resObj, null, null, null);
            return;
        }
        var request = FindOrQueueRequest(path, resObj.m_Crc, priority, false);
        var callBack = AsyncCallBackPool.Spawn(true)!;
        callBack.m_DealFinish = dealfinish;
        callBack.m_ResObj = resObj;
        request.m_CallBackList.Add(callBack);
    }

    /// <summary>
    /// Withdraws the callbacks of <paramref name="res"/> from a request still waiting in its list; true when that
    /// left the request without callbacks and it was dropped.
    /// </summary>
    public bool CancleLoad(ResouceObj res)
    {
        if (!m_LoadingAssetDic.TryGetValue(res.m_Crc, out var request)
            || !m_LoadingAssetList[(int)request.m_Priority].Contains(request))
        {
            return false;
        }
        for (var i = request.m_CallBackList.Count - 1; i >= 0; i--)
        {
            var callBack = request.m_CallBackList[i];
            if (callBack.m_ResObj == res)
            {
                callBack.Reset();
                AsyncCallBackPool.Recycle(callBack);
                request.m_CallBackList.RemoveAt(i);
            }
        }
        if (request.m_CallBackList.Count > 0)
        {
            return false;
        }
        m_LoadingAssetList[(int)request.m_Priority].Remove(request);
        request.Reset();
        AsyncLoadResParamPool.Recycle(request);
        m_LoadingAssetDic.Remove(res.m_Crc);
        return true;
    }

    /// <summary>True while a request for the key waits in its list or is being loaded.</summary>
    public bool IsLoading(uint crc) => m_LoadingAssetDic.ContainsKey(crc);

    /// <summary>
    /// The loading routine: serves waiting requests highest priority first, one background load at a time, and
    /// yields to the next frame whenever 20 ms of work have passed since the last yield. A callback that throws is
    /// reported (<see cref="Engine.ReportException"/>, which logs it) and stops neither the routine nor the other callbacks.
    /// </summary>
    public IEnumerator AsyncLoadCor()
    {
        var lastYieldTime = NowTicks();
        while (true)
        {
            var haveYield = false;
            for (var i = 0; i < (int)LoadResPriority.RES_NUM; i++)
            {
                if (m_LoadingAssetList[(int)LoadResPriority.RES_HIGHT].Count > 0)
                {
                    i = (int)LoadResPriority.RES_HIGHT;
                }
                else if (m_LoadingAssetList[(int)LoadResPriority.RES_MIDDLE].Count > 0)
                {
                    i = (int)LoadResPriority.RES_MIDDLE;
                }
                var list = m_LoadingAssetList[i];
                if (list.Count == 0)
                {
                    continue;
                }
                var request = list[0];
                list.RemoveAt(0);

                EngineObject? asset = null;
                var item = AssetBundleManager.Instance.LoadResouceAssetBundle(request.m_Crc);
                if (item?.m_AssetBundle is { } bundle)
                {
                    var load = bundle.LoadAssetAsync(item.m_AssetName, request.m_Sprite ? typeof(Sprite) : null);
                    yield return load;
                    asset = load.IsDone ? load.Asset : null;
                    lastYieldTime = NowTicks();
                }
                if (item != null && asset == null)
                {
                    // Nothing will hold these bundles: give back the counts the failed load took.
                    AssetBundleManager.Instance.ReleaseAsset(item);
                }
                CacheResource(request.m_Path, ref item, request.m_Crc, asset, request.m_CallBackList.Count);
                FinishRequest(request, item, asset);

                if (NowTicks() - lastYieldTime > MAXLOADRESTIME)
                {
                    yield return null;
                    lastYieldTime = NowTicks();
                    haveYield = true;
                }
            }
            if (!haveYield || NowTicks() - lastYieldTime > MAXLOADRESTIME)
            {
                lastYieldTime = NowTicks();
                yield return null;
            }
        }
    }

    private void FinishRequest(AsyncLoadResParam request, ResouceItem? item, EngineObject? asset)
    {
        // Unlisted before the callbacks run, so that a callback asking for the same key again makes a new request
        // instead of joining the list being walked.
        m_LoadingAssetDic.Remove(request.m_Crc);
        foreach (var callBack in request.m_CallBackList)
        {
            try
            {
                if (callBack.m_DealFinish != null && callBack.m_ResObj != null)
                {
                    var resObj = callBack.m_ResObj;
                    resObj.m_ResItem = item;
                    callBack.m_DealFinish(request.m_Path, resObj, resObj.m_Param1, resObj.m_Param2, resObj.m_Param3);
                }
                callBack.m_DealObjFinish?.Invoke(request.m_Path, asset, callBack.m_Param1, callBack.m_Param2, callBack.m_Param3);
            }
            catch (Exception e)
            {
                Engine.ReportException(e);
            }
            callBack.Reset();
            AsyncCallBackPool.Recycle(callBack);
        }
        request.m_CallBackList.Clear();
        request.Reset();
        AsyncLoadResParamPool.Recycle(request);
    }

    private AsyncLoadResParam FindOrQueueRequest(string path, uint crc, LoadResPriority priority, bool isSprite)
    {
        if (m_LoadingAssetDic.TryGetValue(crc, out var request))
        {
            return request;
        }
        request = AsyncLoadResParamPool.Spawn(true)!;
        request.m_Crc = crc;
        request.m_Path = path;
        request.m_Priority = priority;
        request.m_Sprite = isSprite;
        m_LoadingAssetDic.Add(crc, request);
        m_LoadingAssetList[(int)priority].Add(request);
        return request;
    }

    private EngineObject? LoadAny(string path, Type? type)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        var crc = Crc32Util.GetCrc32(path);
        var cached = GetCacheResouceItem(crc, 1);
        if (cached != null)
        {
            return cached.m_Obj;
        }
        LoadFromBundle(path, crc, type, out var asset);
        return asset;
    }

    /// <summary>
    /// Loads the asset of a key from its bundle and caches it with one reference. Returns the configured record
    /// (also when the asset could not be loaded; then its bundle counts are given back) or null when the key is
    /// not configured.
    /// </summary>
    private ResouceItem? LoadFromBundle(string path, uint crc, Type? type, out EngineObject? asset)
    {
        asset = null;
        var item = AssetBundleManager.Instance.LoadResouceAssetBundle(crc);
        if (item?.m_AssetBundle is { } bundle)
        {
            asset = EngineObject.IsAlive(item.m_Obj) ? item.m_Obj : bundle.LoadAsset(item.m_AssetName, type);
        }
        if (item != null && asset == null)
        {
            AssetBundleManager.Instance.ReleaseAsset(item);
        }
        CacheResource(path, ref item, crc, asset, 1);
        return item;
    }

    private void Release(ResouceItem item, bool destoryObj)
    {
        item.RefCount--;
        DestoryResouceItme(item, destoryObj);
    }

    private static void DestroyInstance(SceneObject? instance)
    {
        if (EngineObject.IsAlive(instance))
        {
            SceneObject.Destroy(instance);
        }
    }

    /// <summary>Real time on the engine's clock, so that the loading budget follows the clock a test steps.</summary>
    private static long NowTicks() => Engine.Current.Clock.Elapsed.Ticks;
}

using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;

namespace Tidegrove.Shell.Resource;

/// <summary>
/// Reads the bundle configuration, loads bundles from the content folder (decrypting them in memory), counts the
/// loaded assets that hold each bundle and unloads a bundle when its count falls to zero. A plain singleton;
/// main thread only, and every operation runs to completion inside the call (also when the background-loading
/// routine calls it).
/// </summary>
public class AssetBundleManager : Singleton<AssetBundleManager>
{
    protected readonly Dictionary<uint, ResouceItem> m_ResouceItemDic = new();
    protected readonly Dictionary<uint, AssetBundleItem> m_AssetBundleItemDic = new();
    protected ClassObjectPool<AssetBundleItem>? m_AssetBundleItemPool;

    protected AssetBundle? m_ConfigAB;
    private Func<string, string> m_DownloadedBundlePath = _ => "";
    protected readonly string m_ABConfigABName = "assetbundleconfig";

    /// <summary>
    /// Hands over where downloaded bundles are: <paramref name="downloadedBundlePath"/> returns the path of the
    /// downloaded copy of a bundle of the current patch set, or "" when the "/Origin" copy is to be read. Until it is
    /// called every bundle is read from "/Origin". Also takes the bundle record pool from the object manager's
    /// registry. Called by the start-up step before the configuration is loaded. Main thread.
    /// </summary>
    public void Init(Func<string, string> downloadedBundlePath)
    {
        ArgumentNullException.ThrowIfNull(downloadedBundlePath);
        m_DownloadedBundlePath = downloadedBundlePath;
        TakePool();
    }

    /// <summary>The bundle record pool: taken at <see cref="Init"/>, or on first use when a test or tool uses the
    /// manager without the start-up step.</summary>
    private ClassObjectPool<AssetBundleItem> ItemPool => m_AssetBundleItemPool ?? TakePool();

    private ClassObjectPool<AssetBundleItem> TakePool() =>
        m_AssetBundleItemPool = ObjectManager.Instance.GetOrCreatClassPool<AssetBundleItem>(500);

    /// <summary>Folder of the shipped bundles once they are unpacked: the persistent data folder + "/Origin/".</summary>
    public string ABLoadPath => GameApplication.PersistentDataPath + "/Origin/";

    /// <summary>
    /// Replaces the configured records with those of the configuration bundle (a download of the current patch set
    /// wins over the shipped copy). Loaded bundles and their counts are kept. False when the configuration is
    /// missing or does not decode; the reason is logged.
    /// </summary>
    public bool LoadAssetBundleConfig()
    {
        m_ResouceItemDic.Clear();
        if (m_ConfigAB != null)
        {
            m_ConfigAB.Unload(true);
            m_ConfigAB = null;
        }
        var path = BundlePath(m_ABConfigABName);
        m_ConfigAB = AssetBundle.LoadFromMemory(AES.AESFileByteDecrypt(path, AES.AESKey));
        var text = m_ConfigAB?.LoadAsset<TextAsset>(m_ABConfigABName);
        if (text == null)
        {
            ConsoleLog.LogError("AssetBundleConfig is no exist!");
            return false;
        }
        AssetBundleConfig config;
        try
        {
            config = AssetBundleConfigReader.Read(text.Bytes);
        }
        catch (InvalidDataException e)
        {
            ConsoleLog.LogError("AssetBundleConfig can not be decoded: " + e.Message);
            return false;
        }
        foreach (var abBase in config.ABList)
        {
            var item = new ResouceItem
            {
                m_Crc = abBase.Crc,
                m_AssetName = abBase.AssetName,
                m_ABName = abBase.ABName,
                m_DependAssetBundle = abBase.ABDependce,
            };
            if (!m_ResouceItemDic.TryAdd(item.m_Crc, item))
            {
                ConsoleLog.LogError("重复的Crc 资源名:" + item.m_AssetName + " ab包名：" + item.m_ABName);
            }
        }
        return true;
    }

    /// <summary>
    /// Loads the bundle of the asset with key <paramref name="crc"/> and then every bundle it depends on, one count
    /// each (also when already loaded); null when the key is not configured. Pair it with one <see cref="ReleaseAsset"/>.
    /// </summary>
    public ResouceItem? LoadResouceAssetBundle(uint crc)
    {
        if (!m_ResouceItemDic.TryGetValue(crc, out var item))
        {
            ConsoleLog.LogError(string.Format("LoadResourceAssetBundle error: can not find crc {0} in AssetBundleConfig", crc));
            return null;
        }
        item.m_AssetBundle = LoadAssetBundle(item.m_ABName);
        foreach (var dependency in item.m_DependAssetBundle)
        {
            LoadAssetBundle(dependency);
        }
        return item;
    }

    /// <summary>Gives back the counts of one <see cref="LoadResouceAssetBundle"/>: the dependencies in order, then the bundle.</summary>
    public void ReleaseAsset(ResouceItem? item)
    {
        if (item == null)
        {
            return;
        }
        foreach (var dependency in item.m_DependAssetBundle)
        {
            UnLoadAssetBundle(dependency);
        }
        UnLoadAssetBundle(item.m_ABName);
    }

    /// <summary>
    /// Takes one count of a bundle, loading and decrypting its file on the first. A bundle that fails to load stays
    /// recorded without a bundle, so its file is not read again during the run.
    /// </summary>
    public AssetBundle? LoadAssetBundle(string name)
    {
        var crc = Crc32Util.GetCrc32(name);
        if (m_AssetBundleItemDic.TryGetValue(crc, out var loaded))
        {
            loaded.RefCount++;
            return loaded.assetBundle;
        }
        var path = BundlePath(name);
        var bundle = AssetBundle.LoadFromMemory(AES.AESFileByteDecrypt(path, AES.AESKey));
        if (bundle == null)
        {
            ConsoleLog.LogError("Load AssetBundle Error:" + path);
        }
        var item = ItemPool.Spawn(true)!;
        item.assetBundle = bundle;
        item.RefCount = 1;
        m_AssetBundleItemDic.Add(crc, item);
        return bundle;
    }

    /// <summary>Drops one count of a bundle; at zero the bundle is unloaded with every asset loaded from it.</summary>
    public void UnLoadAssetBundle(string name)
    {
        var crc = Crc32Util.GetCrc32(name);
        if (!m_AssetBundleItemDic.TryGetValue(crc, out var item))
        {
            return;
        }
        item.RefCount--;
        if (item.RefCount > 0 || item.assetBundle == null)
        {
            return;
        }
        item.assetBundle.Unload(true);
        item.Rest();
        ItemPool.Recycle(item);
        m_AssetBundleItemDic.Remove(crc);
    }

    /// <summary>The configured record of a key, or null; loads nothing.</summary>
    public ResouceItem? FindResourceItme(uint crc) => m_ResouceItemDic.GetValueOrDefault(crc);

    /// <summary>The load count of a bundle, or null when it is not recorded (for diagnostics and tests).</summary>
    public int? BundleRefCount(string name) =>
        m_AssetBundleItemDic.TryGetValue(Crc32Util.GetCrc32(name), out var item) ? item.RefCount : null;

    private string BundlePath(string name)
    {
        var downloaded = m_DownloadedBundlePath(name);
        return string.IsNullOrEmpty(downloaded) ? ABLoadPath + name : downloaded;
    }
}

using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;

namespace Tidegrove.Shell.Resource;

/// <summary>
/// One configured asset: the bundle configuration creates it, and the same record becomes the asset's cache entry
/// (loaded asset, reference count) once it is loaded. Main thread only.
/// </summary>
public class ResouceItem
{
    public uint m_Crc;
    public string m_AssetName = "";
    public string m_ABName = "";
    public List<string> m_DependAssetBundle = [];
    public AssetBundle? m_AssetBundle;

    /// <summary>The loaded asset (a text asset, texture, sprite or scene-object template).</summary>
    public EngineObject? m_Obj;

    /// <summary>The engine's instance identifier of <see cref="m_Obj"/>; release by object finds the record by it.</summary>
    public int m_Guid;

    /// <summary>Whether a full cache clear may drop this asset; preloaded assets are kept.</summary>
    public bool m_Clear = true;

    protected int m_RefCount;

    /// <summary>References held by users of the asset. A negative value is stored as it is and logged.</summary>
    public int RefCount
    {
        get => m_RefCount;
        set
        {
            m_RefCount = value;
            if (m_RefCount < 0)
            {
                ConsoleLog.LogError("refcount < 0" + m_RefCount + " ," + (m_Obj != null ? m_Obj.Name : "name is null"));
            }
        }
    }
}

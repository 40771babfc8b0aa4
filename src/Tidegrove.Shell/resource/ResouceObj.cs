using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.Resource;

/// <summary>One scene-object instance made by <see cref="ObjectManager"/>; pooled. Main thread only.</summary>
public class ResouceObj
{
    /// <summary>Key of the template asset.</summary>
    public uint m_Crc;

    /// <summary>Cache record of the template.</summary>
    public ResouceItem? m_ResItem;

    /// <summary>The instance.</summary>
    public SceneObject? m_CloneObj;

    /// <summary>Whether cache clears may destroy the instance while it is pooled.</summary>
    public bool m_bClear = true;

    /// <summary>Identifier of the asynchronous request that made it.</summary>
    public long m_Guid;

    /// <summary>True while the instance is parked in the pool.</summary>
    public bool m_Already;

    /// <summary>Attach to the scene root when the asynchronous load completes.</summary>
    public bool m_SetSceneParent;

    public OnAsyncObjFinish? m_DealFinish;
    public object? m_Param1;
    public object? m_Param2;
    public object? m_Param3;

    /// <summary>The layout snapshot found on the instance's root when it was made.</summary>
    public OfflineData? m_OfflineData;

    public void Reset()
    {
        m_Crc = 0;
        m_ResItem = null;
        m_CloneObj = null;
        m_bClear = true;
        m_Guid = 0;
        m_Already = false;
        m_SetSceneParent = false;
        m_DealFinish = null;
        m_Param1 = null;
        m_Param2 = null;
        m_Param3 = null;
        m_OfflineData = null;
    }
}

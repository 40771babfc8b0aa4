namespace Tidegrove.Shell.Resource;

/// <summary>One queued asynchronous load of a key, with everyone waiting for it; pooled.</summary>
public class AsyncLoadResParam
{
    public readonly List<AsyncCallBack> m_CallBackList = [];
    public uint m_Crc;
    public string m_Path = "";
    public bool m_Sprite;
    public LoadResPriority m_Priority = LoadResPriority.RES_SLOW;

    public void Reset()
    {
        m_CallBackList.Clear();
        m_Crc = 0;
        m_Path = "";
        m_Sprite = false;
        m_Priority = LoadResPriority.RES_SLOW;
    }
}

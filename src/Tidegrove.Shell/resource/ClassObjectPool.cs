namespace Tidegrove.Shell.Resource;

/// <summary>
/// A stack of idle objects of one class, filled at construction so that early loading allocates no bookkeeping
/// objects. Objects come back last in, first out. Main thread only: nothing here is locked.
/// </summary>
public class ClassObjectPool<T> where T : class, new()
{
    protected readonly Stack<T> m_Pool = new();

    /// <summary>Most idle objects kept; 0 or less keeps every recycled object.</summary>
    protected readonly int m_MaxCount;

    public ClassObjectPool(int maxcount)
    {
        m_MaxCount = maxcount;
        for (var i = 0; i < maxcount; i++)
        {
            m_Pool.Push(new T());
        }
    }

    /// <summary>Number of idle objects waiting in the pool.</summary>
    public int IdleCount => m_Pool.Count;

    /// <summary>Most idle objects kept; 0 or less means no limit.</summary>
    public int MaxCount => m_MaxCount;

    /// <summary>The most recently recycled object; a new one when the pool is empty and asked to, otherwise null.</summary>
    public T? Spawn(bool creatIfPoolEmpty)
    {
        if (m_Pool.Count > 0)
        {
            return m_Pool.Pop();
        }
        return creatIfPoolEmpty ? new T() : null;
    }

    /// <summary>
    /// Keeps <paramref name="obj"/> for a later <see cref="Spawn"/>; false (and the object left to the collector)
    /// for null or when the pool already holds its maximum. The caller resets the object's fields itself.
    /// </summary>
    public bool Recycle(T? obj)
    {
        if (obj == null)
        {
            return false;
        }
        if (m_MaxCount > 0 && m_Pool.Count >= m_MaxCount)
        {
            return false;
        }
        m_Pool.Push(obj);
        return true;
    }
}

using Tidegrove.Platform.Logging;

namespace Tidegrove.Shell.Util;

/// <summary>
/// A pool of reusable elements, safe to use from several threads: getting, releasing, clearing and counting take
/// the lock of the idle queue, and the get and release actions run while it is held. Idle elements are handed
/// out oldest first.
/// </summary>
public abstract class PoolBase<T>
    where T : class
{
    private readonly Queue<T> m_Pool;
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;
    private readonly int m_Limit;

    /// <param name="actionOnGet">Run on every element handed out.</param>
    /// <param name="actionOnRelease">Run on every element taken back into the queue.</param>
    /// <param name="limit">Most idle elements kept; 0 or less keeps any number.</param>
    protected PoolBase(Action<T>? actionOnGet, Action<T>? actionOnRelease, int limit)
    {
        m_Pool = new Queue<T>();
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
        m_Limit = limit;
    }

    /// <summary>Elements made by the pool and not dropped since.</summary>
    public int countAll { get; private set; }

    /// <summary>Elements handed out and not yet released.</summary>
    public int countActive => countAll - countInactive;

    /// <summary>Idle elements waiting in the queue.</summary>
    public int countInactive
    {
        get
        {
            lock (m_Pool)
            {
                return m_Pool.Count;
            }
        }
    }

    /// <summary>Makes a fresh element when the queue is empty.</summary>
    protected abstract T New();

    /// <summary>The oldest idle element, or a new one; the get action runs on it.</summary>
    public T Get()
    {
        lock (m_Pool)
        {
            T element;
            if (m_Pool.Count > 0)
            {
                element = m_Pool.Dequeue();
            }
            else
            {
                element = New();
                countAll++;
            }
            m_ActionOnGet?.Invoke(element);
            return element;
        }
    }

    /// <summary>
    /// Takes an element back: dropped when the queue already holds the limit, refused with an error when it is
    /// already in the queue (a second copy would be handed out to two users), otherwise released and queued.
    /// </summary>
    public void Release(T? element)
    {
        if (element is null)
        {
            ConsoleLog.LogWarning("Trying to release a null value");
            return;
        }
        lock (m_Pool)
        {
            if (m_Limit > 0 && m_Pool.Count >= m_Limit)
            {
                countAll--;
                return;
            }
            if (IsQueued(element))
            {
                ConsoleLog.LogError(string.Format("Internal error. Trying to destroy {0} that is already released to pool.", element));
                return;
            }
            m_ActionOnRelease?.Invoke(element);
            m_Pool.Enqueue(element);
        }
    }

    /// <summary>Forgets every idle element and starts counting from 0.</summary>
    public void Clear()
    {
        lock (m_Pool)
        {
            m_Pool.Clear();
            countAll = 0;
        }
    }

    public override string ToString() => string.Format("<{0}>: {1}/{2}", typeof(T).Name, countActive, countAll);

    private bool IsQueued(T element)
    {
        foreach (var queued in m_Pool)
        {
            if (ReferenceEquals(queued, element))
            {
                return true;
            }
        }
        return false;
    }
}

namespace Tidegrove.Shell.Resource;

/// <summary>
/// A linked list indexed by item: constant-time insertion at the head, removal and refresh by item, and access
/// to the least recently inserted item at the tail. The resource cache keeps its unreferenced assets in one.
/// Items are compared by their default equality (identity for reference types). Main thread only; dispose a
/// list that is dropped so that its nodes go back to the shared pool (a finalizer would touch the pool from the
/// finalizer thread).
/// </summary>
public class CMapList<T> : IDisposable where T : class
{
    protected readonly DoubleLinedList<T> m_DLink = new();
    protected readonly Dictionary<T, DoubleLinkedListNode<T>> m_FindMap = new();

    /// <summary>The underlying order, head = most recently inserted or refreshed.</summary>
    public DoubleLinedList<T> Link => m_DLink;

    /// <summary>Puts the item at the head, moving it there when it is already listed.</summary>
    public void InsertToHead(T t)
    {
        if (m_FindMap.TryGetValue(t, out var node) && node != null)
        {
            m_DLink.MoveToHead(node);
            return;
        }
        m_DLink.AddToHeader(t);
        m_FindMap[t] = m_DLink.Head!;
    }

    public void Remove(T t)
    {
        if (!m_FindMap.TryGetValue(t, out var node) || node == null)
        {
            return;
        }
        m_DLink.RemoveNode(node);
        m_FindMap.Remove(t);
    }

    /// <summary>Removes the least recently inserted item, if any.</summary>
    public void Pop()
    {
        if (m_DLink.Tail?.t is { } last)
        {
            Remove(last);
        }
    }

    /// <summary>The least recently inserted item, or null when empty.</summary>
    public T? Back() => m_DLink.Tail?.t;

    public int Size() => m_FindMap.Count;

    public bool Find(T t) => m_FindMap.TryGetValue(t, out var node) && node != null;

    /// <summary>Moves a listed item to the head; false when it is not listed.</summary>
    public bool Reflesh(T t)
    {
        if (!m_FindMap.TryGetValue(t, out var node) || node == null)
        {
            return false;
        }
        m_DLink.MoveToHead(node);
        return true;
    }

    /// <summary>Gives every node back to the shared pool; the list stays usable.</summary>
    public void Dispose()
    {
        Clear();
    }

    public void Clear()
    {
        while (m_DLink.Tail?.t is { } last)
        {
            Remove(last);
        }
    }
}

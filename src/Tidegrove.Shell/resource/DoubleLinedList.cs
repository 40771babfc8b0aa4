namespace Tidegrove.Shell.Resource;

/// <summary>
/// A doubly linked list whose nodes come from the pool that <see cref="ObjectManager.GetOrCreatClassPool{T}"/>
/// shares between all lists of one item class. Main thread only.
/// </summary>
public class DoubleLinedList<T> where T : class
{
    public DoubleLinkedListNode<T>? Head;
    public DoubleLinkedListNode<T>? Tail;

    /// <summary>Taken from the registry on the first node a list needs, not at construction, so that a list can be a
    /// field of a manager without making the object manager exist first.</summary>
    protected ClassObjectPool<DoubleLinkedListNode<T>>? m_DoubleLinkNodePool;

    protected int m_Count;

    /// <summary>Nodes added minus nodes removed.</summary>
    public int Count => m_Count;

    /// <summary>The shared node pool, for callers that check where removed nodes went.</summary>
    public ClassObjectPool<DoubleLinkedListNode<T>> NodePool =>
        m_DoubleLinkNodePool ??= ObjectManager.Instance.GetOrCreatClassPool<DoubleLinkedListNode<T>>(500);

    public DoubleLinkedListNode<T> AddToHeader(T t) => AddToHeader(NewNode(t))!;

    public DoubleLinkedListNode<T> AddToTail(T t) => AddToTail(NewNode(t))!;

    /// <summary>Links an unlinked node in front of the head; null yields null.</summary>
    public DoubleLinkedListNode<T>? AddToHeader(DoubleLinkedListNode<T>? pNode)
    {
        if (pNode == null)
        {
            return null;
        }
        pNode.prev = null;
        if (Head != null)
        {
            pNode.next = Head;
            Head.prev = pNode;
        }
        else
        {
            Tail = pNode;
        }
        Head = pNode;
        m_Count++;
        return pNode;
    }

    /// <summary>Links an unlinked node after the tail; null yields null.</summary>
    public DoubleLinkedListNode<T>? AddToTail(DoubleLinkedListNode<T>? pNode)
    {
        if (pNode == null)
        {
            return null;
        }
        pNode.next = null;
        if (Tail != null)
        {
            pNode.prev = Tail;
            Tail.next = pNode;
            Tail = pNode;
        }
        else
        {
            Head = pNode;
            Tail = pNode;
        }
        m_Count++;
        return pNode;
    }

    /// <summary>Unlinks the node, clears it and gives it back to the shared pool. The node must belong to this list.</summary>
    public void RemoveNode(DoubleLinkedListNode<T>? pNode)
    {
        if (pNode == null)
        {
            return;
        }
        Unlink(pNode);
        pNode.t = null;
        NodePool.Recycle(pNode);
        m_Count--;
    }

    /// <summary>Takes a linked node out of the chain, mending its neighbours and the ends; the node keeps its value.</summary>
    private void Unlink(DoubleLinkedListNode<T> pNode)
    {
        if (pNode == Head)
        {
            Head = pNode.next;
        }
        if (pNode == Tail)
        {
            Tail = pNode.prev;
        }
        if (pNode.prev != null)
        {
            pNode.prev.next = pNode.next;
        }
        if (pNode.next != null)
        {
            pNode.next.prev = pNode.prev;
        }
        pNode.prev = null;
        pNode.next = null;
    }

    /// <summary>Moves a linked node to the head; the head itself and unlinked nodes stay where they are.</summary>
    public void MoveToHead(DoubleLinkedListNode<T>? pNode)
    {
        if (pNode == null || pNode == Head)
        {
            return;
        }
        if (pNode.prev == null && pNode.next == null)
        {
            return;
        }
        Unlink(pNode);
        pNode.next = Head;
        Head!.prev = pNode;
        Head = pNode;
        Tail ??= pNode;
    }

    private DoubleLinkedListNode<T> NewNode(T t)
    {
        var node = NodePool.Spawn(true)!;
        node.prev = null;
        node.next = null;
        node.t = t;
        return node;
    }
}

namespace Tidegrove.Platform.Loop;

/// <summary>
/// An ordered list iterated once per frame. Removal empties the slot at once (the item stops being
/// visited even mid-iteration); holes are closed at the start of the next iteration, and items added
/// during an iteration lie past the count it captured, so they are first visited next frame.
/// Each item remembers its slot through <c>setSlot</c>, so removal is O(1). Main thread.
/// </summary>
internal sealed class SlotList<T>
    where T : class
{
    private readonly Action<T, int> m_SetSlot;
    private T?[] m_Items = new T?[16];
    private int m_Count;
    private int m_Holes;

    public SlotList(Action<T, int> setSlot) => m_SetSlot = setSlot;

    public int Count => m_Count - m_Holes;

    public void Add(T item)
    {
        if (m_Count == m_Items.Length)
        {
            // Never compact here: an iteration in progress relies on slots below its count staying put.
            Array.Resize(ref m_Items, m_Items.Length * 2);
        }

        m_SetSlot(item, m_Count);
        m_Items[m_Count++] = item;
    }

    public void RemoveAt(int slot)
    {
        var item = m_Items[slot];
        if (item is null)
        {
            return;
        }

        m_Items[slot] = null;
        m_SetSlot(item, -1);
        m_Holes++;
    }

    /// <summary>Closes holes and returns the number of slots this iteration visits.</summary>
    public int BeginIteration()
    {
        if (m_Holes > 0)
        {
            Compact();
        }

        return m_Count;
    }

    /// <summary>The item in a slot, or null when it was removed.</summary>
    public T? this[int slot] => m_Items[slot];

    public void Clear()
    {
        for (var i = 0; i < m_Count; i++)
        {
            if (m_Items[i] is { } item)
            {
                m_SetSlot(item, -1);
            }
        }

        Array.Clear(m_Items, 0, m_Count);
        m_Count = 0;
        m_Holes = 0;
    }

    /// <summary>Fills <paramref name="into"/> with the live items in order.</summary>
    public void CopyTo(List<T> into)
    {
        for (var i = 0; i < m_Count; i++)
        {
            if (m_Items[i] is { } item)
            {
                into.Add(item);
            }
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < m_Count; read++)
        {
            var item = m_Items[read];
            if (item is null)
            {
                continue;
            }

            if (write != read)
            {
                m_Items[write] = item;
                m_SetSlot(item, write);
            }

            write++;
        }

        Array.Clear(m_Items, write, m_Count - write);
        m_Count = write;
        m_Holes = 0;
    }
}

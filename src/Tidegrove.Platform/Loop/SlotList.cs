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
    private readonly Action<T, int> setSlot;
    private T?[] items = new T?[16];
    private int count;
    private int holes;

    public SlotList(Action<T, int> setSlot) => this.setSlot = setSlot;

    public int Count => count - holes;

    public void Add(T item)
    {
        if (count == items.Length)
        {
            // Never compact here: an iteration in progress relies on slots below its count staying put.
            Array.Resize(ref items, items.Length * 2);
        }

        setSlot(item, count);
        items[count++] = item;
    }

    public void RemoveAt(int slot)
    {
        var item = items[slot];
        if (item is null)
        {
            return;
        }

        items[slot] = null;
        setSlot(item, -1);
        holes++;
    }

    /// <summary>Closes holes and returns the number of slots this iteration visits.</summary>
    public int BeginIteration()
    {
        if (holes > 0)
        {
            Compact();
        }

        return count;
    }

    /// <summary>The item in a slot, or null when it was removed.</summary>
    public T? this[int slot] => items[slot];

    public void Clear()
    {
        for (var i = 0; i < count; i++)
        {
            if (items[i] is { } item)
            {
                setSlot(item, -1);
            }
        }

        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }

    /// <summary>Fills <paramref name="into"/> with the live items in order.</summary>
    public void CopyTo(List<T> into)
    {
        for (var i = 0; i < count; i++)
        {
            if (items[i] is { } item)
            {
                into.Add(item);
            }
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var item = items[read];
            if (item is null)
            {
                continue;
            }

            if (write != read)
            {
                items[write] = item;
                setSlot(item, write);
            }

            write++;
        }

        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}

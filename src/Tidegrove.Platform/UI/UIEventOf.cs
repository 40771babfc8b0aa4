namespace Tidegrove.Platform.UI;

/// <summary>A list of listeners taking one value (a slider's new value, an input field's text); as <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> m_Listeners = [];
    private Action<T>[] m_Snapshot = [];
    private int m_Depth;

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener) => m_Listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => m_Listeners.Remove(listener);

    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke(T value)
    {
        // A listener may invoke the same event again: only the outermost call reuses the snapshot array.
        var count = m_Listeners.Count;
        var snapshot = m_Depth == 0 ? m_Snapshot : new Action<T>[count];
        if (snapshot.Length < count)
        {
            snapshot = m_Snapshot = new Action<T>[count];
        }
        m_Listeners.CopyTo(snapshot);
        m_Depth++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var listener = snapshot[i];
                snapshot[i] = null!;
                ListenerGuard.Run(listener, value);
            }
        }
        finally
        {
            m_Depth--;
        }
    }
}

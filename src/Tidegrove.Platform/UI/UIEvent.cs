namespace Tidegrove.Platform.UI;

/// <summary>
/// A list of parameterless listeners of a widget (a button's click). Invoking calls the listeners present when
/// the call began, in the order they were added; a listener that throws is logged and the others still run.
/// Main thread only.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> m_Listeners = [];
    private Action[] m_Snapshot = [];
    private int m_Depth;

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener) => m_Listeners.Add(listener);

    public void RemoveListener(Action listener) => m_Listeners.Remove(listener);

    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke()
    {
        // A listener may invoke the same event again: only the outermost call reuses the snapshot array.
        var count = m_Listeners.Count;
        var snapshot = m_Depth == 0 ? m_Snapshot : new Action[count];
        if (snapshot.Length < count)
        {
            snapshot = m_Snapshot = new Action[count];
        }
        m_Listeners.CopyTo(snapshot);
        m_Depth++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var listener = snapshot[i];
                snapshot[i] = null!;
                ListenerGuard.Run(listener);
            }
        }
        finally
        {
            m_Depth--;
        }
    }
}

namespace Tidegrove.Tests.Shared;

/// <summary>
/// Holds the work queued to it until <see cref="Release"/>, then runs it on the thread pool (and anything queued
/// later at once), so that a test can observe background work that is still in flight.
/// </summary>
public sealed class HeldScheduler : TaskScheduler
{
    private readonly Lock m_Gate = new();
    private readonly List<Task> m_Held = [];
    private bool m_Released;

    /// <summary>How many tasks are waiting for <see cref="Release"/>.</summary>
    public int HeldCount
    {
        get
        {
            lock (m_Gate)
            {
                return m_Held.Count;
            }
        }
    }

    /// <summary>Lets the held work run, and all work queued from now on.</summary>
    public void Release()
    {
        Task[] held;
        lock (m_Gate)
        {
            m_Released = true;
            held = [.. m_Held];
            m_Held.Clear();
        }
        foreach (var task in held)
        {
            Run(task);
        }
    }

    protected override void QueueTask(Task task)
    {
        lock (m_Gate)
        {
            if (!m_Released)
            {
                m_Held.Add(task);
                return;
            }
        }
        Run(task);
    }

    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    protected override IEnumerable<Task> GetScheduledTasks()
    {
        lock (m_Gate)
        {
            return [.. m_Held];
        }
    }

    private void Run(Task task) => ThreadPool.UnsafeQueueUserWorkItem(t => TryExecuteTask(t), task, preferLocal: false);
}

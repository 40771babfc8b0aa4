using System.Collections;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Routines;

/// <summary>
/// A running routine: stop it, or yield it from another routine to wait for it to finish.
/// A finished or stopped routine drops its enumerators, so it keeps nothing alive. Main thread.
/// </summary>
public sealed class RoutineHandle : IAsyncOperation
{
    private readonly List<IEnumerator> m_Stack = new(2);

    internal RoutineHandle(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        m_Stack.Add(root);
    }

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour? Owner { get; private set; }

    /// <summary>True once the routine has finished, been stopped, or failed.</summary>
    public bool IsDone { get; private set; }

    internal int Slot = -1;
    internal RoutineWaitKind WaitKind;
    internal int YieldFrame;
    internal double Deadline;
    internal Func<bool>? Condition;
    internal IAsyncOperation? Operation;
    internal RoutineScheduler? Scheduler;

    /// <summary>True while one of the routine's enumerators is inside MoveNext; disposal then waits until it returns.</summary>
    internal bool Running;

    internal List<IEnumerator> Stack => m_Stack;

    /// <summary>Stops the routine; it does not resume again. Safe to call from inside the routine itself.</summary>
    public void Stop()
    {
        if (!IsDone)
        {
            Finish();
        }
    }

    internal void Finish()
    {
        IsDone = true;
        Scheduler?.Remove(this);
        Scheduler = null;
        ClearWait();
        if (!Running)
        {
            DisposeStack();
        }

        Owner?.Routines?.Remove(this);
        Owner = null;
    }

    internal void DisposeStack()
    {
        for (var i = m_Stack.Count - 1; i >= 0; i--)
        {
            (m_Stack[i] as IDisposable)?.Dispose();
        }

        m_Stack.Clear();
    }

    internal void ClearWait()
    {
        WaitKind = RoutineWaitKind.NextFrame;
        Condition = null;
        Operation = null;
    }
}

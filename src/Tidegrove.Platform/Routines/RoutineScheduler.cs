/*
 * Runs each routine as a stack of enumerators, the innermost on top. Start lists a handle and
 * advances it at once; ResumeAll later advances the listed handles whose wait is over. Advance
 * steps the top enumerator, with nested ones pushed and ended ones popped, until Suspend records a
 * wait in the handle or the stack is empty. An exception from a step or a wait condition is
 * reported and ends that routine alone. Routines end through the handle's Finish, which calls back
 * into Remove.
 */
using System.Collections;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Routines;

/// <summary>The engine's running routines, resumed once per frame after the updates. Main thread.</summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// The callback stores the slot in the handle, which lets Remove find the entry without a
    /// search.
    /// </summary>
    private readonly SlotList<RoutineHandle> m_Running = new(static (r, slot) => r.Slot = slot);

    public int Count => m_Running.Count;

    /// <summary>
    /// The handle is linked and listed before its first step, because that step may already finish
    /// it and Finish needs the scheduler to take it off the list.
    /// </summary>
    public void Start(RoutineHandle handle)
    {
        handle.Scheduler = this;
        m_Running.Add(handle);
        Advance(handle);
    }

    public void Remove(RoutineHandle handle)
    {
        // A handle starts with slot -1, meaning it is not listed.
        if (handle.Slot >= 0)
        {
            m_Running.RemoveAt(handle.Slot);
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next frame.</summary>
    public void ResumeAll()
    {
        var count = m_Running.BeginIteration();
        var frame = GameTime.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var handle = m_Running[i];
            // A routine that already yielded in this frame waits for the next: one started in
            // frame 7's updates has YieldFrame 7 and resumes in frame 8 at the earliest.
            if (handle is null || handle.YieldFrame == frame)
            {
                continue;
            }

            // Only the object's active state and the owner's destruction count here; a merely
            // disabled behaviour keeps its routines.
            if (handle.Owner is not { IsDestroyed: false, Owner.ActiveInHierarchy: true })
            {
                handle.Finish();
                continue;
            }

            bool ready;
            // A wait condition is caller code and may throw; catching it here lets the remaining
            // routines resume.
            try
            {
                ready = IsReady(handle);
            }
            catch (Exception e)
            {
                Engine.ReportException(e);
                handle.Finish();
                continue;
            }

            if (ready)
            {
                Advance(handle);
            }
        }
    }

    public void StopAll()
    {
        // Finish removes handles from the running list, so the loop walks a copy.
        var all = new List<RoutineHandle>(m_Running.Count);
        m_Running.CopyTo(all);
        foreach (var handle in all)
        {
            handle.Finish();
        }

        m_Running.Clear();
    }

    /// <summary>
    /// Suspend sets Condition or Operation together with the matching kind, which is what the
    /// null-forgiving reads rely on.
    /// </summary>
    private static bool IsReady(RoutineHandle handle) => handle.WaitKind switch
    {
        RoutineWaitKind.NextFrame => true,
        RoutineWaitKind.GameTime => GameTime.TimeAsDouble >= handle.Deadline,
        RoutineWaitKind.RealTime => GameTime.RealtimeSinceStartupAsDouble >= handle.Deadline,
        RoutineWaitKind.Until => handle.Condition!(),
        RoutineWaitKind.While => !handle.Condition!(),
        RoutineWaitKind.Operation => handle.Operation!.IsDone,
        _ => true,
    };

    /// <summary>Runs the routine until it yields something that is not yet satisfied, or ends.</summary>
    private static void Advance(RoutineHandle handle)
    {
        handle.ClearWait();
        var stack = handle.Stack;
        // Looping lets a nested enumerator's first step, or a wait that is already satisfied, go
        // on within the same frame.
        while (!handle.IsDone)
        {
            var top = stack[^1];
            bool moved;
            // While this is set, a Stop from inside the step marks the handle done but leaves the
            // enumerators undisposed.
            handle.Running = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                handle.Running = false;
                Engine.ReportException(e);
                handle.Finish();
                handle.DisposeStack();
                return;
            }

            handle.Running = false;
            // The routine was stopped during its own step, so the disposal that Finish put off
            // happens now.
            if (handle.IsDone)
            {
                handle.DisposeStack();
                return;
            }

            if (!moved)
            {
                // Popped before disposal so that a later DisposeStack does not dispose it again.
                // The enumerator below then continues in the same frame.
                stack.RemoveAt(stack.Count - 1);
                (top as IDisposable)?.Dispose();
                if (stack.Count == 0)
                {
                    handle.Finish();
                    return;
                }

                continue;
            }

            bool suspended;
            try
            {
                suspended = Suspend(handle, top.Current);
            }
            catch (Exception e)
            {
                Engine.ReportException(e);
                handle.Finish();
                return;
            }

            if (suspended)
            {
                handle.YieldFrame = GameTime.FrameCount;
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; false when the yielded value lets it go on at once.</summary>
    private static bool Suspend(RoutineHandle handle, object? yielded)
    {
        // Case order matters: an object that is both an enumerator and an operation runs nested.
        switch (yielded)
        {
            case null:
                handle.WaitKind = RoutineWaitKind.NextFrame;
                return true;
            case IEnumerator nested:
                handle.Stack.Add(nested);
                return false;
            case WaitSeconds wait:
                handle.WaitKind = RoutineWaitKind.GameTime;
                // An absolute time: yielding 1.5 seconds at 10.0 gives 11.5, and the first pass at
                // or after that resumes the routine.
                handle.Deadline = GameTime.TimeAsDouble + wait.Seconds;
                return true;
            case WaitSecondsRealtime wait:
                handle.WaitKind = RoutineWaitKind.RealTime;
                handle.Deadline = GameTime.RealtimeSinceStartupAsDouble + wait.Seconds;
                return true;
            case WaitUntil wait:
                if (wait.Condition())
                {
                    return false;
                }

                handle.WaitKind = RoutineWaitKind.Until;
                handle.Condition = wait.Condition;
                return true;
            case WaitWhile wait:
                if (!wait.Condition())
                {
                    return false;
                }

                handle.WaitKind = RoutineWaitKind.While;
                handle.Condition = wait.Condition;
                return true;
            // Covers another routine's handle too, which is also done when that routine was
            // stopped or failed.
            case IAsyncOperation operation:
                if (operation.IsDone)
                {
                    return false;
                }

                handle.WaitKind = RoutineWaitKind.Operation;
                handle.Operation = operation;
                return true;
            // Any other yielded value, such as a number, waits one frame like null.
            default:
                handle.WaitKind = RoutineWaitKind.NextFrame;
                return true;
        }
    }
}

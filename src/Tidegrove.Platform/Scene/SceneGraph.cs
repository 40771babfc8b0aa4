/*
 * Keeps the scene's root nodes and drives behaviours through their lifecycle and per-frame hooks.
 * Activate runs Awake once and hands over to Refresh, which registers or unregisters the behaviour
 * and calls OnEnable or OnDisable. An enabled behaviour first waits in the pending-start list;
 * RunStarts moves it to the frame lists that the other Run methods walk. Slot numbers stored on
 * the behaviour tie it to those lists, and a negative slot is read as absent. Exceptions from the
 * hooks called here are reported, so one failing behaviour does not stop the rest.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Routines;

namespace Tidegrove.Platform.Scene;

/// <summary>
/// The one scene of an engine: its root objects, the per-frame dispatch lists, routines and the
/// end-of-frame destroy queue. All lifecycle transitions go through <see cref="Refresh"/>, which
/// compares what a behaviour should be with what it is, so re-entrant changes from inside hooks settle
/// correctly. Main thread.
/// </summary>
internal sealed class SceneGraph
{
    /// <summary>
    /// The callback stores the slot on the behaviour itself, so removal needs no search and
    /// membership is a test for slot &gt;= 0. Each list needs its own slot field, since one
    /// behaviour can be in several lists at once.
    /// </summary>
    private readonly SlotList<Behaviour> m_PendingStart = new(static (b, slot) => b.StartSlot = slot);
    private readonly SlotList<Behaviour> m_Updates = new(static (b, slot) => b.UpdateSlot = slot);
    private readonly SlotList<Behaviour> m_LateUpdates = new(static (b, slot) => b.LateUpdateSlot = slot);
    private readonly SlotList<Behaviour> m_FixedUpdates = new(static (b, slot) => b.FixedUpdateSlot = slot);
    private readonly List<EngineObject> m_DestroyQueue = [];

    /// <summary>
    /// Parentless scene objects are appended here by their constructor. The order matters: Find
    /// returns the first match in it, and CollectEnabledBehaviours follows it.
    /// </summary>
    public List<TransformNode> Roots { get; } = [];

    public RoutineScheduler Routines { get; } = new();

    public int UpdateCount => m_Updates.Count;

    /// <summary>Calls Awake if due, then brings the enabled state in line. Used when a behaviour lands on an active object.</summary>
    public void Activate(Behaviour behaviour)
    {
        if (!behaviour.Awoken)
        {
            // Set before the call so that a nested Activate from inside Awake cannot run Awake
            // again. It stays set if Awake throws, and the behaviour still goes on to Refresh.
            behaviour.Awoken = true;
            try
            {
                behaviour.InvokeAwake();
            }
            catch (Exception e)
            {
                Engine.ReportException(e);
            }
        }

        Refresh(behaviour);
    }

    /// <summary>Calls OnEnable or OnDisable when the behaviour's desired state differs from its current one.</summary>
    public void Refresh(Behaviour behaviour)
    {
        var owner = behaviour.Owner;
        // Destroying or removing something works through this test: the caller first sets
        // IsDestroyed or clears ActiveInHierarchy, then calls Refresh, which sees false and runs
        // OnDisable. A behaviour with no owner also yields false.
        var desired = behaviour.Awoken && behaviour.Enabled && !behaviour.IsDestroyed && owner is { ActiveInHierarchy: true, Destroying: false };
        if (desired == behaviour.EnabledState)
        {
            return;
        }

        // Stored before the hook runs, so a nested Refresh compares against the new state. If
        // OnEnable leads to a Refresh that wants the behaviour off, that inner call runs OnDisable
        // and the outer one has nothing left to undo.
        behaviour.EnabledState = desired;
        if (desired)
        {
            // Registering comes before OnEnable so that a nested disable finds the list entries
            // and removes them; the other way round, a behaviour switched off inside its own
            // OnEnable would be registered afterwards.
            Register(behaviour);
            try
            {
                behaviour.InvokeOnEnable();
            }
            catch (Exception e)
            {
                Engine.ReportException(e);
            }
        }
        else
        {
            Unregister(behaviour);
            try
            {
                behaviour.InvokeOnDisable();
            }
            catch (Exception e)
            {
                Engine.ReportException(e);
            }
        }
    }

    /// <summary>
    /// Does not check for duplicates; SceneObject.Destroy guards against them with DestroyPending,
    /// which it sets just before calling this.
    /// </summary>
    public void QueueDestroy(EngineObject target) => m_DestroyQueue.Add(target);

    public void RunStarts()
    {
        var count = m_PendingStart.BeginIteration();
        for (var i = 0; i < count; i++)
        {
            var behaviour = m_PendingStart[i];
            if (behaviour is null)
            {
                continue;
            }

            // Leaves the pending list and joins the frame lists before Start is called, so a
            // disable from inside Start unregisters it fully. Started is already true if Start
            // throws, so Start is not tried again.
            m_PendingStart.RemoveAt(i);
            behaviour.Started = true;
            AddToFrameLists(behaviour);
            try
            {
                behaviour.InvokeStart();
            }
            catch (Exception e)
            {
                Engine.ReportException(e);
            }
        }
    }

    public void RunUpdates()
    {
        var count = m_Updates.BeginIteration();
        var i = 0;
        while (i < count)
        {
            // The try surrounds the whole inner loop, so it is entered once per pass plus once
            // after each exception, not once per behaviour. If slot 2 of 5 throws, i is still 2 in
            // the catch; the increment there moves on to 3, and without it the same behaviour
            // would be called forever.
            try
            {
                for (; i < count; i++)
                {
                    m_Updates[i]?.InvokeUpdate();
                }
            }
            catch (Exception e)
            {
                Engine.ReportException(e);
                i++;
            }
        }
    }

    /// <summary>
    /// Uses the same resume-after-exception loop as RunUpdates.
    /// </summary>
    public void RunLateUpdates()
    {
        var count = m_LateUpdates.BeginIteration();
        var i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    m_LateUpdates[i]?.InvokeLateUpdate();
                }
            }
            catch (Exception e)
            {
                Engine.ReportException(e);
                i++;
            }
        }
    }

    public void RunFixedUpdates()
    {
        var count = m_FixedUpdates.BeginIteration();
        var i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    m_FixedUpdates[i]?.InvokeFixedUpdate();
                }
            }
            catch (Exception e)
            {
                Engine.ReportException(e);
                i++;
            }
        }
    }

    /// <summary>Destroys what was queued during the frame, including what those destructions queue in turn.</summary>
    public void FlushDestroyQueue()
    {
        // Count is read again on each turn because OnDisable and OnDestroy hooks may queue more
        // targets while the loop runs; a foreach would throw on such a change.
        for (var i = 0; i < m_DestroyQueue.Count; i++)
        {
            var target = m_DestroyQueue[i];
            target.DestroyPending = false;
            // A target that died earlier in the flush, such as a child queued along with its
            // parent, is passed over by the alive check in DestroyImmediate.
            SceneObject.DestroyImmediate(target);
        }

        m_DestroyQueue.Clear();
    }

    /// <summary>Behaviours that are enabled and active, in scene order, for the application broadcasts.</summary>
    public List<Behaviour> CollectEnabledBehaviours()
    {
        // The result is a separate list, so receivers may change the scene while it is walked; a
        // behaviour disabled meanwhile remains in it.
        var result = new List<Behaviour>();
        var roots = Roots.ToArray();
        foreach (var root in roots)
        {
            Collect(root.SceneObject, result);
        }

        return result;
    }

    /// <summary>An active object by name, or by a path of names from a root; see <see cref="SceneObject.Find"/>.</summary>
    public SceneObject? Find(string name)
    {
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        // "Canvas/Panel/Button" splits into root "Canvas" and rest "Panel/Button". A name that
        // starts with a slash has index 0 and is searched for as a plain name instead.
        if (slash > 0)
        {
            var first = name[..slash];
            var rest = name[(slash + 1)..];
            foreach (var root in Roots)
            {
                // Roots may share a name, so a root whose path is missing or leads to an inactive
                // object does not end the search.
                if (root.SceneObject.ActiveInHierarchy && root.SceneObject.Name == first && root.Find(rest) is { SceneObject.ActiveInHierarchy: true } hit)
                {
                    return hit.SceneObject;
                }
            }

            return null;
        }

        foreach (var root in Roots)
        {
            if (FindActive(root, name) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Destroys every object of the scene, with their OnDisable and OnDestroy.</summary>
    public void DestroyAll()
    {
        m_DestroyQueue.Clear();
        // Relies on each destruction taking its root out of Roots. Testing Count every time also
        // catches root objects that hooks create during the teardown.
        while (Roots.Count > 0)
        {
            SceneObject.DestroyImmediate(Roots[^1].SceneObject);
        }

        Routines.StopAll();
        m_PendingStart.Clear();
        m_Updates.Clear();
        m_LateUpdates.Clear();
        m_FixedUpdates.Clear();
    }

    private static SceneObject? FindActive(TransformNode node, string name)
    {
        var obj = node.SceneObject;
        // An inactive object cannot have active descendants, so the whole branch is skipped. The
        // search is depth first, with a node tested before its children.
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            if (FindActive(node.GetChild(i), name) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    private static void Collect(SceneObject obj, List<Behaviour> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in obj.Components)
        {
            if (component is Behaviour { EnabledState: true } behaviour)
            {
                into.Add(behaviour);
            }
        }

        var node = obj.Transform;
        for (var i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i).SceneObject, into);
        }
    }

    private void Register(Behaviour behaviour)
    {
        // Start runs once per behaviour: one that is enabled again after starting goes straight to
        // the frame lists, while one disabled before its Start queues for it again.
        if (behaviour.Started)
        {
            AddToFrameLists(behaviour);
        }
        else if (behaviour.StartSlot < 0)
        {
            m_PendingStart.Add(behaviour);
        }
    }

    /// <summary>Brings a started, enabled behaviour's per-frame list entries in line with what it wants now.</summary>
    public void RefreshFrameLists(Behaviour behaviour)
    {
        // Nothing is lost by returning here, because RunStarts or Register reads the current
        // wishes when it adds the behaviour later.
        if (!behaviour.EnabledState || !behaviour.Started)
        {
            return;
        }

        // Only Update and FixedUpdate entries can become unwanted; LateUpdate depends solely on
        // the type's overrides, which do not change.
        if (!behaviour.WantsUpdate && behaviour.UpdateSlot >= 0)
        {
            m_Updates.RemoveAt(behaviour.UpdateSlot);
        }

        if (!behaviour.WantsFixedUpdate && behaviour.FixedUpdateSlot >= 0)
        {
            m_FixedUpdates.RemoveAt(behaviour.FixedUpdateSlot);
        }

        AddToFrameLists(behaviour);
    }

    private void AddToFrameLists(Behaviour behaviour)
    {
        var info = behaviour.TypeInfo;
        // The slot checks make repeated calls harmless; a second entry would run the hook twice a
        // frame and overwrite the slot needed to remove the first.
        if (behaviour.WantsUpdate && behaviour.UpdateSlot < 0)
        {
            m_Updates.Add(behaviour);
        }

        if (info.HasLateUpdate && behaviour.LateUpdateSlot < 0)
        {
            m_LateUpdates.Add(behaviour);
        }

        if (behaviour.WantsFixedUpdate && behaviour.FixedUpdateSlot < 0)
        {
            m_FixedUpdates.Add(behaviour);
        }
    }

    /// <summary>
    /// Checks all four slots, since the behaviour may still be waiting for Start or already be in
    /// any mix of frame lists.
    /// </summary>
    private void Unregister(Behaviour behaviour)
    {
        if (behaviour.StartSlot >= 0)
        {
            m_PendingStart.RemoveAt(behaviour.StartSlot);
        }

        if (behaviour.UpdateSlot >= 0)
        {
            m_Updates.RemoveAt(behaviour.UpdateSlot);
        }

        if (behaviour.LateUpdateSlot >= 0)
        {
            m_LateUpdates.RemoveAt(behaviour.LateUpdateSlot);
        }

        if (behaviour.FixedUpdateSlot >= 0)
        {
            m_FixedUpdates.RemoveAt(behaviour.FixedUpdateSlot);
        }
    }
}

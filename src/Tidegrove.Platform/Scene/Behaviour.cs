using System.Collections;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Routines;

namespace Tidegrove.Platform.Scene;

/// <summary>
/// A component with a lifecycle. Every hook is called on the main thread by the engine; an exception
/// thrown from a hook is reported through <see cref="Engine.CallbackFailed"/> and the frame goes on.
/// </summary>
/// <remarks>
/// <para>The lifecycle, in order:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the behaviour is added to an object that is active in the
/// hierarchy, or else when its object first becomes active in the hierarchy (even if the behaviour is disabled).</item>
/// <item><see cref="OnEnable"/>: each time the behaviour becomes enabled while its object is active in
/// the hierarchy, right after <see cref="Awake"/> the first time.</item>
/// <item><see cref="Start"/>: once, at the start of the first frame that begins with the behaviour
/// enabled, before that frame's fixed steps and updates. A behaviour enabled during a frame starts on the next one.</item>
/// <item>Each frame, after input: <see cref="FixedUpdate"/> zero or more times (one per 0.02 s of game time
/// accumulated, the frame's game delta clamped to <see cref="Core.GameTime.MaximumDeltaTime"/>), then
/// <see cref="Update"/>, then routines resume, then tweens and other tickers, then <see cref="LateUpdate"/>,
/// then objects destroyed with <see cref="SceneObject.Destroy"/> during the frame are destroyed, then the frame is drawn.</item>
/// <item><see cref="OnDisable"/>: when the behaviour is disabled, its object leaves the active hierarchy,
/// or it is destroyed while enabled.</item>
/// <item><see cref="OnDestroy"/>: once, when the behaviour or its object is destroyed, if <see cref="Awake"/> ran.</item>
/// </list>
/// <para><see cref="OnApplicationFocus"/>, <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/>
/// go to every enabled behaviour of an active object when the window reports them.</para>
/// <para>Only enabled, started behaviours of active objects get per-frame calls; the per-frame hooks are
/// called only for types that override them. Lists are snapshot per frame: what is enabled during a frame
/// gets its first calls next frame; what is disabled or destroyed stops at once.</para>
/// <para>Routines (<see cref="StartRoutine"/>) run their first step at once and resume after the updates of
/// later frames. They stop when their behaviour's object leaves the active hierarchy or the behaviour is
/// destroyed; disabling the behaviour alone does not stop them.</para>
/// </remarks>
public abstract class Behaviour : Component
{
    private bool m_Enabled = true;

    internal bool Awoken;
    internal bool EnabledState;
    internal bool Started;
    internal int StartSlot = -1;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal List<RoutineHandle>? Routines;
    private BehaviourTypeInfo? m_TypeInfo;
    private bool m_SkipsUpdate;
    private bool m_SkipsFixedUpdate;

    /// <summary>Whether the behaviour wants its per-frame calls. Changing it calls <see cref="OnEnable"/> or <see cref="OnDisable"/> when its object is active.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
            {
                return;
            }

            m_Enabled = value;
            if (Owner is { Graph: { } graph } && !IsDestroyed)
            {
                graph.Refresh(this);
            }
        }
    }

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>: enabled, awake and on an active object.</summary>
    public bool IsActiveAndEnabled => EnabledState;

    internal BehaviourTypeInfo TypeInfo => m_TypeInfo ??= BehaviourTypeInfo.Of(GetType());

    internal bool WantsUpdate => TypeInfo.HasUpdate && !m_SkipsUpdate;

    internal bool WantsFixedUpdate => TypeInfo.HasFixedUpdate && !m_SkipsFixedUpdate;

    /// <summary>
    /// Opts this behaviour out of (or back into) the per-frame <see cref="Update"/> and <see cref="FixedUpdate"/>
    /// calls its type overrides, for behaviours that learn only after creation whether they have anything to do
    /// each frame (a bridge that forwards to a script bound later). Takes effect at once.
    /// </summary>
    protected void SetFrameCalls(bool update, bool fixedUpdate)
    {
        m_SkipsUpdate = !update;
        m_SkipsFixedUpdate = !fixedUpdate;
        if (Owner is { Graph: { } graph } && !IsDestroyed)
        {
            graph.RefreshFrameLists(this);
        }
    }

    /// <summary>
    /// Starts a routine on this behaviour: runs it up to its first yield now and resumes it after the
    /// updates of later frames. Yield null for the next frame, a <see cref="WaitSeconds"/>,
    /// <see cref="WaitSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, any
    /// <see cref="IAsyncOperation"/> (including another routine's handle), or an IEnumerator to run it nested.
    /// On an object that is not active the routine does not start: the error is reported and the handle is done.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(this, routine);
        if (IsDestroyed || Owner is not { ActiveInHierarchy: true, Graph: { } graph })
        {
            handle.Finish();
            Engine.ReportException(new InvalidOperationException($"Routine not started: {SceneObject.Name} is not active in the scene."));
            return handle;
        }

        (Routines ??= []).Add(handle);
        graph.Routines.Start(handle);
        return handle;
    }

    /// <summary>Stops a routine of this behaviour; stopping a finished or foreign routine does nothing.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null && handle.Owner == this)
        {
            handle.Stop();
        }
    }

    /// <summary>Stops every routine this behaviour runs.</summary>
    public void StopAllRoutines()
    {
        if (Routines is not { Count: > 0 } routines)
        {
            return;
        }

        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count)
            {
                routines[i].Stop();
            }
        }
    }

    /// <summary>Called once when the behaviour first finds itself on an active object.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called when the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once before the first update of this behaviour.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called once per frame while enabled and active; overriding it opts the type into per-frame calls.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called once per frame after all updates, routines and tweens.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Called once per fixed step of <see cref="Core.GameTime.FixedDeltaTime"/> game seconds.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>Called when the behaviour stops being enabled and active.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called once when the behaviour is destroyed, if it was ever awake.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called when the window gains (true) or loses (false) input focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Called when the application is paused (true, sent to the background) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Called once when the application quits, before the scene is torn down.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void InvokeOnApplicationQuit() => OnApplicationQuit();
}

using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Scripting;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>
/// Gives a plain script class the life of a scene component: bound by full name to a script class, it makes one
/// instance and forwards the engine's lifecycle and app events to the instance's methods of the same names, and
/// lets shell code send the instance "OnMsg" with any number of arguments. Errors raised by the script go on to
/// whoever raised the event. Main thread only.
/// </summary>
public class HotFixBehaviour : Behaviour
{
    /// <summary>Full name of the script class to bind; empty means unbound. Read once, at binding.</summary>
    public string BindClass = "";

    public ScriptType? ClassType;
    public object? FixInstance;
    public ScriptMethod? FixAwake;
    public ScriptMethod? FixEnable;
    public ScriptMethod? FixStart;
    public ScriptMethod? FixUpdate;
    public ScriptMethod? FixFixedUpdate;
    public ScriptMethod? FixDisable;
    public ScriptMethod? FixDestroy;
    public ScriptMethod? FixApplicationFocus;
    public ScriptMethod? FixApplicationPause;
    public ScriptMethod? FixApplicationQuit;

    private ScriptDomain? m_ScriptDomain;

    // Delegates bound to the instance once, so that the per-frame calls are direct calls.
    private Action? m_Update;
    private Action? m_FixedUpdate;

    public HotFixBehaviour()
    {
        // Until a script is bound there is nothing to forward each frame; binding opts back in as the script needs.
        SetFrameCalls(update: false, fixedUpdate: false);
    }

    /// <summary>
    /// Binds the component to <see cref="BindClass"/>: makes the instance (its constructor runs), runs its "Awake"
    /// and looks up the other lifecycle methods. Does nothing when already bound, when the class name is empty or
    /// when the domain has no such class.
    /// </summary>
    public void Init()
    {
        if (FixInstance != null || string.IsNullOrEmpty(BindClass))
        {
            return;
        }
        m_ScriptDomain ??= ScriptHostManager.Instance.ScriptDomain;
        ClassType = m_ScriptDomain?.FindType(BindClass);
        if (ClassType == null)
        {
            return;
        }
        FixInstance = ClassType.Instantiate();
        FixAwake = ClassType.GetMethod("Awake", 0);
        FixAwake?.Invoke(FixInstance);
        FixEnable = ClassType.GetMethod("OnEnable", 0);
        FixStart = ClassType.GetMethod("Start", 0);
        FixUpdate = ClassType.GetMethod("Update", 0);
        FixFixedUpdate = ClassType.GetMethod("FixedUpdate", 0);
        FixDisable = ClassType.GetMethod("OnDisable", 0);
        FixDestroy = ClassType.GetMethod("OnDestroy", 0);
        FixApplicationFocus = ClassType.GetMethod("OnApplicationFocus", 1);
        FixApplicationPause = ClassType.GetMethod("OnApplicationPause", 1);
        FixApplicationQuit = ClassType.GetMethod("OnApplicationQuit", 0);
        m_Update = FixUpdate?.BindAction(FixInstance);
        m_FixedUpdate = FixFixedUpdate?.BindAction(FixInstance);
        SetFrameCalls(m_Update != null, m_FixedUpdate != null);
    }

    /// <summary>
    /// Calls the script's "OnMsg" that takes exactly <c>param.Length</c> parameters with the elements of
    /// <paramref name="param"/>, binding the component first if it is not bound yet. Nothing is called when there
    /// is no such method.
    /// </summary>
    public void OnMsg(params object?[] param)
    {
        if (FixInstance == null)
        {
            Init();
            if (FixInstance == null)
            {
                return;
            }
        }
        ClassType!.GetMethod("OnMsg", param.Length)?.Invoke(FixInstance, param);
    }

    protected override void Awake() => Init();

    protected override void OnEnable() => FixEnable?.Invoke(FixInstance);

    protected override void Start() => FixStart?.Invoke(FixInstance);

    protected override void Update() => m_Update?.Invoke();

    protected override void FixedUpdate() => m_FixedUpdate?.Invoke();

    protected override void OnDisable() => FixDisable?.Invoke(FixInstance);

    protected override void OnDestroy() => FixDestroy?.Invoke(FixInstance);

    protected override void OnApplicationFocus(bool hasFocus) => FixApplicationFocus?.Invoke(FixInstance, hasFocus);

    protected override void OnApplicationPause(bool paused) => FixApplicationPause?.Invoke(FixInstance, paused);

    protected override void OnApplicationQuit() => FixApplicationQuit?.Invoke(FixInstance);
}

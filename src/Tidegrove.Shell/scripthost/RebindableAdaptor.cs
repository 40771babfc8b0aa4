using Tidegrove.Platform.Scripting;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>
/// The part every plain-object adaptor shares: the domain and the wrapped script instance, rebindable to another
/// instance, which forgets the methods found on the previous one. Main thread only.
/// </summary>
public abstract class RebindableAdaptor
{
    private ScriptDomain? m_Appdomain;
    private object? m_Instance;

    protected RebindableAdaptor()
    {
    }

    protected RebindableAdaptor(ScriptDomain appdomain, object instance)
    {
        m_Appdomain = appdomain;
        m_Instance = instance;
    }

    public ScriptDomain? AppDomain
    {
        get => m_Appdomain;
        set => m_Appdomain = value;
    }

    /// <summary>The wrapped script instance; setting it forgets the methods found on the previous one.</summary>
    public object? ILInstance
    {
        get => m_Instance;
        set
        {
            m_Instance = value;
            ForgetMethods();
        }
    }

    /// <summary>Drops every method looked up on the wrapped instance.</summary>
    protected abstract void ForgetMethods();
}

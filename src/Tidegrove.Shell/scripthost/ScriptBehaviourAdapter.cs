using System.Reflection;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Scripting;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>
/// Lets a script class derived from the engine's behaviour live on a scene object: the adaptor component runs the
/// engine lifecycle and forwards creation, start and per-frame steps to the wrapped script instance.
/// </summary>
public class ScriptBehaviourAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(Behaviour);

    public override Type AdaptorType => typeof(Adaptor);

    /// <summary>An adaptor for a script instance the domain made itself; it belongs to no scene object.</summary>
    public override object CreateAdaptor(ScriptDomain domain, object instance) => new Adaptor { AppDomain = domain, ILInstance = instance };

    /// <summary>
    /// Forwards the creation step to the script's "Awake", the start step to "Start" and each frame to "Update"
    /// (parameterless each). Enabling, disabling, destruction, physics steps and app events are not forwarded.
    /// A missing method does nothing and is looked up again on the next call. Main thread only.
    /// </summary>
    public class Adaptor : Behaviour
    {
        private ScriptDomain? m_Appdomain;
        private object? m_Instance;
        private ScriptMethod? m_AwakeMethod;
        private ScriptMethod? m_StartMethod;
        private ScriptMethod? m_UpdateMethod;
        private Action? m_Update;
        private MethodInfo? m_ToString;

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
                m_AwakeMethod = m_StartMethod = m_UpdateMethod = null;
                m_Update = null;
            }
        }

        /// <summary>Runs the creation step again, after the add-component redirection has bound the instance.</summary>
        internal void RunCreationStep() => Awake();

        protected override void Awake()
        {
            m_AwakeMethod ??= ScriptForwarding.Find(m_Appdomain, m_Instance, "Awake", 0);
            m_AwakeMethod?.Invoke(m_Instance);
        }

        protected override void Start()
        {
            m_StartMethod ??= ScriptForwarding.Find(m_Appdomain, m_Instance, "Start", 0);
            m_StartMethod?.Invoke(m_Instance);
        }

        protected override void Update()
        {
            if (m_Update == null)
            {
                m_UpdateMethod = ScriptForwarding.Find(m_Appdomain, m_Instance, "Update", 0);
                m_Update = m_UpdateMethod?.BindAction(m_Instance);
            }
            m_Update?.Invoke();
        }

        public override string ToString() => ScriptForwarding.TextForm(m_Appdomain, m_Instance, ref m_ToString);
    }
}

using System.Runtime.CompilerServices;
using Tidegrove.Platform.Scripting;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>Lets a script object stand in for the runtime's asynchronous state machine.</summary>
public class IAsyncStateMachineAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(IAsyncStateMachine);

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(ScriptDomain domain, object instance) => new Adaptor(domain, instance);

    /// <summary>
    /// Forwards the advance to the script's parameterless "MoveNext" and the state-machine hand-over to a
    /// parameterless "SetStateMachine" (the argument is not passed on); missing methods do nothing and are looked
    /// up again on the next call. Main thread only.
    /// </summary>
    public class Adaptor : IAsyncStateMachine
    {
        private ScriptDomain? m_Appdomain;
        private object? m_Instance;
        private ScriptMethod? m_MoveNext;
        private ScriptMethod? m_SetStateMachine;

        public Adaptor()
        {
        }

        public Adaptor(ScriptDomain appdomain, object instance)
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
                m_MoveNext = m_SetStateMachine = null;
            }
        }

        public void MoveNext()
        {
            m_MoveNext ??= ScriptForwarding.Find(m_Appdomain, m_Instance, nameof(MoveNext), 0);
            m_MoveNext?.Invoke(m_Instance);
        }

        public void SetStateMachine(IAsyncStateMachine stateMachine)
        {
            m_SetStateMachine ??= ScriptForwarding.Find(m_Appdomain, m_Instance, nameof(SetStateMachine), 0);
            m_SetStateMachine?.Invoke(m_Instance);
        }
    }
}

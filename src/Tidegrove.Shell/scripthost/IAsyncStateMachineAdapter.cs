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
    public class Adaptor : RebindableAdaptor, IAsyncStateMachine
    {
        private ScriptMethod? m_MoveNext;
        private ScriptMethod? m_SetStateMachine;

        public Adaptor()
        {
        }

        public Adaptor(ScriptDomain appdomain, object instance)
            : base(appdomain, instance)
        {
        }

        protected override void ForgetMethods() => m_MoveNext = m_SetStateMachine = null;

        public void MoveNext()
        {
            m_MoveNext ??= ScriptForwarding.Find(AppDomain, ILInstance, nameof(MoveNext), 0);
            m_MoveNext?.Invoke(ILInstance);
        }

        public void SetStateMachine(IAsyncStateMachine stateMachine)
        {
            m_SetStateMachine ??= ScriptForwarding.Find(AppDomain, ILInstance, nameof(SetStateMachine), 0);
            m_SetStateMachine?.Invoke(ILInstance);
        }
    }
}

using System.Collections;
using System.Reflection;
using Tidegrove.Platform.Scripting;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>
/// Lets a script object stand in for an enumerator of objects (so the engine can drive it as a resumable routine),
/// an enumerator and a disposable.
/// </summary>
public class EnumeratorAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(IEnumerator<object>);

    public override IReadOnlyList<Type> BaseTypes => [typeof(IEnumerator<object>), typeof(IEnumerator), typeof(IDisposable)];

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(ScriptDomain domain, object instance) => new Adaptor(domain, instance);

    /// <summary>
    /// Forwards each operation to the script method of the same name (or, failing that, to the explicitly named
    /// interface implementation). Each lookup is made once, found or not. A missing "MoveNext" ends the iteration
    /// at once; a missing current value is null; missing "Reset" and "Dispose" do nothing. Main thread only.
    /// </summary>
    public class Adaptor : IEnumerator<object>
    {
        private readonly ScriptDomain m_Appdomain;
        private readonly object m_Instance;
        private ScriptMethod? m_CurrentMethod;
        private bool m_CurrentMethodGot;
        private ScriptMethod? m_DisposeMethod;
        private bool m_DisposeMethodGot;
        private ScriptMethod? m_MoveNextMethod;
        private bool m_MoveNextMethodGot;
        private ScriptMethod? m_ResetMethod;
        private bool m_ResetMethodGot;
        private MethodInfo? m_ToString;

        public Adaptor(ScriptDomain appdomain, object instance)
        {
            m_Appdomain = appdomain;
            m_Instance = instance;
        }

        public object ILInstance => m_Instance;

        public object Current
        {
            get
            {
                var method = Lookup(ref m_CurrentMethod, ref m_CurrentMethodGot, "get_Current", "System.Collections.IEnumerator.get_Current");
                return method?.Invoke(m_Instance)!;
            }
        }

        public void Dispose() =>
            Lookup(ref m_DisposeMethod, ref m_DisposeMethodGot, "Dispose", "System.IDisposable.Dispose")?.Invoke(m_Instance);

        public bool MoveNext()
        {
            var method = Lookup(ref m_MoveNextMethod, ref m_MoveNextMethodGot, "MoveNext", null);
            return method != null && (bool)method.Invoke(m_Instance)!;
        }

        public void Reset() => Lookup(ref m_ResetMethod, ref m_ResetMethodGot, "Reset", null)?.Invoke(m_Instance);

        public override string ToString() => ScriptForwarding.TextForm(m_Appdomain, m_Instance, ref m_ToString);

        private ScriptMethod? Lookup(ref ScriptMethod? method, ref bool got, string name, string? explicitName)
        {
            if (!got)
            {
                method = ScriptForwarding.Find(m_Appdomain, m_Instance, name, 0);
                if (method == null && explicitName != null)
                {
                    method = ScriptForwarding.Find(m_Appdomain, m_Instance, explicitName, 0);
                }
                got = true;
            }
            return method;
        }
    }
}

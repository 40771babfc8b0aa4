using Tidegrove.Platform.Scripting;
using Tidegrove.Shell.UI;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>
/// Lets a script object stand in for a <see cref="UIBindArrayLoopModel"/>, so that it can be given to the
/// recycling list and to the comparers scripts sort their element lists with. The model has no operations, so
/// nothing is forwarded.
/// </summary>
public class UIBindArrayLoopModelAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(UIBindArrayLoopModel);

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(ScriptDomain domain, object instance) => new Adaptor(domain, instance);

    /// <summary>A list element that wraps one script object; the list hands it back to the bind callback, where
    /// the script reads <see cref="ILInstance"/>. Main thread only.</summary>
    public class Adaptor : UIBindArrayLoopModel
    {
        public Adaptor()
        {
        }

        public Adaptor(ScriptDomain appdomain, object instance)
        {
            AppDomain = appdomain;
            ILInstance = instance;
        }

        public ScriptDomain? AppDomain { get; set; }

        /// <summary>The wrapped script object; rebinding needs no forgetting, since no method is ever looked up.</summary>
        public object? ILInstance { get; set; }
    }
}

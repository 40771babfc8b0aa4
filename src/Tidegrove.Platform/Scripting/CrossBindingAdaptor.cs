namespace Tidegrove.Platform.Scripting;

/// <summary>
/// Declares how a script object stands in for a host base type it does not implement itself: the adaptor class
/// derives from the base type and forwards each operation to the script method of the same name. Registered with
/// <see cref="ScriptDomain.RegisterCrossBindingAdaptor"/> before scripts run.
/// </summary>
public abstract class CrossBindingAdaptor
{
    /// <summary>The host type the adaptor stands for.</summary>
    public abstract Type BaseType { get; }

    /// <summary>Every host type the adaptor stands for; the first is <see cref="BaseType"/>.</summary>
    public virtual IReadOnlyList<Type> BaseTypes => [BaseType];

    /// <summary>The class of the adaptor objects.</summary>
    public abstract Type AdaptorType { get; }

    /// <summary>A new adaptor object wrapping <paramref name="instance"/> of <paramref name="domain"/>.</summary>
    public abstract object CreateAdaptor(ScriptDomain domain, object instance);
}

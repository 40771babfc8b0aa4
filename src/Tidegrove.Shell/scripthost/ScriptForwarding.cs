using Tidegrove.Platform.Scripting;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>How the adaptors find the script method that an operation forwards to.</summary>
internal static class ScriptForwarding
{
    /// <summary>
    /// The method named <paramref name="name"/> with <paramref name="parameterCount"/> parameters on the script type of
    /// <paramref name="instance"/>, or null when the instance is missing, is no script object of the domain, or lacks it.
    /// </summary>
    public static ScriptMethod? Find(ScriptDomain? domain, object? instance, string name, int parameterCount) =>
        instance == null ? null : domain?.GetScriptType(instance.GetType())?.GetMethod(name, parameterCount);

    /// <summary>
    /// The text form of a script instance: its script type's own "ToString" when it has one, otherwise the script
    /// type's full name. <paramref name="toString"/> caches the implementation found for the instance's type.
    /// </summary>
    public static string TextForm(ScriptDomain? domain, object? instance, ref System.Reflection.MethodInfo? toString)
    {
        if (instance == null)
        {
            return "";
        }
        var type = instance.GetType();
        if (toString == null || !toString.DeclaringType!.IsAssignableFrom(type))
        {
            toString = type.GetMethod(nameof(ToString), Type.EmptyTypes)!;
        }
        return domain != null && domain.IsScriptType(toString.DeclaringType!)
            ? (string?)domain.GetScriptType(toString.DeclaringType!)!.GetMethod(nameof(ToString), 0)!.Invoke(instance) ?? ""
            : type.FullName ?? type.Name;
    }
}

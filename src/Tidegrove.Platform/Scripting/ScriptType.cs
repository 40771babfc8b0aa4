using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tidegrove.Platform.Scripting;

/// <summary>
/// A type of an assembly loaded into a <see cref="ScriptDomain"/>. Method lookups by name and parameter count are
/// cached, found or not, because the script host asks for the same names over and over. Main thread only.
/// </summary>
public sealed class ScriptType
{
    private const BindingFlags AllDeclared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly Dictionary<(string Name, int ParameterCount), ScriptMethod?> m_Methods = [];

    internal ScriptType(ScriptDomain domain, Type type)
    {
        Domain = domain;
        ReflectionType = type;
    }

    public ScriptDomain Domain { get; }

    /// <summary>The runtime type behind the script type.</summary>
    public Type ReflectionType { get; }

    public string FullName => ReflectionType.FullName ?? ReflectionType.Name;

    /// <summary>
    /// The first method named <paramref name="name"/> with <paramref name="parameterCount"/> parameters, searched in
    /// this type and then in its script base types (host base types are not searched: a method the script does not
    /// define counts as absent). Explicit interface implementations are found by their qualified names, for example
    /// "System.Collections.IEnumerator.get_Current". Open generic methods are never returned.
    /// </summary>
    public ScriptMethod? GetMethod(string name, int parameterCount)
    {
        if (m_Methods.TryGetValue((name, parameterCount), out var cached))
        {
            return cached;
        }
        ScriptMethod? found = null;
        for (var type = ReflectionType; type != null && Domain.IsScriptType(type) && found == null; type = type.BaseType)
        {
            foreach (var method in type.GetMethods(AllDeclared))
            {
                if (method.Name == name && !method.IsGenericMethodDefinition && method.GetParameters().Length == parameterCount)
                {
                    found = new ScriptMethod(this, method);
                    break;
                }
            }
        }
        m_Methods[(name, parameterCount)] = found;
        return found;
    }

    /// <summary>
    /// A new instance. With <paramref name="runConstructor"/> false no constructor runs and every field holds its
    /// default value (field initialisers are part of the constructor). When a registered cross-binding adaptor stands
    /// for a base type of this type, an adaptor object is made for the instance and recorded as its shell-side object.
    /// </summary>
    public object Instantiate(bool runConstructor = true)
    {
        var instance = runConstructor
            ? Activator.CreateInstance(ReflectionType, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(ReflectionType);
        var adaptor = Domain.FindAdaptorFor(ReflectionType);
        if (adaptor != null)
        {
            Domain.SetShellObject(instance, adaptor.CreateAdaptor(Domain, instance));
        }
        return instance;
    }

    public override string ToString() => FullName;
}

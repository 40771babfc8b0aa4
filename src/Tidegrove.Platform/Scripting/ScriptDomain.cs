using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Tidegrove.Platform.Scripting;

/// <summary>
/// The container of loaded script types: assemblies loaded from bytes into a collectible load context, their types
/// by full name, and what the host declares to them (callback signatures and conversions, cross-binding adaptors,
/// method redirections). Script code runs at native speed on the calling thread; the domain itself is used from
/// the main thread only.
/// </summary>
public sealed class ScriptDomain
{
    private static int s_Count;

    private readonly ScriptLoadContext m_Context;
    private readonly Dictionary<string, ScriptType> m_Types = [];
    private readonly Dictionary<Type, ScriptType> m_TypesByRuntimeType = [];
    private readonly List<CrossBindingAdaptor> m_Adaptors = [];
    private readonly Dictionary<MethodInfo, ScriptRedirectionHandler> m_Redirections = [];
    private readonly ConditionalWeakTable<object, object> m_ShellObjects = [];

    public ScriptDomain()
    {
        var host = AssemblyLoadContext.GetLoadContext(typeof(ScriptDomain).Assembly) ?? AssemblyLoadContext.Default;
        m_Context = new ScriptLoadContext($"scripts-{Interlocked.Increment(ref s_Count)}", host);
    }

    /// <summary>Loaded script types by full name (nested types as "Outer+Inner").</summary>
    public IReadOnlyDictionary<string, ScriptType> LoadedTypes => m_Types;

    /// <summary>Callback signatures and conversions declared to this domain.</summary>
    public ScriptDelegateRegistry DelegateManager { get; } = new();

    /// <summary>The registered cross-binding adaptors, in registration order.</summary>
    public IReadOnlyList<CrossBindingAdaptor> CrossBindingAdaptors => m_Adaptors;

    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// Loads an assembly image (no debug symbols) and adds its types. A stream that is not a valid assembly fails
    /// with <see cref="BadImageFormatException"/> and adds nothing.
    /// </summary>
    public Assembly LoadAssembly(Stream image)
    {
        ObjectDisposedException.ThrowIf(IsUnloaded, this);
        var assembly = m_Context.LoadFromStream(image);
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types whose base or members cannot be resolved are left out; the rest of the assembly still serves.
            types = [.. e.Types.OfType<Type>()];
        }
        foreach (var type in types)
        {
            var scriptType = new ScriptType(this, type);
            m_Types[scriptType.FullName] = scriptType;
            m_TypesByRuntimeType[type] = scriptType;
        }
        return assembly;
    }

    /// <summary>The loaded script type of that full name, or null.</summary>
    public ScriptType? FindType(string fullName) => m_Types.GetValueOrDefault(fullName);

    /// <summary>The script type behind a runtime type of this domain, or null for host and framework types.</summary>
    public ScriptType? GetScriptType(Type type) => m_TypesByRuntimeType.GetValueOrDefault(type);

    /// <summary>True when <paramref name="type"/> comes from an assembly loaded into this domain.</summary>
    public bool IsScriptType(Type type) => m_TypesByRuntimeType.ContainsKey(type)
        || (type.IsConstructedGenericType && m_TypesByRuntimeType.ContainsKey(type.GetGenericTypeDefinition()));

    public void RegisterCrossBindingAdaptor(CrossBindingAdaptor adaptor) => m_Adaptors.Add(adaptor);

    /// <summary>The adaptor registered for exactly <paramref name="baseType"/> (one of its base types), or null.</summary>
    public CrossBindingAdaptor? FindAdaptor(Type baseType) => m_Adaptors.FirstOrDefault(a => a.BaseTypes.Contains(baseType));

    /// <summary>
    /// An adaptor object of <typeparamref name="TBase"/> wrapping <paramref name="instance"/>, which need not implement
    /// the base type: each operation forwards to the script method of the same name. Fails when no adaptor is
    /// registered for the base type.
    /// </summary>
    public TBase CreateAdaptor<TBase>(object instance) where TBase : class
    {
        var adaptor = FindAdaptor(typeof(TBase))
            ?? throw new InvalidOperationException($"No cross-binding adaptor is registered for {typeof(TBase)}.");
        return (TBase)adaptor.CreateAdaptor(this, instance);
    }

    /// <summary>Records the host-side object (an adaptor) that stands for a script instance.</summary>
    public void SetShellObject(object instance, object shellObject) => m_ShellObjects.AddOrUpdate(instance, shellObject);

    /// <summary>The host-side object recorded for a script instance, or null.</summary>
    public object? GetShellObject(object instance) => m_ShellObjects.TryGetValue(instance, out var shell) ? shell : null;

    /// <summary>
    /// Redirects calls of <paramref name="method"/> (a generic method definition when it is generic) whose type
    /// arguments include a type of this domain to <paramref name="handler"/>; see <see cref="ScriptRedirections"/>.
    /// </summary>
    public void RegisterRedirection(MethodInfo method, ScriptRedirectionHandler handler)
    {
        ObjectDisposedException.ThrowIf(IsUnloaded, this);
        m_Redirections[method] = handler;
        ScriptRedirections.Add(this);
    }

    public bool TryGetRedirection(MethodInfo method, out ScriptRedirectionHandler handler) =>
        m_Redirections.TryGetValue(method, out handler!);

    /// <summary>
    /// Withdraws the domain's redirections and lets the runtime collect its assemblies once no script object or
    /// delegate is referenced any more. Script objects still alive keep working until then.
    /// </summary>
    public void Unload()
    {
        if (IsUnloaded)
        {
            return;
        }
        IsUnloaded = true;
        ScriptRedirections.Remove(this);
        m_Context.Unload();
    }

    internal CrossBindingAdaptor? FindAdaptorFor(Type scriptType)
    {
        if (m_Adaptors.Count == 0)
        {
            return null;
        }
        foreach (var adaptor in m_Adaptors)
        {
            foreach (var baseType in adaptor.BaseTypes)
            {
                if (baseType.IsAssignableFrom(scriptType))
                {
                    return adaptor;
                }
            }
        }
        return null;
    }
}

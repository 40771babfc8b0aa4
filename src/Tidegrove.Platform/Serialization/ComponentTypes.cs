using System.Collections.Concurrent;

namespace Tidegrove.Platform.Serialization;

/// <summary>
/// Finds component types by full name when a prefab is loaded. Resolvers added here are asked first,
/// newest first (the script host adds one for the hot-update assembly's types); then the loaded
/// assemblies are searched. Types from collectible assemblies are never cached here, so an unloaded
/// script assembly is not kept alive. Thread-safe.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> s_Cache = new(StringComparer.Ordinal);
    private static volatile Func<string, Type?>[] s_Resolvers = [];
    private static readonly Lock s_Gate = new();

    /// <summary>Adds a resolver asked before the loaded assemblies; it returns null for names it does not know.</summary>
    public static void AddResolver(Func<string, Type?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (s_Gate)
        {
            s_Resolvers = [resolver, .. s_Resolvers];
        }
    }

    /// <summary>Removes a resolver added with <see cref="AddResolver"/> (when its script assembly unloads).</summary>
    public static void RemoveResolver(Func<string, Type?> resolver)
    {
        lock (s_Gate)
        {
            s_Resolvers = [.. s_Resolvers.Where(r => r != resolver)];
        }
    }

    /// <summary>The component type with this full name, or null.</summary>
    public static Type? Resolve(string fullName)
    {
        ArgumentNullException.ThrowIfNull(fullName);
        if (fullName.Length == 0)
        {
            return null;
        }

        foreach (var resolver in s_Resolvers)
        {
            if (resolver(fullName) is { } found)
            {
                return found;
            }
        }

        if (s_Cache.TryGetValue(fullName, out var cached))
        {
            return cached;
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            Type? type;
            try
            {
                type = assembly.GetType(fullName, throwOnError: false);
            }
            catch (ArgumentException)
            {
                return null;
            }

            if (type is not null && typeof(Scene.Component).IsAssignableFrom(type))
            {
                if (!assembly.IsCollectible)
                {
                    s_Cache[fullName] = type;
                }

                return type;
            }
        }

        return null;
    }
}

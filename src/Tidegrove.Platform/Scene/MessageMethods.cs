using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tidegrove.Platform.Scene;

/// <summary>Methods found by name for <see cref="SceneObject.SendMessage"/>, looked up once per type and name; weakly keyed so script types can unload.</summary>
internal static class MessageMethods
{
    private static readonly ConditionalWeakTable<Type, ConcurrentDictionary<string, MethodInfo?>> Cache = new();

    /// <summary>An instance method named <paramref name="name"/> (any access) taking no parameter or one, the one-parameter form preferred when an argument is given.</summary>
    public static MethodInfo? Find(Type type, string name, bool withArgument)
    {
        var byName = Cache.GetValue(type, static _ => new ConcurrentDictionary<string, MethodInfo?>(StringComparer.Ordinal));
        var key = withArgument ? name + "/1" : name + "/0";
        return byName.GetOrAdd(key, _ => Lookup(type, name, withArgument));
    }

    private static MethodInfo? Lookup(Type type, string name, bool withArgument)
    {
        MethodInfo? none = null;
        MethodInfo? one = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.ContainsGenericParameters)
                {
                    continue;
                }

                var count = method.GetParameters().Length;
                if (count == 0)
                {
                    none ??= method;
                }
                else if (count == 1)
                {
                    one ??= method;
                }
            }
        }

        return withArgument ? one ?? none : none ?? one;
    }
}

using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Scene;

/// <summary>Named messages: methods found by name for <see cref="SceneObject.SendMessage"/>, looked up once per type and name; weakly keyed so script types can unload.</summary>
internal static class MessageMethods
{
    private static readonly ConditionalWeakTable<Type, ConcurrentDictionary<string, MethodInfo?>> s_Cache = new();

    /// <summary>Calls the named method on each live behaviour among <paramref name="components"/> that has it; see <see cref="SceneObject.SendMessage"/>.</summary>
    public static bool Deliver(Component[] components, string methodName, object? argument)
    {
        var received = false;
        foreach (var component in components)
        {
            if (component is not Behaviour behaviour || behaviour.IsDestroyed)
            {
                continue;
            }

            var method = Find(behaviour.GetType(), methodName, argument is not null);
            if (method is null)
            {
                continue;
            }

            var parameters = method.GetParameters();
            if (parameters.Length == 1 && argument is not null && !parameters[0].ParameterType.IsInstanceOfType(argument))
            {
                Engine.ReportException(new ArgumentException($"{behaviour.GetType().Name}.{methodName} takes {parameters[0].ParameterType.Name}, not {argument.GetType().Name}."));
                continue;
            }

            received = true;
            try
            {
                method.Invoke(behaviour, parameters.Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e)
            {
                Engine.ReportException(e.InnerException ?? e);
            }
        }

        return received;
    }

    /// <summary>An instance method named <paramref name="name"/> (any access) taking no parameter or one, the one-parameter form preferred when an argument is given.</summary>
    public static MethodInfo? Find(Type type, string name, bool withArgument)
    {
        var byName = s_Cache.GetValue(type, static _ => new ConcurrentDictionary<string, MethodInfo?>(StringComparer.Ordinal));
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

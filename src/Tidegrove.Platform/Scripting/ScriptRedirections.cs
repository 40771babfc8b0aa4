using System.Reflection;

namespace Tidegrove.Platform.Scripting;

/// <summary>
/// The entry through which host methods that script domains redirect hand their calls over. A redirected method
/// asks <see cref="TryRedirect(MethodInfo, object?, Type[], out object?, object?[])"/> first; when a live domain owns one of the call's type arguments and redirects the
/// method, the domain's handler runs and its result is the call's result. Main thread only.
/// </summary>
public static class ScriptRedirections
{
    private static ScriptDomain[] s_Domains = [];

    /// <summary>True while some live domain redirects a method; callers test it before building the call's arguments.</summary>
    public static bool IsActive => s_Domains.Length != 0;

    /// <summary>
    /// True when a domain handled the call of <paramref name="method"/> (a generic method definition or one of its
    /// instantiations); <paramref name="result"/> then holds the handler's result. False at once when no domain
    /// redirects anything.
    /// </summary>
    public static bool TryRedirect(MethodInfo method, object? receiver, Type[] typeArguments, out object? result, params object?[] arguments)
    {
        result = null;
        var domain = OwnerOf(typeArguments);
        if (domain == null || !domain.TryGetRedirection(Definition(method), out var handler))
        {
            return false;
        }
        result = handler(domain, receiver, typeArguments, arguments);
        return true;
    }

    /// <summary>
    /// <see cref="TryRedirect(MethodInfo, object?, Type[], out object?, object?[])"/> for a call with one type argument
    /// and no other argument, which allocates nothing unless a domain takes the call (generic component lookups are hot).
    /// </summary>
    public static bool TryRedirect(MethodInfo method, object? receiver, Type typeArgument, out object? result)
    {
        result = null;
        foreach (var domain in s_Domains)
        {
            if (domain.IsScriptType(typeArgument) && domain.TryGetRedirection(Definition(method), out var handler))
            {
                result = handler(domain, receiver, [typeArgument], []);
                return true;
            }
        }
        return false;
    }

    private static ScriptDomain? OwnerOf(Type[] typeArguments)
    {
        foreach (var domain in s_Domains)
        {
            foreach (var type in typeArguments)
            {
                if (domain.IsScriptType(type))
                {
                    return domain;
                }
            }
        }
        return null;
    }

    private static MethodInfo Definition(MethodInfo method) => method.IsConstructedGenericMethod ? method.GetGenericMethodDefinition() : method;

    internal static void Add(ScriptDomain domain)
    {
        if (!s_Domains.Contains(domain))
        {
            s_Domains = [.. s_Domains, domain];
        }
    }

    internal static void Remove(ScriptDomain domain) => s_Domains = [.. s_Domains.Where(d => d != domain)];
}

namespace Tidegrove.Platform.Scripting;

/// <summary>
/// The callback signatures a script domain declares and the conversions from those generic callbacks to the named
/// delegate types that host code expects (a sort comparer, a tween getter, a UI listener...). A script callback of
/// a declared signature can be turned into any target type that has a conversion; the converted delegate calls the
/// script callback with the same arguments and returns its result. Registrations are made once, before scripts run,
/// and never removed. Main thread only.
/// </summary>
public sealed class ScriptDelegateRegistry
{
    private readonly List<Type> m_MethodDelegates = [];
    private readonly List<Type> m_FunctionDelegates = [];
    private readonly Dictionary<Type, Func<Delegate, Delegate>> m_Convertors = [];
    private readonly List<Type> m_ConvertorTargets = [];

    /// <summary>Declared callback signatures without result, as their action types, in declaration order.</summary>
    public IReadOnlyList<Type> MethodDelegates => m_MethodDelegates;

    /// <summary>Declared callback signatures with a result, as their function types, in declaration order.</summary>
    public IReadOnlyList<Type> FunctionDelegates => m_FunctionDelegates;

    /// <summary>Delegate types that script callbacks can be converted to, in declaration order.</summary>
    public IReadOnlyList<Type> ConvertorTargets => m_ConvertorTargets;

    public void RegisterMethodDelegate<T1>() => AddSignature(m_MethodDelegates, typeof(Action<T1>));

    public void RegisterMethodDelegate<T1, T2>() => AddSignature(m_MethodDelegates, typeof(Action<T1, T2>));

    public void RegisterMethodDelegate<T1, T2, T3>() => AddSignature(m_MethodDelegates, typeof(Action<T1, T2, T3>));

    public void RegisterMethodDelegate<T1, T2, T3, T4>() => AddSignature(m_MethodDelegates, typeof(Action<T1, T2, T3, T4>));

    public void RegisterMethodDelegate<T1, T2, T3, T4, T5>() => AddSignature(m_MethodDelegates, typeof(Action<T1, T2, T3, T4, T5>));

    public void RegisterFunctionDelegate<TResult>() => AddSignature(m_FunctionDelegates, typeof(Func<TResult>));

    public void RegisterFunctionDelegate<T1, TResult>() => AddSignature(m_FunctionDelegates, typeof(Func<T1, TResult>));

    public void RegisterFunctionDelegate<T1, T2, TResult>() => AddSignature(m_FunctionDelegates, typeof(Func<T1, T2, TResult>));

    /// <summary>
    /// Declares how a script callback (already wrapped as a declared action or function) becomes a
    /// <typeparamref name="TTarget"/>. The convertor receives the wrapped callback.
    /// </summary>
    public void RegisterDelegateConvertor<TTarget>(Func<Delegate, Delegate> convertor) where TTarget : Delegate
    {
        if (m_Convertors.TryAdd(typeof(TTarget), convertor))
        {
            m_ConvertorTargets.Add(typeof(TTarget));
        }
        else
        {
            m_Convertors[typeof(TTarget)] = convertor;
        }
    }

    /// <summary>True when <paramref name="delegateType"/> is a declared action or function signature.</summary>
    public bool IsDeclared(Type delegateType) => m_MethodDelegates.Contains(delegateType) || m_FunctionDelegates.Contains(delegateType);

    /// <summary>
    /// Converts <paramref name="callback"/> to <typeparamref name="TTarget"/>: returned as is when it already has that
    /// type, otherwise wrapped as the declared signature matching its parameters and result and passed through the
    /// conversion declared for the target. Fails when the signature or the conversion was not declared.
    /// </summary>
    public TTarget ConvertTo<TTarget>(Delegate callback) where TTarget : Delegate
    {
        if (callback is TTarget same)
        {
            return same;
        }
        if (!m_Convertors.TryGetValue(typeof(TTarget), out var convertor))
        {
            throw new InvalidOperationException($"No conversion to {typeof(TTarget)} is declared to the script domain.");
        }
        var signature = FindSignature(callback)
            ?? throw new InvalidOperationException($"The callback signature of {callback.GetType()} is not declared to the script domain.");
        var wrapped = callback.GetType() == signature ? callback : Delegate.CreateDelegate(signature, callback, callback.GetType().GetMethod("Invoke")!);
        return (TTarget)convertor(wrapped);
    }

    private Type? FindSignature(Delegate callback)
    {
        var invoke = callback.GetType().GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
        foreach (var candidate in m_MethodDelegates.Concat(m_FunctionDelegates))
        {
            var candidateInvoke = candidate.GetMethod("Invoke")!;
            if (candidateInvoke.ReturnType == invoke.ReturnType
                && candidateInvoke.GetParameters().Select(p => p.ParameterType).SequenceEqual(parameters))
            {
                return candidate;
            }
        }
        return null;
    }

    private static void AddSignature(List<Type> list, Type signature)
    {
        if (!list.Contains(signature))
        {
            list.Add(signature);
        }
    }
}

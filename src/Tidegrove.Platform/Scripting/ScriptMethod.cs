using System.Reflection;

namespace Tidegrove.Platform.Scripting;

/// <summary>
/// A method of a script type. <see cref="Invoke"/> serves occasional calls; the Bind methods make delegates
/// compiled once for calls made every frame. Errors raised by the script reach the caller unwrapped.
/// </summary>
public sealed class ScriptMethod
{
    private MethodInvoker? m_Invoker;

    internal ScriptMethod(ScriptType declaringType, MethodInfo method)
    {
        DeclaringType = declaringType;
        Method = method;
        ParameterCount = method.GetParameters().Length;
    }

    /// <summary>The script type on which the method was looked up.</summary>
    public ScriptType DeclaringType { get; }

    public MethodInfo Method { get; }

    public string Name => Method.Name;

    public int ParameterCount { get; }

    public bool IsStatic => Method.IsStatic;

    /// <summary>Calls the method on <paramref name="instance"/> (null for a static method) and returns its result.</summary>
    public object? Invoke(object? instance, params object?[]? arguments)
    {
        m_Invoker ??= MethodInvoker.Create(Method);
        try
        {
            return m_Invoker.Invoke(instance, (arguments ?? []).AsSpan());
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    /// <summary>A delegate that calls this parameterless method on <paramref name="instance"/> directly.</summary>
    public Action BindAction(object? instance) =>
        TryBind<Action>(instance) ?? (() => Invoke(instance));

    /// <summary>A delegate that calls this one-parameter method on <paramref name="instance"/> directly.</summary>
    public Action<T> BindAction<T>(object? instance) =>
        TryBind<Action<T>>(instance) ?? (value => Invoke(instance, value));

    /// <summary>A delegate that calls this parameterless method on <paramref name="instance"/> and converts its result.</summary>
    public Func<TResult> BindFunc<TResult>(object? instance) =>
        TryBind<Func<TResult>>(instance) ?? (() => (TResult)Invoke(instance)!);

    private TDelegate? TryBind<TDelegate>(object? instance) where TDelegate : Delegate
    {
        // Binding directly fails when the declared types differ from the delegate's (an object parameter for a bool
        // argument, a void method for a result); the slower reflective call then serves.
        return Method.IsStatic
            ? Delegate.CreateDelegate(typeof(TDelegate), Method, throwOnBindFailure: false) as TDelegate
            : Delegate.CreateDelegate(typeof(TDelegate), instance, Method, throwOnBindFailure: false) as TDelegate;
    }

    public override string ToString() => $"{DeclaringType.FullName}.{Name}({ParameterCount})";
}

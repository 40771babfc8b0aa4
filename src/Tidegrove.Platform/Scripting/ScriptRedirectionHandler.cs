namespace Tidegrove.Platform.Scripting;

/// <summary>
/// Runs instead of a redirected host method: <paramref name="receiver"/> is the object the method was called on
/// (null for a static method), <paramref name="typeArguments"/> the call's generic arguments.
/// </summary>
public delegate object? ScriptRedirectionHandler(ScriptDomain domain, object? receiver, Type[] typeArguments, object?[] arguments);

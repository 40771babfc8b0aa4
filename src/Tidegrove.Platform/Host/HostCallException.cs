namespace Tidegrove.Platform.Host;

/// <summary>A call into the host activity failed: no such class or method, a result of another type, or an error inside the host.</summary>
public sealed class HostCallException : Exception
{
    public HostCallException(string message)
        : base(message)
    {
    }

    public HostCallException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

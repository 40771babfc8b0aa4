namespace Tidegrove.Platform.Routines;

/// <summary>Yield from a routine to wait until the condition holds; it is checked when yielded and then once per frame, on the main thread.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>The condition that ends the wait.</summary>
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

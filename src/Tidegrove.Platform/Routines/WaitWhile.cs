namespace Tidegrove.Platform.Routines;

/// <summary>Yield from a routine to wait as long as the condition holds; it is checked when yielded and then once per frame, on the main thread.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    /// <summary>The condition that keeps the routine waiting.</summary>
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

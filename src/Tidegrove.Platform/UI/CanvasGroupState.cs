namespace Tidegrove.Platform.UI;

/// <summary>What the canvas groups above a node add up to: the alpha to draw it with and whether it takes part in hit tests and interaction.</summary>
/// <param name="Alpha">The product of the alphas of the groups that apply, 1 without any.</param>
/// <param name="BlocksHitTests">False when any group that applies lets hit tests through.</param>
/// <param name="Interactable">False when any group that applies is not interactable.</param>
public readonly record struct CanvasGroupState(float Alpha, bool BlocksHitTests, bool Interactable)
{
    /// <summary>The state of a node under no canvas group.</summary>
    public static CanvasGroupState None => new(1f, true, true);
}

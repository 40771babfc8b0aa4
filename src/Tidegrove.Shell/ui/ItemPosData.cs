namespace Tidegrove.Shell.UI;

/// <summary>One place on the ring of a <see cref="UIRotationDiagram"/>.</summary>
public class ItemPosData
{
    /// <summary>Horizontal anchored position of a panel at this place.</summary>
    public float X;

    /// <summary>Uniform scale of a panel at this place.</summary>
    public float ScaleTimes;

    /// <summary>Drawing order (sibling index): higher draws on top.</summary>
    public int Order;
}

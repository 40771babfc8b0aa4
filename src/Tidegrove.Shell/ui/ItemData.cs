namespace Tidegrove.Shell.UI;

/// <summary>A ring place while the places are ranked by scale.</summary>
public struct ItemData
{
    /// <summary>The place number.</summary>
    public int PosId;
}

using Tidegrove.Shell.UI;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>One row of the shop's list: a building type of the tables.</summary>
public sealed class ShopRow(BuildingRow building) : UIBindArrayLoopModel
{
    public BuildingRow Building { get; } = building;
}

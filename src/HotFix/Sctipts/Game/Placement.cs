namespace HotFix.Sctipts.Game;

/// <summary>
/// Whether a building may go on a plot, checked before asking the server (which checks again): the same reasons the
/// server refuses with, so the game can say why at once.
/// </summary>
public static class Placement
{
    public const string Allowed = "";

    /// <summary>"" when allowed, otherwise the server's word for the refusal ("plot-occupied", "not-enough-coins", ...).</summary>
    public static string Check(GameTables tables, IslandState state, int type, int island, int district, int plot, double now)
    {
        var building = tables.FindBuilding(type);
        if (building == null)
        {
            return "unknown-building-type";
        }
        if (tables.FindPlot(island, district, plot) == null)
        {
            return "plot-out-of-island";
        }
        if (state.At(island, district, plot) != null)
        {
            return "plot-occupied";
        }
        return state.CoinsAt(now) < building.Cost ? "not-enough-coins" : Allowed;
    }
}

namespace Tidegrove.Servers.Game.Islands;

/// <summary>
/// What the server checks requests against: the building types and the plots of each island, read from the same
/// tables the game's content is built from ("buildings.tsv", "plots.tsv"), and the coins a new account starts with.
/// </summary>
public sealed class IslandRules
{
    /// <summary>The coins of a new account unless the rules say otherwise.</summary>
    public const int DefaultStartCoins = 500;

    private readonly Dictionary<int, BuildingType> m_Types;
    private readonly HashSet<IslandPlot> m_Plots;

    public IslandRules(IEnumerable<BuildingType> types, IEnumerable<IslandPlot> plots, int startCoins = DefaultStartCoins)
    {
        m_Types = types.ToDictionary(t => t.Id);
        m_Plots = [.. plots];
        StartCoins = startCoins;
    }

    /// <summary>The coins a new account starts with.</summary>
    public int StartCoins { get; }

    /// <summary>Reads "buildings.tsv" and "plots.tsv" from <paramref name="tables"/>.</summary>
    /// <exception cref="InvalidDataException">A malformed table, with its file and line.</exception>
    public static IslandRules Load(string tables, int startCoins = DefaultStartCoins)
    {
        var buildings = TsvTable.Load(Path.Combine(tables, "buildings.tsv"), "id", "key", "cost", "income");
        var types = new Dictionary<int, BuildingType>();
        foreach (var row in buildings.Rows)
        {
            var type = new BuildingType(buildings.Int(row, "id", 1), buildings.Text(row, "key"), buildings.Int(row, "cost", 0), buildings.Int(row, "income", 0));
            if (!types.TryAdd(type.Id, type))
            {
                throw buildings.Error(row, $"building type {type.Id} is defined twice");
            }
        }
        var plotTable = TsvTable.Load(Path.Combine(tables, "plots.tsv"), "island", "district", "plot");
        var plots = new HashSet<IslandPlot>();
        foreach (var row in plotTable.Rows)
        {
            var plot = new IslandPlot(plotTable.Int(row, "island", 0), plotTable.Int(row, "district", 0), plotTable.Int(row, "plot", 0));
            if (!plots.Add(plot))
            {
                throw plotTable.Error(row, $"plot {plot.Plot} of district {plot.District} on island {plot.Island} is listed twice");
            }
        }
        return new IslandRules(types.Values, plots, startCoins);
    }

    /// <summary>The building type with <paramref name="id"/>, or null.</summary>
    public BuildingType? FindType(int id) => m_Types.GetValueOrDefault(id);

    /// <summary>Whether <paramref name="plot"/> is a plot of its island.</summary>
    public bool HasPlot(IslandPlot plot) => m_Plots.Contains(plot);
}

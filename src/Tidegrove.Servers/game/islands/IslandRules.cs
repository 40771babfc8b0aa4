using Tidegrove.Content.Cli;
using Tidegrove.Content.Tables;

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
    /// <exception cref="ContentException">A malformed table, with its file and line.</exception>
    public static IslandRules Load(string tables, int startCoins = DefaultStartCoins)
    {
        var buildings = TableFile.Load(Path.Combine(tables, "buildings.tsv"));
        var id = buildings.Column("id", TableColumnType.Int);
        int cost = buildings.Column("cost", TableColumnType.Int), income = buildings.Column("income", TableColumnType.Int);
        var types = new Dictionary<int, BuildingType>();
        foreach (var row in buildings.Rows)
        {
            var type = new BuildingType(TableFile.Int(row, id), TableFile.Int(row, cost), TableFile.Int(row, income));
            if (type.Cost < 0 || type.Income < 0)
            {
                throw buildings.Error(row, $"building type {type.Id} has a negative cost or income");
            }
            if (!types.TryAdd(type.Id, type))
            {
                throw buildings.Error(row, $"building type {type.Id} is defined twice");
            }
        }
        var plotTable = TableFile.Load(Path.Combine(tables, "plots.tsv"));
        int island = plotTable.Column("island", TableColumnType.Int), district = plotTable.Column("district", TableColumnType.Int);
        var plotColumn = plotTable.Column("plot", TableColumnType.Int);
        var plots = new HashSet<IslandPlot>();
        foreach (var row in plotTable.Rows)
        {
            var plot = new IslandPlot(TableFile.Int(row, island), TableFile.Int(row, district), TableFile.Int(row, plotColumn));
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

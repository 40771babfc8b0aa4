using Tidegrove.Platform.Assets;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.Resource;

namespace HotFix.Sctipts.Game;

/// <summary>
/// The game's configuration tables, read from the binary tables the content pipeline makes of content/sample/tables:
/// "buildings" (id, name, cost, income, art) and "plots" (island, district, plot, x, y), each a row count followed by
/// the rows' fields in column order.
/// </summary>
public sealed class GameTables
{
    public const string TableFolder = "Assets/GameData/Data/Table/";
    public const string ArtFolder = "Assets/GameData/Art/Island/";

    /// <summary>How many districts every island has.</summary>
    public const int Districts = 3;

    private GameTables(IReadOnlyList<BuildingRow> buildings, IReadOnlyList<IslandConfig> islands)
    {
        Buildings = buildings;
        Islands = islands;
    }

    /// <summary>The shop's buildings in table order.</summary>
    public IReadOnlyList<BuildingRow> Buildings { get; }

    /// <summary>One layout per island: <see cref="IslandConfig.IslandArea"/>[district] lists its plots as {plot, x, y}.</summary>
    public IReadOnlyList<IslandConfig> Islands { get; }

    /// <summary>The building type <paramref name="id"/>, or null.</summary>
    public BuildingRow? FindBuilding(int id) => Buildings.FirstOrDefault(b => b.Id == id);

    /// <summary>The tile position {x, y} of a plot, or null when the island has no such plot.</summary>
    public int[]? FindPlot(int island, int district, int plot) =>
        island >= 0 && island < Islands.Count && district >= 0 && district < Districts
            ? Islands[island].IslandArea![district].FirstOrDefault(p => p[0] == plot) is { } found ? [found[1], found[2]] : null
            : null;

    /// <summary>Loads both tables through the resource cache; null (with the reason logged) when one is missing or malformed.</summary>
    public static GameTables? Load()
    {
        var buildings = ResourceManager.Instance.LoadResource<TextAsset>(TableFolder + "buildings.bytes");
        var plots = ResourceManager.Instance.LoadResource<TextAsset>(TableFolder + "plots.bytes");
        if (buildings == null || plots == null)
        {
            Tidegrove.Shell.Log.GLog.E("Game: the tables are missing from the bundles");
            return null;
        }
        try
        {
            return Read(buildings.Bytes, plots.Bytes);
        }
        catch (InvalidDataException e)
        {
            Tidegrove.Shell.Log.GLog.E("Game: a table is malformed: {0}", e.Message);
            return null;
        }
    }

    /// <summary>Reads the two tables from their bytes.</summary>
    /// <exception cref="InvalidDataException">A table ends before its rows do.</exception>
    public static GameTables Read(byte[] buildingBytes, byte[] plotBytes)
    {
        var reader = new AUMStreamReader(buildingBytes);
        var buildings = new List<BuildingRow>();
        for (var count = reader.ReadInt(); buildings.Count < count;)
        {
            buildings.Add(new BuildingRow(reader.ReadInt(), reader.ReadInt(), reader.ReadInt(), reader.ReadInt(), reader.ReadString()));
        }
        reader = new AUMStreamReader(plotBytes);
        var islands = new List<IslandConfig>();
        for (int count = reader.ReadInt(), row = 0; row < count; row++)
        {
            int island = reader.ReadInt(), district = reader.ReadInt(), plot = reader.ReadInt(), x = reader.ReadInt(), y = reader.ReadInt();
            if (island < 0 || district < 0 || district >= Districts || island > 64)
            {
                throw new InvalidDataException($"plot row {row}: island {island}, district {district} is outside the game's islands");
            }
            while (islands.Count <= island)
            {
                islands.Add(new IslandConfig(Districts));
            }
            islands[island].Island!.Add([island, district, plot, x, y]);
            islands[island].IslandArea![district].Add([plot, x, y]);
        }
        return new GameTables(buildings, islands);
    }
}

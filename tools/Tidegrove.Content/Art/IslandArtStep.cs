using System.Numerics;
using Tidegrove.Content.Build;
using Tidegrove.Content.Tables;

namespace Tidegrove.Content.Art;

/// <summary>
/// Paints the sample game's pictures (<see cref="IslandArt"/>) when the content folder has a building table: one
/// picture per row of "tables/buildings.tsv", named by its "art" column, and the tiles and icons. They become the
/// sprites "Assets/GameData/Art/Island/NAME.png" (a building's NAME is "building_" and its art), in the bundle "island.ab" unless the
/// manifest lists them elsewhere. A building stands on the centre of its tile: its pivot is that point; so do the
/// decorations ("deco_tree", ...).
/// </summary>
public sealed class IslandArtStep : IBuildStep
{
    public const string AssetFolder = "Assets/GameData/Art/Island/";
    public const string BuildingTable = "buildings.tsv";

    /// <summary>Where the ground point of a building picture lies, as a fraction of it from the bottom-left.</summary>
    public static readonly Vector2 BuildingPivot = new(0.5f, 24f / IslandArt.BuildingSize);

    public string Name => "island art";

    public void Run(BuildContext context)
    {
        var table = Path.Combine(context.ContentFolder, TablesStep.FolderName, BuildingTable);
        if (!File.Exists(table))
        {
            return;
        }
        var buildings = TableFile.Parse($"{TablesStep.FolderName}/{BuildingTable}", File.ReadAllText(table));
        var art = buildings.Column("art", TableColumnType.String);
        var pictures = new SortedDictionary<string, (byte[] Png, Vector2 Pivot)>(StringComparer.Ordinal);
        for (var i = 0; i < buildings.Rows.Count; i++)
        {
            var name = buildings.Rows[i].Cells[art];
            if (name.Length == 0 || name.IndexOfAny(['/', '\\', '.']) >= 0)
            {
                throw buildings.Error(buildings.Rows[i], $"art '{name}' is not a picture name (letters, digits, '_' and '-')");
            }
            if (!pictures.TryAdd("building_" + name, (IslandArt.Building(i), BuildingPivot)))
            {
                throw buildings.Error(buildings.Rows[i], $"art '{name}' is used by an earlier row");
            }
        }
        foreach (var (name, png) in IslandArt.TilesAndIcons())
        {
            pictures[name] = (png, new Vector2(0.5f, 0.5f));
        }
        foreach (var (name, png) in IslandArt.Decorations())
        {
            pictures[name] = (png, BuildingPivot);
        }
        var folder = Path.Combine(context.OutputFolder, "generated", "Island");
        var written = 0;
        foreach (var (name, (png, pivot)) in pictures)
        {
            var file = Path.Combine(folder, name + ".png");
            if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(png))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, png);
                written++;
            }
            var asset = AssetFolder + name + ".png";
            context.GeneratedAssets[asset] = file;
            context.GeneratedSprites[asset] = pivot;
        }
        context.Output.WriteLine($"island art: {pictures.Count} pictures, {written} written");
    }
}

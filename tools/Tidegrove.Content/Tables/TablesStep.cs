using System.Globalization;
using Tidegrove.Content.Build;

namespace Tidegrove.Content.Tables;

/// <summary>
/// Turns every "tables/NAME.tsv" of the content folder (<see cref="TableFile"/>) into the binary table
/// (<see cref="TableEncoder"/>) that scripts load as the text asset "Assets/GameData/Data/Table/NAME.bytes"; unless
/// the manifest lists them elsewhere, the tables go into the bundle "table.ab".
/// </summary>
public sealed class TablesStep : IBuildStep
{
    public const string FolderName = "tables";
    public const string AssetPathFormat = "Assets/GameData/Data/Table/{0}.bytes";

    public string Name => "tables";

    public void Run(BuildContext context)
    {
        var folder = Path.Combine(context.ContentFolder, FolderName);
        if (!Directory.Exists(folder))
        {
            return;
        }
        var output = Path.Combine(context.OutputFolder, "generated", "Table");
        Directory.CreateDirectory(output);
        var rows = 0;
        var files = Directory.GetFiles(folder, "*.tsv").Order(StringComparer.Ordinal).ToArray();
        foreach (var path in files)
        {
            var table = TableFile.Parse($"{FolderName}/{Path.GetFileName(path)}", File.ReadAllText(path));
            var name = Path.GetFileNameWithoutExtension(path);
            var file = Path.Combine(output, name + ".bytes");
            var bytes = TableEncoder.Encode(table);
            if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
            {
                File.WriteAllBytes(file, bytes);
            }
            context.GeneratedAssets[string.Format(CultureInfo.InvariantCulture, AssetPathFormat, name)] = file;
            rows += table.Rows.Count;
        }
        context.Output.WriteLine($"tables: {files.Length} tables, {rows} rows");
    }
}

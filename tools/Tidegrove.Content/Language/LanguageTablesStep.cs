using Tidegrove.Content.Build;
using Tidegrove.Content.Cli;
using Tidegrove.Shell.Data;

namespace Tidegrove.Content.Language;

/// <summary>
/// Writes the language tables ("Language_CN", "Language_EN", and any other language a content folder names) into the
/// language file format and hands them to the bundle step as the assets "Assets/GameData/Data/Language/NAME.bytes"
/// of the bundle "language.ab". Every table starts from the shell's own texts (<see cref="ShellTexts"/>: Chinese for
/// "Language_CN", English for the others); a content folder's "languages.tsv" (one row per id, one column per
/// language; "\n" stands for a line break) adds the game's texts and may reword the shell's.
/// </summary>
public sealed class LanguageTablesStep : IBuildStep
{
    public const string TableFileName = "languages.tsv";
    public const string BundleName = "language.ab";
    public const string AssetPathFormat = "Assets/GameData/Data/Language/{0}.bytes";

    public string Name => "language tables";

    public void Run(BuildContext context)
    {
        var own = Path.Combine(context.ContentFolder, TableFileName);
        var tables = WithShellTexts(File.Exists(own) ? Parse(own, File.ReadAllText(own)) : new Dictionary<string, List<LanguageData>>());
        var folder = Path.Combine(context.OutputFolder, "generated", "Language");
        Directory.CreateDirectory(folder);
        foreach (var (language, entries) in tables)
        {
            var file = Path.Combine(folder, language + ".bytes");
            var bytes = LanguageFile.Write(entries);
            if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
            {
                File.WriteAllBytes(file, bytes);
            }
            var asset = string.Format(System.Globalization.CultureInfo.InvariantCulture, AssetPathFormat, language);
            context.GeneratedAssets[asset] = file;
            context.Output.WriteLine($"{language}: {entries.Count} texts");
        }
    }

    /// <summary>Reads the table: a header "id" followed by language names, then one row per id.</summary>
    public static IReadOnlyDictionary<string, List<LanguageData>> Parse(string source, string text)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var header = lines[0].Split('\t');
        if (header.Length < 2 || header[0] != "id")
        {
            throw new ContentException(source, "the first line must be \"id\" followed by one column per language");
        }
        var tables = new SortedDictionary<string, List<LanguageData>>(StringComparer.Ordinal);
        for (var c = 1; c < header.Length; c++)
        {
            tables[header[c]] = [];
        }
        var seen = new HashSet<int>();
        for (var row = 1; row < lines.Length; row++)
        {
            if (lines[row].Length == 0)
            {
                continue;
            }
            var cells = lines[row].Split('\t');
            if (cells.Length != header.Length)
            {
                throw new ContentException($"{source}:{row + 1}", $"{cells.Length} columns where the header has {header.Length}");
            }
            if (!int.TryParse(cells[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) || id == 0)
            {
                throw new ContentException($"{source}:{row + 1}", $"'{cells[0]}' is not a text id (a non-zero whole number)");
            }
            if (!seen.Add(id))
            {
                throw new ContentException($"{source}:{row + 1}", $"id {id} appears twice");
            }
            for (var c = 1; c < header.Length; c++)
            {
                tables[header[c]].Add(new LanguageData { ID = id, Style = "", Content = cells[c].Replace("\\n", "\n", StringComparison.Ordinal) });
            }
        }
        return tables;
    }

    /// <summary>The shell's texts in Chinese and English, and in every language of <paramref name="own"/>, with the
    /// rows of <paramref name="own"/> laid over them; entries sorted by id.</summary>
    public static IReadOnlyDictionary<string, List<LanguageData>> WithShellTexts(IReadOnlyDictionary<string, List<LanguageData>> own)
    {
        var tables = new SortedDictionary<string, List<LanguageData>>(StringComparer.Ordinal);
        foreach (var language in own.Keys.Append(ShellTexts.Chinese).Append(ShellTexts.English).Distinct())
        {
            var entries = ShellTexts.BuiltIn(language).ToDictionary(e => e.ID);
            foreach (var entry in own.GetValueOrDefault(language) ?? [])
            {
                entries[entry.ID] = entry;
            }
            tables[language] = [.. entries.Values.OrderBy(e => e.ID)];
        }
        return tables;
    }
}

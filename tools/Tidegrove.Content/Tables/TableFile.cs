using System.Globalization;
using System.Text;
using Tidegrove.Content.Cli;

namespace Tidegrove.Content.Tables;

/// <summary>
/// A configuration table authored as tab-separated text. The first row names the columns with their kinds
/// ("id:int", "key:string"; kinds: int, uint, long, ulong, float, bool, string); every later row is one record.
/// Blank lines and lines starting with "#" are skipped. Every cell is checked against its column when the table is
/// read, and every failure names the file and line ("buildings.tsv:7: error: ...").
/// </summary>
public sealed class TableFile
{
    /// <summary>The longest text a string cell may hold, in UTF-8 bytes: longer ones cannot be framed by the field's 16-bit length.</summary>
    public const int MaxStringBytes = 65530;

    private readonly Dictionary<string, int> m_Index;

    private TableFile(string source, IReadOnlyList<TableColumn> columns, IReadOnlyList<TableRow> rows)
    {
        Source = source;
        Columns = columns;
        Rows = rows;
        m_Index = columns.Select((column, i) => (column.Name, i)).ToDictionary(p => p.Name, p => p.i, StringComparer.Ordinal);
    }

    /// <summary>The file the table came from, as messages name it.</summary>
    public string Source { get; }

    public IReadOnlyList<TableColumn> Columns { get; }

    public IReadOnlyList<TableRow> Rows { get; }

    /// <summary>Reads the table file at <paramref name="path"/>; messages name it by its file name.</summary>
    public static TableFile Load(string path) => Parse(Path.GetFileName(path), File.ReadAllText(path, Encoding.UTF8));

    /// <summary>Reads a table from <paramref name="text"/>; <paramref name="source"/> names it in messages.</summary>
    /// <exception cref="ContentException">A malformed header, row or cell, at its line.</exception>
    public static TableFile Parse(string source, string text)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        List<TableColumn>? columns = null;
        var rows = new List<TableRow>();
        for (var index = 0; index < lines.Length; index++)
        {
            var line = lines[index];
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var at = $"{source}:{index + 1}";
            var cells = line.Split('\t');
            if (columns is null)
            {
                columns = ParseHeader(at, cells);
                continue;
            }
            if (cells.Length != columns.Count)
            {
                throw new ContentException(at, $"{cells.Length} cells where the header has {columns.Count}");
            }
            for (var c = 0; c < cells.Length; c++)
            {
                Check(at, columns[c], cells[c]);
            }
            rows.Add(new TableRow(index + 1, cells));
        }
        return columns is null
            ? throw new ContentException(source, "no header row (\"name:kind\" cells separated by tabs)")
            : new TableFile(source, columns, rows);
    }

    /// <summary>The column named <paramref name="name"/>, which must exist with kind <paramref name="type"/>.</summary>
    /// <exception cref="ContentException">The table has no such column, or it holds another kind.</exception>
    public int Column(string name, TableColumnType type)
    {
        if (!m_Index.TryGetValue(name, out var index))
        {
            throw new ContentException(Source, $"the table has no column '{name}'");
        }
        if (Columns[index].Type != type)
        {
            throw new ContentException(Source, $"column '{name}' holds {Kind(Columns[index].Type)}, not {Kind(type)}");
        }
        return index;
    }

    /// <summary>An int cell (its column checked by <see cref="Column"/>).</summary>
    public static int Int(TableRow row, int column) => int.Parse(row.Cells[column], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>An error about <paramref name="row"/>, at its line.</summary>
    public ContentException Error(TableRow row, string message) => new($"{Source}:{row.Line}", message);

    /// <summary>The name of a kind as headers write it.</summary>
    public static string Kind(TableColumnType type) => type.ToString().ToLowerInvariant();

    private static List<TableColumn> ParseHeader(string at, string[] cells)
    {
        var columns = new List<TableColumn>();
        foreach (var cell in cells)
        {
            var colon = cell.LastIndexOf(':');
            var name = colon < 0 ? cell : cell[..colon];
            var type = colon <= 0 ? null : Enum.GetValues<TableColumnType>().Cast<TableColumnType?>().FirstOrDefault(t => Kind(t!.Value) == cell[(colon + 1)..]);
            if (type is null)
            {
                throw new ContentException(at, $"header cell '{cell}' is not \"name:kind\" with kind int, uint, long, ulong, float, bool or string");
            }
            if (columns.Any(c => c.Name == name))
            {
                throw new ContentException(at, $"column '{name}' is named twice");
            }
            columns.Add(new TableColumn(name, type.Value));
        }
        return columns;
    }

    private static void Check(string at, TableColumn column, string cell)
    {
        var valid = column.Type switch
        {
            TableColumnType.Int => int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
            TableColumnType.UInt => uint.TryParse(cell, NumberStyles.None, CultureInfo.InvariantCulture, out _),
            TableColumnType.Long => long.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
            TableColumnType.ULong => ulong.TryParse(cell, NumberStyles.None, CultureInfo.InvariantCulture, out _),
            TableColumnType.Float => float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number),
            TableColumnType.Bool => cell is "true" or "false" or "0" or "1",
            _ => Encoding.UTF8.GetByteCount(cell) <= MaxStringBytes,
        };
        if (!valid)
        {
            var shown = cell.Length <= 40 ? cell : cell[..40] + "...";
            throw new ContentException(at, column.Type == TableColumnType.String
                ? $"column '{column.Name}': the text is longer than {MaxStringBytes} bytes"
                : $"column '{column.Name}': '{shown}' is not {Article(column.Type)} {Kind(column.Type)}");
        }
    }

    private static string Article(TableColumnType type) => type == TableColumnType.Int ? "an" : "a";
}

using System.Globalization;

namespace Tidegrove.Servers.Game.Islands;

/// <summary>
/// A table authored as tab-separated text: a header row naming the columns, then one row per record; blank lines
/// and lines starting with "#" are skipped. Every error names the file and line ("FILE:LINE: error: ...").
/// </summary>
public sealed class TsvTable
{
    private readonly string m_File;
    private readonly Dictionary<string, int> m_Columns;

    private TsvTable(string file, Dictionary<string, int> columns, IReadOnlyList<TsvRow> rows)
    {
        m_File = file;
        m_Columns = columns;
        Rows = rows;
    }

    /// <summary>The records in file order.</summary>
    public IReadOnlyList<TsvRow> Rows { get; }

    /// <summary>Reads <paramref name="path"/>; every column in <paramref name="required"/> must be in the header.</summary>
    /// <exception cref="InvalidDataException">A missing column, a repeated column or a row with the wrong number of cells.</exception>
    public static TsvTable Load(string path, params string[] required)
    {
        var file = Path.GetFileName(path);
        var lines = File.ReadAllLines(path);
        Dictionary<string, int>? columns = null;
        var rows = new List<TsvRow>();
        for (var index = 0; index < lines.Length; index++)
        {
            var line = lines[index];
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var cells = line.Split('\t');
            var number = index + 1;
            if (columns is null)
            {
                columns = new Dictionary<string, int>(StringComparer.Ordinal);
                for (var i = 0; i < cells.Length; i++)
                {
                    if (!columns.TryAdd(cells[i].Trim(), i))
                    {
                        throw Error(file, number, $"column '{cells[i].Trim()}' is named twice");
                    }
                }
                foreach (var name in required)
                {
                    if (!columns.ContainsKey(name))
                    {
                        throw Error(file, number, $"the header lacks the column '{name}'");
                    }
                }
                continue;
            }
            if (cells.Length != columns.Count)
            {
                throw Error(file, number, $"{cells.Length} cells, the header has {columns.Count}");
            }
            rows.Add(new TsvRow(file, number, cells));
        }
        if (columns is null)
        {
            throw Error(file, lines.Length, "no header row");
        }
        return new TsvTable(file, columns, rows);
    }

    /// <summary>The text of <paramref name="column"/> in <paramref name="row"/>.</summary>
    public string Text(TsvRow row, string column) => row.Cells[m_Columns[column]].Trim();

    /// <summary>A whole number in <paramref name="column"/>, at least <paramref name="minimum"/>.</summary>
    public int Int(TsvRow row, string column, int minimum = int.MinValue)
    {
        var text = Text(row, column);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw Error(row, $"{column} '{text}' is not a whole number");
        }
        if (value < minimum)
        {
            throw Error(row, $"{column} {value} is below {minimum}");
        }
        return value;
    }

    /// <summary>An error at <paramref name="row"/> of this table, in the "FILE:LINE: error: ..." form.</summary>
    public InvalidDataException Error(TsvRow row, string message) => Error(row.File, row.Line, message);

    private static InvalidDataException Error(string file, int line, string message) =>
        new($"{file}:{line}: error: {message}");

    /// <summary>The table's file name, for messages.</summary>
    public override string ToString() => m_File;
}

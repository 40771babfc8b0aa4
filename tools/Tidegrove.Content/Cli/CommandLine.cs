using System.Globalization;

namespace Tidegrove.Content.Cli;

/// <summary>The options after the command word: "--name value" pairs; a name followed by another option or by
/// nothing is a switch. A name given twice keeps every value (see <see cref="All"/>).</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, List<string>> m_Values = new(StringComparer.Ordinal);

    public CommandLine(IEnumerable<string> args)
    {
        var list = args.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            var name = list[i];
            if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length == 2)
            {
                throw new ContentException(name, "expected an option (--name value)");
            }
            var value = i + 1 < list.Count && !list[i + 1].StartsWith("--", StringComparison.Ordinal) ? list[++i] : "true";
            if (!m_Values.TryGetValue(name, out var values))
            {
                m_Values.Add(name, values = []);
            }
            values.Add(value);
        }
    }

    /// <summary>The last value of <paramref name="name"/> (e.g. "--out"); a missing option is an error.</summary>
    public string Required(string name) => Optional(name) ?? throw new ContentException(name, "this option is required");

    /// <summary>The last value of <paramref name="name"/>, or <paramref name="fallback"/>.</summary>
    public string? Optional(string name, string? fallback = null) => m_Values.TryGetValue(name, out var values) ? values[^1] : fallback;

    /// <summary>The last value of <paramref name="name"/> as an integer, or <paramref name="fallback"/>.</summary>
    public int Integer(string name, int fallback)
    {
        var text = Optional(name);
        if (text is null)
        {
            return fallback;
        }
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ContentException(name, "'" + text + "' is not a whole number");
    }

    /// <summary>True when the switch <paramref name="name"/> was given.</summary>
    public bool Switch(string name) => Optional(name) is "true";

    /// <summary>Every value given for <paramref name="name"/>, in order.</summary>
    public IReadOnlyList<string> All(string name) => m_Values.TryGetValue(name, out var values) ? values : [];

    /// <summary>A folder option resolved to a full path.</summary>
    public string Folder(string name) => Path.GetFullPath(Required(name));
}

namespace Tidegrove.Servers.Serve;

/// <summary>
/// The options of one `serve` command line: "--name value" pairs and switches, looked up by the servers that
/// need them (for example a port option of their own).
/// </summary>
public sealed class ServeArguments
{
    private readonly Dictionary<string, string> m_Values = new(StringComparer.Ordinal);

    private ServeArguments()
    {
    }

    /// <summary>
    /// Parses <paramref name="args"/>; <paramref name="switches"/> are the options that take no value. Throws
    /// <see cref="FormatException"/> for a bare word, a repeated option or an option without its value.
    /// </summary>
    public static ServeArguments Parse(IReadOnlyList<string> args, IReadOnlySet<string> switches)
    {
        var parsed = new ServeArguments();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length == 2)
            {
                throw new FormatException($"unexpected argument '{name}'");
            }
            string value;
            if (switches.Contains(name))
            {
                value = "";
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                throw new FormatException($"option '{name}' needs a value");
            }
            if (!parsed.m_Values.TryAdd(name, value))
            {
                throw new FormatException($"option '{name}' is given twice");
            }
        }
        return parsed;
    }

    /// <summary>The option names given, in no particular order.</summary>
    public IEnumerable<string> Names => m_Values.Keys;

    public bool Has(string option) => m_Values.ContainsKey(option);

    public string? Get(string option) => m_Values.TryGetValue(option, out var value) ? value : null;

    /// <summary>A port option: <paramref name="fallback"/> when absent; throws <see cref="FormatException"/> when not 0..65535.</summary>
    public int GetPort(string option, int fallback)
    {
        var text = Get(option);
        if (text is null)
        {
            return fallback;
        }
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) || port > 65535)
        {
            throw new FormatException($"option '{option}' needs a port number (0 to 65535), got '{text}'");
        }
        return port;
    }
}

using System.Text.Json;

namespace Tidegrove.Shell;

/// <summary>
/// Deployment settings of the shell and the content pipeline: read from "tidegrove.settings.json" beside the
/// app, then overridden by environment variables ("TIDEGROVE_" + the key in upper snake case, for example
/// TIDEGROVE_SERVER_LIST_URL) and by command-line options ("--server-list-url VALUE"). Later sources win.
/// Secrets held here (the bundle pass phrase) are never logged.
/// </summary>
public sealed class ShellSettings
{
    public const string FileName = "tidegrove.settings.json";

    /// <summary>URL of the server-list endpoint fetched at start.</summary>
    public string ServerListUrl { get; set; } = "http://127.0.0.1:39997/serverList";

    /// <summary>Pass phrase from which the bundle cipher key is derived.</summary>
    public string BundlePassPhrase { get; set; } = "";

    /// <summary>Salt of the bundle key derivation.</summary>
    public string BundleSalt { get; set; } = "";

    /// <summary>Initialisation vector of the bundle cipher.</summary>
    public string BundleIV { get; set; } = "";

    /// <summary>Public key (SubjectPublicKeyInfo, Base64) that signs the hot-update assembly.</summary>
    public string HotFixPublicKey { get; set; } = "";

    /// <summary>Font file for user-interface text; empty means search the usual system folders.</summary>
    public string FontPath { get; set; } = "";

    private static ShellSettings? s_Current;

    /// <summary>The settings in force; loaded from beside the app on first use unless set.</summary>
    public static ShellSettings Current
    {
        get => s_Current ??= Load(AppContext.BaseDirectory, Environment.GetEnvironmentVariables(), []);
        set => s_Current = value;
    }

    /// <summary>Reads the settings file in <paramref name="folder"/> (if any), then applies the overrides.</summary>
    public static ShellSettings Load(string folder, System.Collections.IDictionary environment, IReadOnlyList<string> args)
    {
        var settings = new ShellSettings();
        var path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            try
            {
                settings = JsonSerializer.Deserialize<ShellSettings>(File.ReadAllText(path)) ?? settings;
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"{path}: error: {e.Message}", e);
            }
        }
        foreach (var property in typeof(ShellSettings).GetProperties())
        {
            if (!property.CanWrite || property.PropertyType != typeof(string))
            {
                continue;
            }
            var key = ToSnake(property.Name);
            if (environment["TIDEGROVE_" + key.ToUpperInvariant().Replace('-', '_')] is string fromEnvironment)
            {
                property.SetValue(settings, fromEnvironment);
            }
            var option = "--" + key;
            for (var i = 0; i + 1 < args.Count; i++)
            {
                if (args[i] == option)
                {
                    property.SetValue(settings, args[i + 1]);
                }
            }
        }
        return settings;
    }

    /// <summary>The command-line option of every setting ("--server-list-url", "--font-path", ...), for programs that
    /// check their command line before handing it to <see cref="Load"/>.</summary>
    public static IReadOnlyList<string> OptionNames { get; } =
        [.. typeof(ShellSettings).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Where(p => p.CanWrite && p.PropertyType == typeof(string)).Select(p => "--" + ToSnake(p.Name))];

    private static string ToSnake(string name)
    {
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            var startsWord = char.IsUpper(c) && i > 0 && (!char.IsUpper(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1])));
            if (startsWord)
            {
                text.Append('-');
            }
            text.Append(char.ToLowerInvariant(c));
        }
        return text.ToString();
    }
}

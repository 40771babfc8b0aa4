using System.ComponentModel;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Web;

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

    /// <summary>What <see cref="SourceOf"/> answers for a setting that no file, variable or option gave.</summary>
    public const string DefaultSource = "the built-in default";

    /// <summary>URL of the server-list endpoint fetched at start.</summary>
    [Description("URL of the server list fetched at start, path included (the same as --server-list)")]
    public string ServerListUrl { get; set; } = "http://127.0.0.1:39997/serverList";

    /// <summary>Pass phrase from which the bundle cipher key is derived.</summary>
    [Description("pass phrase the bundle cipher key is derived from (written by the content tool; never printed)")]
    public string BundlePassPhrase { get; set; } = "";

    /// <summary>Salt of the bundle key derivation.</summary>
    [Description("salt of the bundle key derivation")]
    public string BundleSalt { get; set; } = "";

    /// <summary>Initialisation vector of the bundle cipher.</summary>
    [Description("initialisation vector of the bundle cipher")]
    public string BundleIV { get; set; } = "";

    /// <summary>Public key (SubjectPublicKeyInfo, Base64) that signs the hot-update assembly.</summary>
    [Description("public key (Base64) that the hot-update scripts must be signed with")]
    public string HotFixPublicKey { get; set; } = "";

    /// <summary>Language of the texts: "en", "zh" or a language table's name; empty follows the system's language.</summary>
    [Description("language of the texts: en, zh or a language table's name; empty follows the system")]
    public string Language { get; set; } = "";

    /// <summary>"on" shows the frame-rate and device-id overlay from the start (F3 toggles it in the window); players
    /// do not see it otherwise.</summary>
    [Description("on shows the frame-rate and device-id overlay from the start (F3 toggles it)")]
    public string FrameOverlay { get; set; } = "";

    /// <summary>Font file for user-interface text; empty means search the usual system folders.</summary>
    [Description("font file for the interface texts; empty searches the system's font folders")]
    public string FontPath { get; set; } = "";

    /// <summary>
    /// Folder that pictures saved to the gallery go to; empty means a "Tidegrove" folder in the user's pictures folder
    /// (or, where the user has none, a "Gallery" folder in the persistent data folder).
    /// </summary>
    [Description("folder for pictures saved from the gallery and the island camera; empty uses the pictures folder")]
    public string SavedPicturesFolder { get; set; } = "";

    /// <summary>
    /// PEM or DER file of root certificates that https servers (server list, patch server) may chain to besides the
    /// system's store, for a deployment behind a private certificate authority; empty for none. A relative path is
    /// taken from the app's folder.
    /// </summary>
    [Description("PEM or DER root certificate that https servers may also chain to")]
    public string ExtraTrustedRootCertificate { get; set; } = "";

    /// <summary>Largest server-list body accepted, in bytes; a longer answer is refused as an invalid list.</summary>
    [Description("largest server-list answer accepted, in bytes")]
    public int ServerListMaxBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>Most servers a server list may hold; a longer list is refused, so the picker stays responsive.</summary>
    [Description("most servers a server list may hold")]
    public int ServerListMaxServers { get; set; } = 2000;

    /// <summary>
    /// Longest text the shell takes from a server entry (name, key, tag, versions, URLs), in characters; a list with a
    /// longer one is refused. Shorter names that do not fit their row on screen are drawn clipped with an ellipsis.
    /// </summary>
    [Description("longest text taken from a server entry, in characters")]
    public int ServerFieldMaxLength { get; set; } = 1024;

    /// <summary>Largest WebSocket message received, in bytes; a longer one closes the connection with 1009 (too big).</summary>
    [Description("largest WebSocket message received, in bytes")]
    public int WebSocketMaxMessageBytes { get; set; } = 16 * 1024 * 1024;

    /// <summary>Longest piece of server data written into one log line, in characters; the rest is cut and its length noted.</summary>
    [Description("longest piece of server data written into one log line, in characters")]
    public int LogMaxDataLength { get; set; } = 4096;

    /// <summary>
    /// How many patch files a download pass keeps in flight at once: 1 (the default) downloads strictly one at a
    /// time; several suit a patch set of many files on a link with a long round trip. At most
    /// <see cref="MaxParallelDownloads"/> are used.
    /// </summary>
    public int ParallelDownloads { get; set; } = 1;

    /// <summary>The most files in flight however large <see cref="ParallelDownloads"/> is.</summary>
    public const int MaxParallelDownloads = 16;

    /// <summary><see cref="ParallelDownloads"/> as the number of files a pass keeps in flight.</summary>
    public int DownloadsInFlight => Math.Min(ParallelDownloads, MaxParallelDownloads);

    private static ShellSettings? s_Current;

    private readonly Dictionary<string, string> m_Sources = new(StringComparer.Ordinal);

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
                var text = File.ReadAllText(path);
                settings = JsonSerializer.Deserialize<ShellSettings>(text) ?? settings;
                using var document = JsonDocument.Parse(text);
                if (document.RootElement.ValueKind == JsonValueKind.Object)
                {
                    foreach (var given in document.RootElement.EnumerateObject())
                    {
                        settings.m_Sources[given.Name] = "the settings file " + path;
                    }
                }
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"{path}: error: {e.Message}", e);
            }
        }
        foreach (var property in typeof(ShellSettings).GetProperties())
        {
            if (!IsSetting(property))
            {
                continue;
            }
            var key = ToSnake(property.Name);
            var variable = "TIDEGROVE_" + key.ToUpperInvariant().Replace('-', '_');
            if (environment[variable] is string fromEnvironment)
            {
                Set(settings, property, fromEnvironment, variable);
                settings.m_Sources[property.Name] = "the environment variable " + variable;
            }
            var option = "--" + key;
            for (var i = 0; i + 1 < args.Count; i++)
            {
                if (args[i] == option)
                {
                    Set(settings, property, args[i + 1], option);
                    settings.m_Sources[property.Name] = "the command-line option " + option;
                }
            }
        }
        return settings;
    }

    /// <summary>Where the value of setting <paramref name="name"/> (a property name) came from, for the start-up log:
    /// the settings file, an environment variable, a command-line option or <see cref="DefaultSource"/>.</summary>
    public string SourceOf(string name) => m_Sources.TryGetValue(name, out var source) ? source : DefaultSource;

    /// <summary>The command-line option of every setting ("--server-list-url", "--font-path", ...), for programs that
    /// check their command line before handing it to <see cref="Load"/>.</summary>
    public static IReadOnlyList<string> OptionNames { get; } =
        [.. typeof(ShellSettings).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Where(IsSetting).Select(p => "--" + ToSnake(p.Name))];

    /// <summary>Each setting's command-line option with its one-line description, in declaration order, for usage
    /// texts.</summary>
    public static IReadOnlyList<(string Option, string Description)> OptionHelp { get; } =
        [.. typeof(ShellSettings).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Where(IsSetting)
            .Select(p => ("--" + ToSnake(p.Name), p.GetCustomAttribute<DescriptionAttribute>()?.Description ?? ""))];

    private static bool IsSetting(System.Reflection.PropertyInfo property) =>
        property.CanWrite && (property.PropertyType == typeof(string) || property.PropertyType == typeof(int));

    /// <summary>Sets a text or whole-number setting from an override; a number that does not parse, or is not above
    /// zero, is refused with the override's name.</summary>
    private static void Set(ShellSettings settings, System.Reflection.PropertyInfo property, string value, string source)
    {
        if (property.PropertyType == typeof(string))
        {
            property.SetValue(settings, value);
            return;
        }
        if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number) || number <= 0)
        {
            throw new InvalidDataException($"{source}: error: '{value}' is not a whole number above 0");
        }
        property.SetValue(settings, number);
    }

    /// <summary>
    /// Puts <see cref="ExtraTrustedRootCertificate"/> in force for web requests. A file that cannot be read is logged
    /// as an error and trusts nothing extra, so https servers must then satisfy the system's store. Main thread,
    /// before the first https request.
    /// </summary>
    public void ApplyWebTrust()
    {
        if (ExtraTrustedRootCertificate.Length == 0)
        {
            WebTrust.UseExtraRoots([]);
            return;
        }
        var path = Path.Combine(AppContext.BaseDirectory, ExtraTrustedRootCertificate);
        try
        {
            WebTrust.UseExtraRoots(WebTrust.ReadCertificates(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            WebTrust.UseExtraRoots([]);
            ConsoleLog.LogError("extra trusted root certificate not used: " + path + ": " + e.Message);
        }
    }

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

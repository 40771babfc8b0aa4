using Tidegrove.Shell;

namespace Tidegrove.Desktop.Launch;

/// <summary>
/// The desktop program's command line: its own options, and the settings options that
/// <see cref="ShellSettings.Load"/> applies over the settings file (kept in <see cref="SettingsArguments"/>).
/// </summary>
public sealed record LaunchOptions
{
    public const string Usage = """
        usage: PROGRAM [--server-list URL] [--data DIR] [--autoplay DIR [--update-only | --island-only | --expect-island FILE]] [--gallery] [--headless] [--verbose] [SETTING-OPTION VALUE ...]
          --server-list URL   fetch the server list of a real deployment from URL (http or https), as the setting
                              --server-list-url; the development launcher then starts no embedded servers
          --data DIR          the persistent data folder (default: the per-user data folder, e.g. ~/.local/share/tidegrove)
          --autoplay DIR      click through the update panel by itself, then play the island game (camera, shop, three
                              buildings placed, tint, demolish, carousel, festival, a picture saved into DIR/saved,
                              the language); save a screenshot of each stage and the island's description
                              (DIR/island.txt) into DIR, and exit 0 once all passed (with --gallery: play every page
                              of the gallery)
          --update-only       with --autoplay: end the run once the scripts have started
          --island-only       with --autoplay: end the run once the island is shown and checked
          --expect-island FILE  with --autoplay: once the island is shown, check that it is the one FILE describes
                              (the island.txt of a former run on the same data folder) and end the run
          --gallery           show the gallery of user-interface components with sample data instead of the update
                              panel (it talks to no server)
          --headless          run the update without a window: enter with the recommended server, confirm the
                              download, exit 0 once the scripts have started and 1 when the update stops short
          --startup-probe WHAT  print "startup: first frame" and exit once the first frame of WHAT is drawn: "panel"
                              (the update panel) or "empty" (an empty window, before anything starts); for measuring
          --verbose           print debug lines, data dumps, the full output of content builds and the stack traces of
                              expected errors (off: warnings and errors in one line each)
          --help              print this and exit
        settings options (override tidegrove.settings.json and TIDEGROVE_* variables):

        """;

    private const string ServerListOption = "--server-list";
    private const string ServerListSettingOption = "--server-list-url";

    /// <summary>The persistent data folder, a full path.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The screenshot folder of the scripted run (a full path), or null for a normal run.</summary>
    public string? AutoplayFolder { get; init; }

    /// <summary>With <see cref="AutoplayFolder"/>: the scripted run ends once the scripts have started.</summary>
    public bool UpdateOnly { get; init; }

    /// <summary>With <see cref="AutoplayFolder"/>: the scripted run ends once the island is shown and checked.</summary>
    public bool IslandOnly { get; init; }

    /// <summary>With <see cref="AutoplayFolder"/>: the description (a full path) the island must match, or null.</summary>
    public string? ExpectedIslandFile { get; init; }

    /// <summary>Which first frame ends a measured start, or <see cref="StartupProbe.None"/> for a normal run.</summary>
    public StartupProbe StartupProbe { get; init; }

    /// <summary>The settings options given, as name/value pairs in order, for <see cref="ShellSettings.Load"/>
    /// ("--server-list" is passed on as "--server-list-url").</summary>
    public IReadOnlyList<string> SettingsArguments { get; init; } = [];

    /// <summary>True when the gallery of user-interface components is shown instead of the update panel.</summary>
    public bool Gallery { get; init; }

    /// <summary>True to run the update without a window (see <see cref="Tidegrove.Desktop.Headless.HeadlessApp"/>).</summary>
    public bool Headless { get; init; }
    /// <summary>True when the console gets debug lines, dumps and stack traces ("--verbose").</summary>
    public bool Verbose { get; init; }

    /// <summary>True when only the usage was asked for.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>The per-user data folder used when "--data" is not given.</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "tidegrove");

    /// <summary>The usage text of program <paramref name="program"/> with every settings option listed.</summary>
    public static string FullUsage(string program) =>
        Usage.Replace("PROGRAM", program, StringComparison.Ordinal)
        + string.Concat(ShellSettings.OptionHelp.Select(o => "  " + (o.Option + " VALUE").PadRight(40) + " " + o.Description + "\n"));

    /// <summary>Reads <paramref name="args"/>; throws <see cref="LaunchOptionsException"/> for anything it cannot use.</summary>
    /// <param name="args">The command line, without the program's name.</param>
    /// <param name="defaultDataFolder">The data folder when "--data" is absent.</param>
    public static LaunchOptions Parse(IReadOnlyList<string> args, string defaultDataFolder)
    {
        string? data = null;
        string? autoplay = null;
        var probe = StartupProbe.None;
        var gallery = false;
        var headless = false;
        var verbose = false;
        var updateOnly = false;
        var islandOnly = false;
        string? expectIsland = null;
        var settings = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                return new LaunchOptions { DataFolder = Path.GetFullPath(defaultDataFolder), ShowHelp = true };
            }
            if (name == "--headless")
            {
                if (headless)
                {
                    throw new LaunchOptionsException("--headless is given more than once");
                }
                headless = true;
                continue;
            }
            if (name == "--verbose")
            {
                verbose = true;
                continue;
            }
            if (name is "--update-only" or "--island-only")
            {
                if (!seen.Add(name))
                {
                    throw new LaunchOptionsException($"{name} is given more than once");
                }
                updateOnly |= name == "--update-only";
                islandOnly |= name == "--island-only";
                continue;
            }
            if (name == "--gallery")
            {
                if (gallery)
                {
                    throw new LaunchOptionsException("--gallery is given more than once");
                }
                gallery = true;
                continue;
            }
            var known = name is ServerListOption or ServerListSettingOption or "--data" or "--autoplay" or "--expect-island" or "--startup-probe" || ShellSettings.OptionNames.Contains(name);
            if (!known)
            {
                throw new LaunchOptionsException(name.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument '{name}' (options are --name VALUE)");
            }
            var key = name == ServerListSettingOption ? ServerListOption : name;
            if (!seen.Add(key))
            {
                throw new LaunchOptionsException($"{name} is given more than once");
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
            {
                throw new LaunchOptionsException($"{name} needs a value");
            }
            var value = args[++i];
            switch (key)
            {
                case ServerListOption:
                    settings.Add(ServerListSettingOption);
                    settings.Add(CheckServerListUrl(name, value));
                    break;
                case "--data":
                    data = value;
                    break;
                case "--autoplay":
                    autoplay = value;
                    break;
                case "--expect-island":
                    expectIsland = ExistingFile(name, value);
                    break;
                case "--startup-probe":
                    probe = value switch
                    {
                        "panel" => StartupProbe.Panel,
                        "empty" => StartupProbe.EmptyWindow,
                        _ => throw new LaunchOptionsException($"--startup-probe '{value}' is neither \"panel\" nor \"empty\""),
                    };
                    break;
                default:
                    settings.Add(name);
                    settings.Add(value);
                    break;
            }
        }
        CheckSessionOptions(autoplay != null, gallery, updateOnly, islandOnly, expectIsland != null);
        return new LaunchOptions
        {
            UpdateOnly = updateOnly,
            IslandOnly = islandOnly,
            ExpectedIslandFile = expectIsland,
            DataFolder = FullFolder("--data", data ?? defaultDataFolder),
            AutoplayFolder = autoplay is null ? null : FullFolder("--autoplay", autoplay),
            Gallery = gallery,
            Headless = headless,
            Verbose = verbose,
            SettingsArguments = settings,
            StartupProbe = probe,
        };
    }

    /// <summary>The options that choose the scripted session need a scripted run of the game, and at most one of them.</summary>
    private static void CheckSessionOptions(bool autoplay, bool gallery, bool updateOnly, bool islandOnly, bool expectIsland)
    {
        var given = new[] { (updateOnly, "--update-only"), (islandOnly, "--island-only"), (expectIsland, "--expect-island") }
            .Where(o => o.Item1).Select(o => o.Item2).ToList();
        if (given.Count == 0)
        {
            return;
        }
        if (!autoplay || gallery)
        {
            throw new LaunchOptionsException($"{given[0]} needs --autoplay (and no --gallery)");
        }
        if (given.Count > 1)
        {
            throw new LaunchOptionsException($"{given[0]} and {given[1]} cannot be given together");
        }
    }

    private static string ExistingFile(string option, string value)
    {
        try
        {
            var full = Path.GetFullPath(value);
            return File.Exists(full) ? full : throw new LaunchOptionsException($"{option} '{value}' is not a file");
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new LaunchOptionsException($"{option} '{value}' is not a usable file path: {e.Message}");
        }
    }

    private static string CheckServerListUrl(string option, string value) =>
        IsWebUrl(value) ? value : throw new LaunchOptionsException($"{option} '{value}' is not an http or https URL");

    /// <summary>True for an absolute http or https URL, the only kind of server list the shell fetches.</summary>
    public static bool IsWebUrl(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static string FullFolder(string option, string value)
    {
        try
        {
            var full = Path.GetFullPath(value);
            if (File.Exists(full))
            {
                throw new LaunchOptionsException($"{option} '{value}' is a file, not a folder");
            }
            return full;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new LaunchOptionsException($"{option} '{value}' is not a usable folder path: {e.Message}");
        }
    }
}

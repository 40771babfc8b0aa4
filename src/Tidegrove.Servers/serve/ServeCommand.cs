using Tidegrove.Servers.Game;
using Tidegrove.Servers.Game.Islands;
using Tidegrove.Servers.Patches;
using Tidegrove.Servers.ServerList;

namespace Tidegrove.Servers.Serve;

/// <summary>
/// The `serve` command: starts every server its command line asks for on 127.0.0.1, prints one
/// "TITLE: URL" line each with the full URL a client is given (the server list's with its path), and runs until
/// cancelled (Ctrl+C).
/// </summary>
public static class ServeCommand
{
    /// <summary>The file of the island database in the game server's data folder.</summary>
    public const string IslandDatabaseName = "islands.db";

    /// <summary>
    /// The servers the command knows; each server type offers its own entry. Options that a server reads besides
    /// its own (ports) are listed in its help line and are accepted by the parser as "--name value" pairs.
    /// </summary>
    public static IReadOnlyList<ServeOption> Servers { get; } =
    [
        new(
            "--server-list", "FILE",
            $"serve the JSON document FILE at \"{ServerListServer.Path}\" (--server-list-port N, default {ServerListServer.DefaultPort})",
            (args, file) => new ServerListServer(File.ReadAllText(file), args.GetPort("--server-list-port", ServerListServer.DefaultPort))),
        new(
            "--game", null,
            $"run the game WebSocket server at \"{GameWebSocketServer.Path}\" (--game-port N, default {GameWebSocketServer.DefaultPort}); "
                + "with --game-data DIR and --game-tables DIR it keeps each account's island in DIR/islands.db, checked against the tables",
            (args, _) => new GameWebSocketServer(args.GetPort("--game-port", GameWebSocketServer.DefaultPort), IslandServiceFor(args))),
        new(
            "--patches", "DIR",
            $"serve the patch folder DIR as static files (--patches-port N, default {PatchServer.DefaultPort})",
            (args, folder) => new PatchServer(folder, args.GetPort("--patches-port", PatchServer.DefaultPort))),
    ];

    /// <summary>The island protocol that "--game-data" and "--game-tables" ask for, or null when neither is given.</summary>
    private static IslandService? IslandServiceFor(ServeArguments args)
    {
        var data = args.Get("--game-data");
        var tables = args.Get("--game-tables");
        if (data is null && tables is null)
        {
            return null;
        }
        if (data is null || tables is null)
        {
            throw new FormatException("--game-data and --game-tables go together");
        }
        var rules = IslandRules.Load(tables);
        return new IslandService(IslandStore.Open(Path.Combine(data, IslandDatabaseName)), rules);
    }

    /// <summary>The usage text, one line per server.</summary>
    public static string Usage
    {
        get
        {
            var text = new System.Text.StringBuilder("usage: Tidegrove.Servers serve OPTION...\n");
            foreach (var server in Servers)
            {
                var head = server.ValueName is null ? server.Option : server.Option + " " + server.ValueName;
                text.Append("  ").Append(head.PadRight(24)).Append(' ').Append(server.Help).Append('\n');
            }
            return text.ToString();
        }
    }

    /// <summary>
    /// Builds the servers that <paramref name="args"/> (the words after "serve") ask for, without starting them.
    /// Throws <see cref="FormatException"/> for a malformed line or one that asks for no server, and lets
    /// file errors through.
    /// </summary>
    public static IReadOnlyList<IDevServer> Build(IReadOnlyList<string> args)
    {
        var switches = Servers.Where(s => s.ValueName is null).Select(s => s.Option).ToHashSet(StringComparer.Ordinal);
        var parsed = ServeArguments.Parse(args, switches);
        var servers = new List<IDevServer>();
        foreach (var server in Servers)
        {
            var value = parsed.Get(server.Option);
            if (value is not null)
            {
                servers.Add(server.Create(parsed, value));
            }
        }
        if (servers.Count == 0)
        {
            throw new FormatException("no server asked for");
        }
        return servers;
    }

    /// <summary>Starts <paramref name="servers"/>, reports their URLs and waits for <paramref name="stop"/>, then stops them all.</summary>
    public static async Task RunAsync(IReadOnlyList<IDevServer> servers, TextWriter output, CancellationToken stop)
    {
        try
        {
            foreach (var server in servers)
            {
                await server.StartAsync(stop).ConfigureAwait(false);
                await output.WriteLineAsync($"{server.Title}: {server.EndpointUrl}").ConfigureAwait(false);
            }
            await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        finally
        {
            foreach (var server in servers)
            {
                await server.DisposeAsync().ConfigureAwait(false);
            }
        }
    }
}

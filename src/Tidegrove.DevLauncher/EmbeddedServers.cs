using Tidegrove.Servers;
using Tidegrove.Servers.Game;
using Tidegrove.Servers.Game.Islands;
using Tidegrove.Servers.Patches;
using Tidegrove.Servers.ServerList;

namespace Tidegrove.DevLauncher;

/// <summary>
/// The development servers the program runs for itself on 127.0.0.1, each on a port of its own choosing: the
/// patch server over the sample patch folder, the game WebSocket server, and the server list pointing at both.
/// Started before the window and stopped (awaited) after it.
/// </summary>
public sealed class EmbeddedServers : IAsyncDisposable
{
    /// <summary>The patch server's pace: the sample patch (mostly 2 MB of noise) takes
    /// about 3.5 s, long enough to watch the download's progress and speed.</summary>
    public const int PatchBytesPerSecond = 600 * 1024;

    private readonly List<IDevServer> m_Started = [];

    private EmbeddedServers(PatchServer patches, GameWebSocketServer game, ServerListServer list)
    {
        Patches = patches;
        Game = game;
        List = list;
    }

    public PatchServer Patches { get; }

    public GameWebSocketServer Game { get; }

    public ServerListServer List { get; }

    /// <summary>The URL the shell fetches the list from.</summary>
    public string ServerListUrl => List.ListUrl;

    /// <summary>Starts the three servers; on a failure the ones already started are stopped again.</summary>
    /// <param name="patchRoot">The folder the "patch" command published into.</param>
    /// <param name="islands">The game server's island keeping (closed with the server), or null for a server that only acknowledges.</param>
    /// <param name="cancellationToken">Stops the start-up; the servers already started are stopped again.</param>
    public static async Task<EmbeddedServers> StartAsync(string patchRoot, IslandService? islands = null, CancellationToken cancellationToken = default)
    {
        var patches = new PatchServer(patchRoot) { BytesPerSecond = PatchBytesPerSecond };
        var game = new GameWebSocketServer(0, islands);
        var servers = new EmbeddedServers(patches, game, new ServerListServer("{}"));
        try
        {
            await servers.Start(patches, cancellationToken).ConfigureAwait(false);
            await servers.Start(game, cancellationToken).ConfigureAwait(false);
            servers.List.Document = SampleServerList.Document(patches.Url, game.Url);
            await servers.Start(servers.List, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await servers.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return servers;
    }

    /// <summary>One line per server but the list, for the program's start-up output (the launcher prints the list in
    /// force with where it came from).</summary>
    public IEnumerable<string> Describe() => m_Started.Where(s => s is not ServerListServer).Select(s => s.Title + ": " + s.EndpointUrl);

    /// <summary>Stops every started server (the list first, so no client is sent to a server that is going away).</summary>
    public async ValueTask DisposeAsync()
    {
        for (var i = m_Started.Count - 1; i >= 0; i--)
        {
            await m_Started[i].DisposeAsync().ConfigureAwait(false);
        }
        m_Started.Clear();
    }

    private async Task Start(IDevServer server, CancellationToken cancellationToken)
    {
        await server.StartAsync(cancellationToken).ConfigureAwait(false);
        m_Started.Add(server);
    }
}

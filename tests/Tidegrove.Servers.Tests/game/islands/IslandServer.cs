using System.Text.Json;
using Tidegrove.Servers.Game;
using Tidegrove.Servers.Game.Islands;

namespace Tidegrove.Servers.Tests.Game.Islands;

/// <summary>
/// A game server on 127.0.0.1 keeping islands in a real SQLite file of its own folder, with small rules: building
/// type 1 costs 100 and earns 60 a minute, type 2 costs 1000; island 0 has plots 0 and 1 in districts 0 and 1; an
/// account starts with 250 coins. <see cref="RestartAsync"/> closes everything and opens the same file again.
/// </summary>
public sealed class IslandServer : IAsyncDisposable
{
    public const string Token = "test-token-0123456789";

    private static readonly IslandRules s_Rules = new(
        [new BuildingType(1, 100, 60), new BuildingType(2, 1000, 10)],
        [new(0, 0, 0), new(0, 0, 1), new(0, 1, 0), new(0, 1, 1)],
        startCoins: 250);

    private readonly TempFolder m_Folder = new();

    private IslandServer()
    {
        Server = null!;
    }

    public ManualClock Clock { get; } = new();

    public GameWebSocketServer Server { get; private set; }

    public string DatabasePath => m_Folder["islands.db"];

    public static async Task<IslandServer> StartAsync()
    {
        var server = new IslandServer();
        await server.OpenAsync();
        return server;
    }

    /// <summary>A connection signed in with <paramref name="token"/>.</summary>
    public async Task<GameClient> SignInAsync(string token = Token)
    {
        var client = await GameClient.ConnectAsync(Server.Url);
        using var answer = JsonDocument.Parse(await client.AskAsync($"{{\"cmd\":\"bindToken\",\"token\":\"{token}\"}}"));
        Assert.True(answer.RootElement.GetProperty("ok").GetBoolean(), "the token is accepted");
        return client;
    }

    public async Task RestartAsync()
    {
        await Server.DisposeAsync();
        await OpenAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        m_Folder.Dispose();
    }

    private async Task OpenAsync()
    {
        Server = new GameWebSocketServer(0, new IslandService(IslandStore.Open(DatabasePath), s_Rules, Clock));
        await Server.StartAsync();
    }
}

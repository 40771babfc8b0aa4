/*
 * Runs client and server over a real socket without a game loop: the client puts its messages into
 * a queue, and Deliver sends them one by one and feeds each answer to OnMessage. xUnit makes a new
 * instance for each test, so InitializeAsync gives each its own server, database folder and
 * connection. The coin and token tests exchange no messages.
 */
using System.Net.WebSockets;
using System.Text;
using HotFix.Sctipts.Game;
using Tidegrove.Servers.Game;
using Tidegrove.Servers.Game.Islands;

namespace HotFix.Tests.Game;

/// <summary>The game's island client against the real game server on 127.0.0.1, keeping islands in a real SQLite file.</summary>
public sealed class IslandClientTests : IAsyncLifetime
{
    private const string Token = "client-test-token-0123456789";
    /// <summary>
    /// Past this limit WaitAsync throws, so a silent server fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan s_Cap = TimeSpan.FromSeconds(10);

    private readonly TempFolder m_Folder = new();
    private readonly ClientWebSocket m_Socket = new();
    private readonly GameTables m_Tables = SampleTables.Read();
    private GameWebSocketServer m_Server = null!;
    /// <summary>
    /// The client's clock stands still, so no income is added and coin amounts can be compared
    /// exactly.
    /// </summary>
    private readonly double m_Now = 42.0;

    public async Task InitializeAsync()
    {
        var service = new IslandService(IslandStore.Open(m_Folder["islands.db"]), IslandRules.Load(SampleTables.Folder));
        // Port 0 lets the system pick a free port, so Url is read only after StartAsync.
        m_Server = new GameWebSocketServer(0, service);
        await m_Server.StartAsync();
        await m_Socket.ConnectAsync(new Uri(m_Server.Url), CancellationToken.None).WaitAsync(s_Cap);
    }

    public async Task DisposeAsync()
    {
        m_Socket.Dispose();
        await m_Server.DisposeAsync();
        // Pooled connections can keep islands.db open, which on Windows would stop the folder from
        // being deleted next.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        m_Folder.Dispose();
    }

    [Fact]
    public async Task SigningInLoadsTheIslandsAndAPlacedBuildingComesBackInTheState()
    {
        var client = NewClient(out var sent);
        client.SignIn();
        await Deliver(client, sent);
        Assert.True(client.SignedIn);
        Assert.Equal(500, client.State.CoinsAt(m_Now));

        client.Place(1001, 0, 1, 2);
        await Deliver(client, sent);

        var building = Assert.Single(client.State.Buildings);
        Assert.Equal((1001, 0, 1, 2, "#ffffff"), (building.Type, building.Island, building.District, building.Plot, building.Tint));
        Assert.Equal(450, client.State.CoinsAt(m_Now));
        Assert.Equal(0, client.Pending);
    }

    [Fact]
    public async Task TheClientsOwnCheckAgreesWithTheServersRefusals()
    {
        var client = NewClient(out var sent);
        var refusals = new List<string>();
        client.Refused += (_, error) => refusals.Add(error);
        client.SignIn();
        // Occupies plot 0 for the first attempt below and leaves 500 - 50 = 450 coins.
        client.Place(1001, 0, 0, 0);
        await Deliver(client, sent);
        (int Type, int Island, int District, int Plot)[] attempts = [(1001, 0, 0, 0), (1040, 0, 0, 1), (1001, 0, 0, 8), (9999, 0, 0, 1)];

        foreach (var (type, island, district, plot) in attempts)
        {
            var expected = Placement.Check(m_Tables, client.State, type, island, district, plot, m_Now);
            client.Place(type, island, district, plot);
            await Deliver(client, sent);
            Assert.Equal(expected, refusals.Last());
        }
        // Comparing the whole list also shows one refusal per attempt; 1040 costs more than the
        // 450 coins left, and plot 8 is just past 0 to 7.
        Assert.Equal(["plot-occupied", "not-enough-coins", "plot-out-of-island", "unknown-building-type"], refusals);
        Assert.Equal(Placement.Allowed, Placement.Check(m_Tables, client.State, 1001, 0, 0, 1, m_Now));
    }

    [Fact]
    public async Task ARequestSentBeforeSignInIsSentAgainOnceSignedIn()
    {
        var client = NewClient(out var sent);
        client.Place(1002, 2, 2, 7);
        await Deliver(client, sent);
        Assert.Equal(1, client.Pending);
        Assert.Empty(client.State.Buildings);

        client.SignIn();
        await Deliver(client, sent);
        await Deliver(client, sent);

        Assert.Equal(0, client.Pending);
        Assert.Equal(1002, Assert.Single(client.State.Buildings).Type);
    }

    [Fact]
    public void CoinsGrowAtTheIncomeRateBetweenAnswersOnTheGamesClock()
    {
        var state = new IslandState();
        // Income counts per minute in whole coins, rounded down: at 30, 1.9 seconds earn 0.95 and
        // still read 100, 2 seconds give 101 and 60 seconds 130. Time 5.0, before the update,
        // takes nothing away.
        state.Update(coins: 100, income: 30, festival: null, buildings: [], now: 10.0);

        Assert.Equal(100, state.CoinsAt(10.0));
        Assert.Equal(100, state.CoinsAt(11.9));
        Assert.Equal(101, state.CoinsAt(12.0));
        Assert.Equal(130, state.CoinsAt(70.0));
        Assert.Equal(100, state.CoinsAt(5.0));
    }

    [Fact]
    public void TheTokenIsMadeOnceAndKeptInThePreferences()
    {
        // Without a stored token the first call must make one; the second must then return the
        // same.
        Tidegrove.Shell.Util.PrefsUtils.ClearKey(IslandClient.TokenKey);
        var first = IslandClient.TokenFromPreferences();

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, IslandClient.TokenFromPreferences());
    }

    private IslandClient NewClient(out Queue<string> sent)
    {
        var queue = new Queue<string>();
        sent = queue;
        return new IslandClient(queue.Enqueue, () => m_Now, Token);
    }

    /// <summary>Sends what the client queued and hands each answer back to it, as the session would frame by frame.</summary>
    private async Task Deliver(IslandClient client, Queue<string> sent)
    {
        // Also sends what the client queues while handling an answer, and relies on one answer per
        // message.
        while (sent.TryDequeue(out var message))
        {
            await m_Socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None).WaitAsync(s_Cap);
            var buffer = new byte[64 * 1024];
            var result = await m_Socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(s_Cap);
            Assert.True(client.OnMessage(Encoding.UTF8.GetString(buffer, 0, result.Count)), "an answer of the island protocol");
        }
    }
}

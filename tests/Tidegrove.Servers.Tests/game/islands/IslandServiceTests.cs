/*
 * Drives a running game server with JSON commands and checks how it refuses, repeats, stores and
 * charges for them. InitializeAsync starts a server for each test, since xUnit builds a new
 * instance of the class per test, and DisposeAsync stops it. A test typically signs in, changes
 * the island through PlaceAsync or a hand-written command, then reads the state back with
 * LoadAsync; Error picks the code out of a refusal. Coins depend on elapsed time, so the tests
 * move m_Islands.Clock themselves and can expect exact sums.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tidegrove.Servers.Game.Islands;
using Tidegrove.Servers.Serve;

namespace Tidegrove.Servers.Tests.Game.Islands;

public sealed class IslandServiceTests : IAsyncLifetime
{
    private IslandServer m_Islands = null!;

    public async Task InitializeAsync() => m_Islands = await IslandServer.StartAsync();

    public async Task DisposeAsync() => await m_Islands.DisposeAsync();

    /// <summary>Requests refused with their error; each runs on an island holding one hut (type 1) on plot 0 of district 0.</summary>
    public static TheoryData<string, string> RefusedRequests => new()
    {
        { "{\"cmd\":\"island.place\",\"id\":\"r9\",", "malformed-json" },
        { "{\"cmd\":\"island.place\",\"id\":\"r9\",\"type\":77,\"island\":0,\"district\":0,\"plot\":1}", "unknown-building-type" },
        { "{\"cmd\":\"island.place\",\"id\":\"r9\",\"type\":1,\"island\":0,\"district\":0,\"plot\":0}", "plot-occupied" },
        { "{\"cmd\":\"island.place\",\"id\":\"r9\",\"type\":1,\"island\":0,\"district\":5,\"plot\":0}", "plot-out-of-island" },
        { "{\"cmd\":\"island.place\",\"id\":\"r9\",\"type\":1,\"island\":2,\"district\":0,\"plot\":0}", "plot-out-of-island" },
        { "{\"cmd\":\"island.place\",\"id\":\"r9\",\"type\":2,\"island\":0,\"district\":0,\"plot\":1}", "not-enough-coins" },
        { "{\"cmd\":\"island.place\",\"type\":1,\"island\":0,\"district\":0,\"plot\":1}", "bad-request" },
        { "{\"cmd\":\"island.place\",\"id\":\"r9\",\"type\":\"1\",\"island\":0,\"district\":0,\"plot\":1}", "bad-request" },
        { "{\"cmd\":\"island.place\",\"id\":\"r9\",\"type\":1.5,\"island\":0,\"district\":0,\"plot\":1}", "bad-request" },
        { "{\"cmd\":\"island.demolish\",\"id\":\"r9\",\"building\":999}", "unknown-building" },
        { "{\"cmd\":\"island.tint\",\"id\":\"r9\",\"building\":1,\"tint\":\"red\"}", "bad-tint" },
        { "{\"cmd\":\"island.schedule\",\"id\":\"r9\",\"festival\":\"2027-02-30\"}", "bad-date" },
        { "{\"cmd\":\"island.fly\",\"id\":\"r9\"}", "unknown-command" },
    };

    /// <summary>
    /// One hut is enough setup for the whole table: it occupies plot 0, and its price of 100 leaves
    /// 150 of the 250 starting coins, too few for type 2. Rows that carry an id use r9, which the
    /// last step sends again in a good request.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public async Task ABadRequestIsAnsweredWithItsErrorAndStoresNothing(string request, string error)
    {
        using var client = await m_Islands.SignInAsync();
        await PlaceAsync(client, "first", type: 1, district: 0, plot: 0);
        // The island is compared as text, so a change to any reported field shows. The clock is
        // not moved in this test, so income cannot make the two loads differ.
        var before = (await LoadAsync(client)).ToString();

        using var answer = JsonDocument.Parse(await client.AskAsync(request));

        Assert.False(answer.RootElement.GetProperty("ok").GetBoolean());
        Assert.Equal(error, answer.RootElement.GetProperty("error").GetString());
        // Only the presence of a message is required, so its wording may change; the error code is
        // compared exactly.
        Assert.False(string.IsNullOrWhiteSpace(answer.RootElement.GetProperty("message").GetString()));
        Assert.Equal(before, (await LoadAsync(client)).ToString());
        // The refused id was not kept as answered: a good request may use it.
        var placed = await PlaceAsync(client, "r9", type: 1, district: 1, plot: 1);
        // The 150 coins left after the first hut cover this one at 100, and plot 1 of district 1
        // is free, so neither price nor place stands in its way.
        Assert.True(placed.GetProperty("ok").GetBoolean(), placed.ToString());
    }

    [Fact]
    public async Task RequestsBeforeSignInAndBadTokensAreRefused()
    {
        // ConnectAsync alone binds no token, so this connection starts out not signed in.
        using var client = await GameClient.ConnectAsync(m_Islands.Server.Url);

        Assert.Equal("not-signed-in", Error(await client.AskAsync("{\"cmd\":\"island.load\",\"id\":\"l\"}")));
        Assert.Equal("bad-token", Error(await client.AskAsync("{\"cmd\":\"bindToken\",\"token\":\"short\"}")));
        // A refused token leaves the connection open but still not signed in, so the same load
        // gets the same refusal.
        Assert.Equal("not-signed-in", Error(await client.AskAsync("{\"cmd\":\"island.load\",\"id\":\"l\"}")));
        // Messages of no protocol are acknowledged as before.
        Assert.Equal("ack:{\"cmd\":\"hello\"}", await client.AskAsync("{\"cmd\":\"hello\"}"));
    }

    [Fact]
    public async Task EachTokenHasItsOwnIslandAndTheTokenIsNotStored()
    {
        using (var first = await m_Islands.SignInAsync())
        {
            await PlaceAsync(first, "p", type: 1, district: 0, plot: 0);
        }
        using var other = await m_Islands.SignInAsync("another-token-0123456789");
        Assert.Empty((await LoadAsync(other)).GetProperty("buildings").EnumerateArray());
        using var again = await m_Islands.SignInAsync();
        Assert.Single((await LoadAsync(again)).GetProperty("buildings").EnumerateArray());

        SqliteConnection.ClearAllPools();
        // Recent writes may sit only in SQLite's write-ahead log, so both files are searched.
        // SQLite normally removes the log when the last connection closes, and ReadAllText throws
        // on a missing file, so this must run while the server is up. Latin-1 turns each byte into
        // one character, so binary content decodes without loss.
        Assert.DoesNotContain(IslandServer.Token, File.ReadAllText(m_Islands.DatabasePath + "-wal", System.Text.Encoding.Latin1) + File.ReadAllText(m_Islands.DatabasePath, System.Text.Encoding.Latin1));
    }

    [Fact]
    public async Task ARepeatedRequestIdIsAnsweredWithItsFirstAnswerAndAppliedOnce()
    {
        using var client = await m_Islands.SignInAsync();
        var request = "{\"cmd\":\"island.place\",\"id\":\"p1\",\"type\":1,\"island\":0,\"district\":0,\"plot\":0}";
        var first = await client.AskAsync(request);
        // The minute between the two sends earns 60 coins, which the total below must include
        // exactly once.
        m_Islands.Clock.Advance(TimeSpan.FromMinutes(1));

        Assert.Equal(first, await client.AskAsync(request));
        var island = await LoadAsync(client);
        Assert.Single(island.GetProperty("buildings").EnumerateArray());
        // 250 at the start, less 100 for one hut, plus one minute of income at 60. A second charge
        // would leave 110.
        Assert.Equal(250 - 100 + 60, island.GetProperty("coins").GetInt64());
    }

    [Fact]
    public async Task ARequestWhoseAnswerWasLostIsResentAfterReconnectingAndAppliesOnce()
    {
        var request = "{\"cmd\":\"island.place\",\"id\":\"lost\",\"type\":1,\"island\":0,\"district\":1,\"plot\":0}";
        using (var client = await m_Islands.SignInAsync())
        {
            m_Islands.Server.DropOnMessages(1);
            await client.SendAsync(request);
            // The answer is not read; the test waits for the connection to end before it restarts
            // the server and sends the same text again.
            await client.ReceiveEndAsync();
        }
        await m_Islands.RestartAsync();

        using var again = await m_Islands.SignInAsync();
        using var answer = JsonDocument.Parse(await again.AskAsync(request));

        Assert.True(answer.RootElement.GetProperty("ok").GetBoolean(), answer.RootElement.ToString());
        var island = await LoadAsync(again);
        Assert.Single(island.GetProperty("buildings").EnumerateArray());
        // 250 - 100 = 150 means one charge, whichever of the two sends was the one applied.
        Assert.Equal(150, island.GetProperty("coins").GetInt64());
    }

    [Fact]
    public async Task AServerRestartRestoresTheIslandExactly()
    {
        using (var client = await m_Islands.SignInAsync())
        {
            var hut = (await PlaceAsync(client, "a", type: 1, district: 0, plot: 0)).GetProperty("building").GetInt64();
            await PlaceAsync(client, "b", type: 1, district: 1, plot: 1);
            // The tint is sent in upper case and expected back as #ffaa00, so the server's
            // lower-case form is part of what the restart must keep.
            await client.AskAsync($"{{\"cmd\":\"island.tint\",\"id\":\"c\",\"building\":{hut},\"tint\":\"#FFAA00\"}}");
            await client.AskAsync("{\"cmd\":\"island.schedule\",\"id\":\"d\",\"festival\":\"2027-03-14\"}");
        }
        using var before = await m_Islands.SignInAsync();
        var saved = (await LoadAsync(before)).ToString();

        await m_Islands.RestartAsync();
        using var after = await m_Islands.SignInAsync();
        var restored = await LoadAsync(after);

        // No time passes on the clock between the two loads, so even the coins must match. The
        // festival and tint are then checked by value, because two equal texts could both lack
        // them.
        Assert.Equal(saved, restored.ToString());
        Assert.Equal("2027-03-14", restored.GetProperty("festival").GetString());
        Assert.Equal("#ffaa00", restored.GetProperty("buildings")[0].GetProperty("tint").GetString());
    }

    [Fact]
    public async Task IncomeAccruesOnTheServersClockWithoutLosingFractionsAndDemolishingRefundsHalf()
    {
        using var client = await m_Islands.SignInAsync();
        var hut = (await PlaceAsync(client, "a", type: 1, district: 0, plot: 0)).GetProperty("building").GetInt64();
        // Income is counted per minute: 60 means one coin a second, so the 90 seconds below add 90
        // to the 150 left after building.
        Assert.Equal(60, (await LoadAsync(client)).GetProperty("income").GetInt64());

        m_Islands.Clock.Advance(TimeSpan.FromSeconds(90));
        Assert.Equal(150 + 90, (await LoadAsync(client)).GetProperty("coins").GetInt64());
        // Each step earns a quarter of a coin and each load makes the server work out the balance.
        // If a load dropped the fraction, the four steps would add nothing and the balance would
        // stay at 240 instead of 241.
        for (var i = 0; i < 4; i++)
        {
            m_Islands.Clock.Advance(TimeSpan.FromMilliseconds(250));
            await LoadAsync(client);
        }
        Assert.Equal(150 + 91, (await LoadAsync(client)).GetProperty("coins").GetInt64());

        using var demolished = JsonDocument.Parse(await client.AskAsync($"{{\"cmd\":\"island.demolish\",\"id\":\"x\",\"building\":{hut}}}"));
        var island = demolished.RootElement.GetProperty("island");
        // The refund is half the hut's price of 100. Income falls to 0 with the last building, so
        // the hour that follows leaves the balance at 291.
        Assert.Equal(150 + 91 + 50, island.GetProperty("coins").GetInt64());
        Assert.Equal(0, island.GetProperty("income").GetInt64());
        m_Islands.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(291, (await LoadAsync(client)).GetProperty("coins").GetInt64());
    }

    [Fact]
    public async Task ADatabaseOfANewerSchemaIsRefusedNotMisread()
    {
        await m_Islands.Server.DisposeAsync();
        var path = Path.Combine(Path.GetDirectoryName(m_Islands.DatabasePath)!, "newer.db");
        // Without pooling, disposing the connection really closes the file, so the store below
        // opens it with no other handle left from this setup.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // user_version is an integer in the SQLite file header that is free for applications
            // to use. The store must read it and name the 9 in its error.
            command.CommandText = "PRAGMA user_version = 9";
            command.ExecuteNonQuery();
        }

        var error = Assert.Throws<InvalidDataException>(() => IslandStore.Open(path));
        Assert.Contains("schema version 9", error.Message);
        // The server was stopped at the top of the test, so it is started again to leave
        // DisposeAsync a running one.
        await m_Islands.RestartAsync();
    }

    [Fact]
    public async Task TheServeCommandKeepsIslandsInItsDataFolderCheckedAgainstTheSampleTables()
    {
        using var folder = new TempFolder();
        var tables = Path.Combine(AppContext.BaseDirectory, "sample-tables");
        // Port 0 lets the system pick a free port, which is why the client below takes its address
        // from server.Url once the server has started.
        var servers = ServeCommand.Build(["--game", "--game-port", "0", "--game-data", folder["game"], "--game-tables", tables]);
        var server = Assert.IsType<Tidegrove.Servers.Game.GameWebSocketServer>(Assert.Single(servers));
        await server.StartAsync();
        try
        {
            using var client = await GameClient.ConnectAsync(server.Url);
            await client.AskAsync($"{{\"cmd\":\"bindToken\",\"token\":\"{IslandServer.Token}\"}}");
            // These numbers belong to the sample tables, not to the small set used by the other
            // tests: type 1001 fits plot 7 of district 2, while island 3 is refused.
            var placed = await PlaceAsync(client, "s", type: 1001, district: 2, plot: 7);
            Assert.True(placed.GetProperty("ok").GetBoolean(), placed.ToString());
            Assert.Equal("plot-out-of-island", Error(await client.AskAsync("{\"cmd\":\"island.place\",\"id\":\"t\",\"type\":1001,\"island\":3,\"district\":0,\"plot\":0}")));
        }
        finally
        {
            await server.DisposeAsync();
            // Idle pooled connections can hold the database file open after the server has gone,
            // so the pools are emptied before the temporary folder is disposed.
            SqliteConnection.ClearAllPools();
        }
        Assert.True(File.Exists(folder[Path.Combine("game", ServeCommand.IslandDatabaseName)]));
        // A data folder without tables is rejected while the command line is read, before there is
        // a server to start.
        Assert.Throws<FormatException>(() => ServeCommand.Build(["--game", "--game-data", folder.Path]));
    }

    /// <summary>
    /// Returns the answer whether it was accepted or refused, so a caller that depends on success
    /// must check "ok" itself. The element is cloned because it would become unusable once its
    /// document is disposed.
    /// </summary>
    private static async Task<JsonElement> PlaceAsync(GameClient client, string id, int type, int district, int plot)
    {
        using var answer = JsonDocument.Parse(await client.AskAsync(
            $"{{\"cmd\":\"island.place\",\"id\":\"{id}\",\"type\":{type},\"island\":0,\"district\":{district},\"plot\":{plot}}}"));
        return answer.RootElement.Clone();
    }

    /// <summary>
    /// Fails the test when the load is refused. The id is the same on every call, yet callers
    /// expect current coins each time, so a load must not be answered from a kept answer the way a
    /// repeated island.place is.
    /// </summary>
    private static async Task<JsonElement> LoadAsync(GameClient client)
    {
        using var answer = JsonDocument.Parse(await client.AskAsync("{\"cmd\":\"island.load\",\"id\":\"load\"}"));
        Assert.True(answer.RootElement.GetProperty("ok").GetBoolean(), answer.RootElement.ToString());
        return answer.RootElement.GetProperty("island").Clone();
    }

    /// <summary>
    /// GetProperty throws when the answer has no "error" field, so an answer without one fails the
    /// test here rather than in the comparison.
    /// </summary>
    private static string? Error(string answer)
    {
        using var document = JsonDocument.Parse(answer);
        return document.RootElement.GetProperty("error").GetString();
    }
}

using Microsoft.Data.Sqlite;

namespace Tidegrove.Servers.Game.Islands;

/// <summary>
/// The accounts and their islands in one SQLite file, created on first use. The schema carries its version
/// (<c>PRAGMA user_version</c>): a file of a newer version is refused rather than misread. Not thread-safe: the
/// <see cref="IslandService"/> serializes every use, and changes made between <see cref="Begin"/> and
/// <see cref="Commit"/> reach the file together or not at all.
/// </summary>
public sealed class IslandStore : IDisposable
{
    /// <summary>The schema version this code writes.</summary>
    public const int SchemaVersion = 1;

    private readonly SqliteConnection m_Connection;
    private SqliteTransaction? m_Transaction;

    private IslandStore(SqliteConnection connection)
    {
        m_Connection = connection;
    }

    /// <summary>Opens (creating it and its folder when missing) the database file <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The file holds a schema newer than this server knows.</exception>
    public static IslandStore Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        var store = new IslandStore(connection);
        try
        {
            store.Migrate(path);
        }
        catch
        {
            store.Dispose();
            throw;
        }
        return store;
    }

    /// <summary>Starts the unit of work that <see cref="Commit"/> ends; <see cref="Rollback"/> forgets it.</summary>
    public void Begin() => m_Transaction = m_Connection.BeginTransaction();

    public void Commit()
    {
        m_Transaction?.Commit();
        m_Transaction = null;
    }

    public void Rollback()
    {
        m_Transaction?.Rollback();
        m_Transaction = null;
    }

    /// <summary>The account signed in by the token whose hash is <paramref name="tokenHash"/>, made when the token is new.</summary>
    public long SignIn(byte[] tokenHash, int startCoins, long now)
    {
        var found = Scalar("SELECT account FROM accounts WHERE token_hash = $hash", ("$hash", tokenHash));
        if (found is long account)
        {
            return account;
        }
        return (long)Scalar(
            "INSERT INTO accounts (token_hash, coins_milli, festival, last_income) VALUES ($hash, $coins, NULL, $now) RETURNING account",
            ("$hash", tokenHash), ("$coins", startCoins * 1000L), ("$now", now))!;
    }

    /// <summary>The account's coins, festival and buildings (in the order they were placed).</summary>
    public IslandRecord Load(long account)
    {
        using var head = Command("SELECT coins_milli, festival, last_income FROM accounts WHERE account = $account", ("$account", account));
        long coins;
        string? festival;
        long lastIncome;
        using (var reader = head.ExecuteReader())
        {
            if (!reader.Read())
            {
                throw new InvalidOperationException($"no account {account}");
            }
            coins = reader.GetInt64(0);
            festival = reader.IsDBNull(1) ? null : reader.GetString(1);
            lastIncome = reader.GetInt64(2);
        }
        using var list = Command(
            "SELECT building, type, island, district, plot, tint FROM buildings WHERE account = $account ORDER BY building",
            ("$account", account));
        var buildings = new List<PlacedBuilding>();
        using (var reader = list.ExecuteReader())
        {
            while (reader.Read())
            {
                buildings.Add(new PlacedBuilding(
                    reader.GetInt64(0), reader.GetInt32(1), new IslandPlot(reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4)), reader.GetString(5)));
            }
        }
        return new IslandRecord(account, coins, festival, lastIncome, buildings);
    }

    public void SetCoins(long account, long coinsMilli, long lastIncome) =>
        Execute("UPDATE accounts SET coins_milli = $coins, last_income = $last WHERE account = $account",
            ("$coins", coinsMilli), ("$last", lastIncome), ("$account", account));

    public void SetFestival(long account, string festival) =>
        Execute("UPDATE accounts SET festival = $festival WHERE account = $account", ("$festival", festival), ("$account", account));

    /// <summary>Adds a building; the caller has checked that its plot is free.</summary>
    public long AddBuilding(long account, int type, IslandPlot plot, string tint) =>
        (long)Scalar(
            "INSERT INTO buildings (account, type, island, district, plot, tint) VALUES ($account, $type, $island, $district, $plot, $tint) RETURNING building",
            ("$account", account), ("$type", type), ("$island", plot.Island), ("$district", plot.District), ("$plot", plot.Plot), ("$tint", tint))!;

    public void RemoveBuilding(long building) => Execute("DELETE FROM buildings WHERE building = $building", ("$building", building));

    public void SetTint(long building, string tint) =>
        Execute("UPDATE buildings SET tint = $tint WHERE building = $building", ("$tint", tint), ("$building", building));

    /// <summary>The answer given to the account's request <paramref name="request"/>, or null when it is new.</summary>
    public string? FindAnswer(long account, string request) =>
        Scalar("SELECT answer FROM requests WHERE account = $account AND request = $request", ("$account", account), ("$request", request)) as string;

    public void SaveAnswer(long account, string request, string answer) =>
        Execute("INSERT INTO requests (account, request, answer) VALUES ($account, $request, $answer)",
            ("$account", account), ("$request", request), ("$answer", answer));

    public void Dispose()
    {
        m_Transaction?.Dispose();
        m_Connection.Dispose();
    }

    private void Migrate(string path)
    {
        var version = Convert.ToInt32(Scalar("PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            throw new InvalidDataException($"{path}: the island database has schema version {version}; this server knows up to {SchemaVersion}");
        }
        // Write-ahead logging keeps the file whole if the server is killed in the middle of a request.
        Execute("PRAGMA journal_mode = WAL");
        if (version == SchemaVersion)
        {
            return;
        }
        Begin();
        Execute("""
            CREATE TABLE accounts (
                account INTEGER PRIMARY KEY,
                token_hash BLOB NOT NULL UNIQUE,
                coins_milli INTEGER NOT NULL,
                festival TEXT,
                last_income INTEGER NOT NULL);
            CREATE TABLE buildings (
                building INTEGER PRIMARY KEY,
                account INTEGER NOT NULL REFERENCES accounts (account),
                type INTEGER NOT NULL,
                island INTEGER NOT NULL,
                district INTEGER NOT NULL,
                plot INTEGER NOT NULL,
                tint TEXT NOT NULL,
                UNIQUE (account, island, district, plot));
            CREATE TABLE requests (
                account INTEGER NOT NULL REFERENCES accounts (account),
                request TEXT NOT NULL,
                answer TEXT NOT NULL,
                PRIMARY KEY (account, request));
            """);
        Execute($"PRAGMA user_version = {SchemaVersion}");
        Commit();
    }

    private SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = m_Connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = m_Transaction;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
        return command;
    }

    private void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteScalar();
    }
}

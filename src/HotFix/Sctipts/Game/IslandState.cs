namespace HotFix.Sctipts.Game;

/// <summary>
/// The player's islands as the game server last described them, with the coins counted on between answers: the
/// server counts income itself, so the coins shown grow at its rate from the moment of its last answer.
/// </summary>
public sealed class IslandState
{
    private long m_Coins;
    private double m_CoinsAt;

    /// <summary>The coins as the server counted them in its last answer.</summary>
    public long Coins => m_Coins;

    /// <summary>Coins a minute the buildings earn together.</summary>
    public long Income { get; private set; }

    /// <summary>The festival date ("yyyy-mm-dd") or null.</summary>
    public string? Festival { get; private set; }

    public IReadOnlyList<PlacedBuilding> Buildings { get; private set; } = [];

    /// <summary>Whether an answer of the server has filled the state yet.</summary>
    public bool Loaded { get; private set; }

    /// <summary>The coins at <paramref name="now"/> (seconds on the game's clock): the server's figure plus what the income brought since.</summary>
    public long CoinsAt(double now) => m_Coins + (long)Math.Floor(Income * Math.Max(0, now - m_CoinsAt) / 60.0);

    /// <summary>The building on a plot, or null when it is free.</summary>
    public PlacedBuilding? At(int island, int district, int plot) =>
        Buildings.FirstOrDefault(b => b.Island == island && b.District == district && b.Plot == plot);

    /// <summary>Takes the server's description of the islands, received at <paramref name="now"/>.</summary>
    public void Update(long coins, long income, string? festival, IReadOnlyList<PlacedBuilding> buildings, double now)
    {
        m_Coins = coins;
        m_CoinsAt = now;
        Income = income;
        Festival = festival;
        Buildings = buildings;
        Loaded = true;
    }
}

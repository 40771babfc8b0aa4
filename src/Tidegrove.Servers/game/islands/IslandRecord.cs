namespace Tidegrove.Servers.Game.Islands;

/// <summary>
/// What the server keeps of one account. Coins are held in thousandths so that income accrued over a few seconds is
/// not lost to rounding; <see cref="LastIncome"/> is the Unix time in milliseconds up to which income is counted.
/// </summary>
public sealed record IslandRecord(long Account, long CoinsMilli, string? Festival, long LastIncome, IReadOnlyList<PlacedBuilding> Buildings)
{
    /// <summary>The whole coins the player has.</summary>
    public long Coins => CoinsMilli / 1000;
}

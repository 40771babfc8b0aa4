/*
 * Checks the text form of an island: which spellings IslandDescription.Parse accepts, which it
 * refuses, and what DifferencesFrom reports. The description that DifferencesFrom is called on is
 * the one shown, and its argument is the one expected. Saved serves as the expected island
 * throughout, and the cases vary one thing at a time against it.
 */
using Tidegrove.Desktop.Autoplay;

namespace Tidegrove.Desktop.Tests.Autoplay;

public sealed class IslandDescriptionTests
{
    /// <summary>
    /// The buildings are deliberately out of plot order, 2/0 before 1/4, so that sorting shows. The
    /// part after # may be empty, as in 1007@2/0#.
    /// </summary>
    private const string Saved = "island=0 coins=412 festival=2031-05-20 buildings=[1001@0/2#ffcc00,1007@2/0#,1003@1/4#3366ff]";

    /// <summary>
    /// Names may be followed by = or :, fields parted by spaces, commas or semicolons, and
    /// buildings listed in square brackets, in round ones or bare. Capital hex digits come out in
    /// lower case.
    /// </summary>
    [Theory]
    [InlineData(Saved)]
    [InlineData("island:0; coins:412; festival:2031-05-20; 1003@1/4#3366FF 1001@0/2#ffcc00 1007@2/0#")]
    [InlineData("{island=0, coins=412, festival=\"2031-05-20\", buildings=(1007@2/0#, 1001@0/2#FFCC00, 1003@1/4#3366ff)}")]
    public void TheWaysOfWritingOneIslandReadAlikeWithBuildingsInPlotOrder(string text)
    {
        var island = IslandDescription.Parse(text);

        Assert.Equal((0, 412L, "2031-05-20"), (island.Island, island.Coins, island.Festival));
        Assert.Equal(["1001@0/2#ffcc00", "1003@1/4#3366ff", "1007@2/0#"], island.Buildings.Select(b => b.ToString()));
        Assert.Empty(island.DifferencesFrom(IslandDescription.Parse(Saved)));
        // Printing and parsing again must give the same text, so a printed description can serve
        // as input.
        Assert.Equal(IslandDescription.Parse(island.ToString()).ToString(), island.ToString());
    }

    /// <summary>
    /// The words none and - and an empty value all read as null. The last case has no buildings
    /// field at all and is still accepted.
    /// </summary>
    [Theory]
    [InlineData("island=0 coins=412 festival=none buildings=[]", null)]
    [InlineData("island=0 coins=412 festival=- buildings=[]", null)]
    [InlineData("island=2 coins=0 festival= buildings=[]", null)]
    [InlineData("island=1 coins=9 festival=2030-01-01", "2030-01-01")]
    public void NoFestivalReadsAsNone(string text, string? festival) => Assert.Equal(festival, IslandDescription.Parse(text).Festival);

    [Theory]
    [InlineData("coins=5 festival=none", "names no island")]
    [InlineData("island=0 festival=none", "gives no coins")]
    [InlineData("island=first coins=5", "island \"first\", not a whole number")]
    public void ADescriptionWithoutItsFieldsIsRefusedNamingWhatItLacks(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => IslandDescription.Parse(text));

        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// Buildings are matched by plot. Another id on plot 0/2 is therefore one "shown as"
    /// difference, not a missing building plus an unexpected one. Comparing with a one-element list
    /// also fails if any further difference is reported.
    /// </summary>
    [Theory]
    [InlineData("island=1 coins=412 festival=2031-05-20 buildings=[1001@0/2#ffcc00,1007@2/0#,1003@1/4#3366ff]", "island: expected 0, shown 1")]
    [InlineData("island=0 coins=400 festival=2031-05-20 buildings=[1001@0/2#ffcc00,1007@2/0#,1003@1/4#3366ff]", "coins: expected 412, shown 400")]
    [InlineData("island=0 coins=412 festival=none buildings=[1001@0/2#ffcc00,1007@2/0#,1003@1/4#3366ff]", "festival: expected 2031-05-20, shown none")]
    [InlineData("island=0 coins=412 festival=2031-05-20 buildings=[1001@0/2#ffcc00,1003@1/4#3366ff]", "building 1007@2/0#: missing")]
    [InlineData("island=0 coins=412 festival=2031-05-20 buildings=[1001@0/2#ffcc00,1007@2/0#,1003@1/4#3366ff,1002@1/5#]", "building 1002@1/5#: not expected")]
    [InlineData("island=0 coins=412 festival=2031-05-20 buildings=[1001@0/2#00ff00,1007@2/0#,1003@1/4#3366ff]", "building 1001@0/2#ffcc00: shown as 1001@0/2#00ff00")]
    [InlineData("island=0 coins=412 festival=2031-05-20 buildings=[1004@0/2#ffcc00,1007@2/0#,1003@1/4#3366ff]", "building 1001@0/2#ffcc00: shown as 1004@0/2#ffcc00")]
    public void EachDifferenceIsNamedAlone(string shown, string difference) =>
        Assert.Equal([difference], IslandDescription.Parse(shown).DifferencesFrom(IslandDescription.Parse(Saved)));

    /// <summary>
    /// With mayGrow, 500 coins against the saved 412 is no difference but 411 is one. Without it,
    /// 500 counts as a difference too.
    /// </summary>
    [Theory]
    [InlineData(412, true, 0)]
    [InlineData(500, true, 0)]
    [InlineData(411, true, 1)]
    [InlineData(500, false, 1)]
    public void CoinsMayOnlyGrowWhenIncomeCountedInBetween(long coins, bool mayGrow, int differences)
    {
        var shown = IslandDescription.Parse(Saved.Replace("coins=412", $"coins={coins}", StringComparison.Ordinal));

        Assert.Equal(differences, shown.DifferencesFrom(IslandDescription.Parse(Saved), mayGrow).Count);
    }
}

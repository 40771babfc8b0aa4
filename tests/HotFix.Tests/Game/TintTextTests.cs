/*
 * Checks that tint text survives parsing and writing, that malformed or missing text falls back to
 * white, and how a tint is lightened for display.
 */
using HotFix.Sctipts.Game;
using Tidegrove.Platform.Core;

namespace HotFix.Tests.Game;

public class TintTextTests
{
    [Theory]
    [InlineData("#ffffff", "#ffffff")]
    [InlineData("#1be400", "#1be400")]
    [InlineData("#000000", "#000000")]
    [InlineData("#12345", "#ffffff")]
    [InlineData("1be400", "#ffffff")]
    [InlineData("#gg0000", "#ffffff")]
    [InlineData(null, "#ffffff")]
    public void ATintReadsBackAsItWasKeptAndAnUnreadableOneAsTheBuildingsOwnColours(string? kept, string shown) =>
        Assert.Equal(shown, TintText.Of(TintText.Parse(kept)));

    [Fact]
    public void ABuildingShowsItsTintMixedWithWhiteSoNoChannelGoesDark()
    {
        Assert.Equal(Color.White, TintText.Shade(Color.White));
        var blue = TintText.Shade(TintText.Parse("#0000ff"));
        // With strength s, a channel at 0 comes out as 1 - s and a channel at 1 stays at 1.
        Assert.Equal(1f - TintText.Strength, blue.R, 3);
        Assert.Equal(1f - TintText.Strength, blue.G, 3);
        Assert.Equal(1f, blue.B, 3);
    }
}

/*
 * Runs the sample tables through the content pipeline's encoder and back through the game's
 * reader, then checks known rows, plot lookups and the refusal of cut-off bytes. The language test
 * joins two sources: each building's Name is a text id that both language tables must hold.
 */
using Tidegrove.Content.Language;
using HotFix.Sctipts.Game;

namespace HotFix.Tests.Game;

public sealed class GameTablesTests
{
    [Fact]
    public void TheSampleTablesGiveTheShopAndThreeIslandsOfThreeDistricts()
    {
        var tables = SampleTables.Read();

        Assert.True(tables.Buildings.Count >= 40);
        Assert.Equal(new BuildingRow(1001, 2001, 50, 2, "cottage"), tables.Buildings[0]);
        Assert.Equal("Assets/GameData/Art/Island/building_cottage.png", tables.Buildings[0].SpritePath);
        Assert.Equal(3, tables.Islands.Count);
        Assert.All(tables.Islands, island => Assert.All(island.IslandArea!, district => Assert.Equal(8, district.Count)));
        // The arguments are island, district and plot, counted from zero, so with three of each of
        // the first two, index 3 is the first out of range and gives null.
        Assert.Equal([4, 6], tables.FindPlot(0, 1, 5)!);
        Assert.Null(tables.FindPlot(0, 3, 0));
        Assert.Null(tables.FindPlot(3, 0, 0));
    }

    [Fact]
    public void EveryBuildingIsNamedInBothLanguages()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "sample-languages.tsv");
        var languages = LanguageTablesStep.Parse(path, File.ReadAllText(path));

        foreach (var language in new[] { "Language_CN", "Language_EN" })
        {
            var texts = languages[language].ToDictionary(t => t.ID, t => t.Content);
            // A missing id yields null, so absent and blank names both fail.
            Assert.All(SampleTables.Read().Buildings, b => Assert.False(string.IsNullOrWhiteSpace(texts.GetValueOrDefault(b.Name)), $"{language} names building {b.Id}"));
        }
    }

    [Fact]
    public void ATableThatEndsBeforeItsRowsIsRefused()
    {
        var buildings = SampleTables.Encoded("buildings");
        Assert.Throws<InvalidDataException>(() => GameTables.Read(buildings[..^3], SampleTables.Encoded("plots")));
    }
}

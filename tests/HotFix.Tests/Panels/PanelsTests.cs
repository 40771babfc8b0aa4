/*
 * Works the shop, building, festival, settings and message panels as a player would and compares
 * the commands that reach FakeGame with the expected text. The fixture starts in Chinese with 500
 * coins and no buildings; a test changes that through Game.Set, then taps and steps frames.
 * Because FakeGame only logs most commands, a change seen on a panel right after a tap is the
 * panel's own doing. The last tests check the texts themselves: both languages, refusals and line
 * wrapping.
 */
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using HotFix.Sctipts.Game;
using HotFix.Sctipts.Game.Panels;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.UI;

namespace HotFix.Tests.Panels;

/// <summary>The game's panels driven through the pointer on a stepped engine. One collection: the engine, the input
/// and the language manager are shared by the whole process.</summary>
[Collection("Panels")]
public sealed partial class PanelsTests : PanelFixture
{
    /// <summary>
    /// Building id 7 of type 1001: the id is what the Tint and Demolish commands carry, and the
    /// type gives the title.
    /// </summary>
    private static readonly PlacedBuilding s_Cottage = new(7, 1001, 0, 1, 2, TintText.Untinted);

    private static int CellId(UIBindArrayLoopTemplate cell) => UIReference.Get(cell.SceneObject, "")!.GetValue<int>("Id");

    /// <summary>
    /// Cells are reused for other rows as the list scrolls, so look a cell up again after
    /// scrolling. A row without a cell at the moment throws.
    /// </summary>
    private UIBindArrayLoopTemplate CellOf(int type) => Panels.Shop.List.Items.Single(cell => CellId(cell) == type);

    [Fact]
    public void TheShopKeepsFewerCellsThanRowsAndRebindsThemOnScroll()
    {
        Tap("GameHud/BtnShop");
        var list = Find("ShopPanel/List").GetComponent<UIBindArrayLoop>()!;
        var buildings = Game.Tables.Buildings;

        Assert.InRange(list.Items.Count, 2, buildings.Count - 1);
        Assert.Equal(buildings.Take(list.Items.Count).Select(b => b.Id), list.Items.Select(CellId));
        Assert.Equal(GameTexts.Get(buildings[0].Name), Text(CellOf(buildings[0].Id).Transform.Find("Name")!.SceneObject));

        // Zero is the bottom of the list; the frames that follow let it bind its cells to the last
        // rows.
        list.m_Scrollrect!.VerticalNormalizedPosition = 0f;
        Step(2);

        var last = buildings[^1];
        Assert.Contains(last.Id, list.Items.Select(CellId));
        Assert.DoesNotContain(buildings[0].Id, list.Items.Select(CellId));
        var cell = CellOf(last.Id).Transform;
        Assert.Equal(GameTexts.Get(last.Name), Text(cell.Find("Name")!.SceneObject));
        Assert.Equal(last.Cost.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Text(cell.Find("Price")!.SceneObject));
    }

    [Fact]
    public void AGreyedRowCannotBeBoughtAndBuyingClosesTheShopAndBeginsPlacing()
    {
        Game.Set(60);
        Tap("GameHud/BtnShop");
        var cheap = Game.Tables.Buildings.First(b => b.Cost <= 60);
        // Limited to the rows that have a cell now, since CellOf throws for one further down.
        var dear = Game.Tables.Buildings.Take(Panels.Shop.List.Items.Count).First(b => b.Cost > 60);
        var dearBuy = CellOf(dear.Id).Transform.Find("BtnBuy")!;

        Assert.False(dearBuy.SceneObject.GetComponent<Button>()!.Interactable);
        Tap(dearBuy);
        Assert.Empty(Game.Calls);
        Assert.True(Find("ShopPanel").ActiveSelf);

        Tap(CellOf(cheap.Id).Transform.Find("BtnBuy")!);
        Assert.Equal([$"BeginPlacing({cheap.Id})"], Game.Calls);
        Assert.False(Canvas.Transform.Find("ShopPanel")!.SceneObject.ActiveSelf);
        Step();
        Assert.True(Find("PlacingHint").ActiveInHierarchy);

        Tap("PlacingHint/BtnCancel");
        Assert.Equal("CancelPlacing()", Game.Calls[^1]);
        Assert.False(Canvas.Transform.Find("PlacingHint")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ARowFreesItsBuyButtonOnceTheIncomeHasPaidForIt()
    {
        // An income of 60 a minute is one coin a second, so 40 coins become 50 after ten seconds,
        // exactly the first building's cost.
        Game.Set(40, income: 60);
        Tap("GameHud/BtnShop");
        var buy = CellOf(Game.Tables.Buildings[0].Id).Transform.Find("BtnBuy")!.SceneObject.GetComponent<Button>()!;
        Assert.False(buy.Interactable);

        // Changing Now raises no event, so the shop has to notice the new balance by itself during
        // the next frame.
        Game.Now += 10.0;
        Step();

        Assert.True(buy.Interactable);
        Assert.Equal("50", Panels.Hud.CoinsText);
    }

    [Fact]
    public void TheBuildingPanelShowsTheBuildingsOwnColourTintsFromTheStripAndDemolishesOnlyAfterConfirming()
    {
        Game.Set(500, [s_Cottage]);
        Panels.OpenBuilding(s_Cottage);
        // The slide's length in frames, plus a few spare ones so that rounding cannot leave it
        // unfinished.
        Step((int)(BuildingPanel.SlideSeconds / Frame) + 4);
        var panel = Find("BuildingPanel");
        Assert.False(Panels.IsAnimating);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(UIGeometry.ContainsScreenPoint(Canvas.Transform, PointOf(panel.Transform)));
        var parts = UIReference.Get(panel, "")!;
        Assert.Equal(Color.White, parts.GetValue<Image>("Picture")!.Color);
        Assert.True(parts.GetValue<SceneObject>("SwatchText")!.ActiveSelf);
        Assert.False(parts.GetValue<Button>("BtnOriginal")!.SceneObject.ActiveSelf);
        Assert.Equal(GameTexts.Get(2001), parts.GetValue<UIRichText>("Title")!.Content);

        var strip = Find("BuildingPanel/HueStrip");
        Tap(strip.Transform, new Vector2(0.5f, 0.75f));
        // The colour scale runs against the strip's height: a tap three quarters of the way along
        // gives the slider value 0.25.
        var expected = TintText.Of(ColorRGB.GetColorBySliderValue(0.25f, ColorRGB.CalcArrayColorHeightPanel()));
        Assert.NotEqual(TintText.Untinted, expected);
        Assert.Equal([$"Tint(7, {expected})"], Game.Calls);
        // The state still holds the untinted cottage at this point, so the swatch and the button
        // follow the tap without waiting for an answer.
        Assert.Equal(TintText.Parse(expected), parts.GetValue<Image>("Swatch")!.Color);
        Assert.False(parts.GetValue<SceneObject>("SwatchText")!.ActiveSelf);
        Assert.True(parts.GetValue<Button>("BtnOriginal")!.SceneObject.ActiveSelf);

        // Plays the server's answer with the tint applied, which must leave the button for the
        // original colours in place.
        Game.Set(500, [s_Cottage with { Tint = expected }]);
        Assert.True(parts.GetValue<Button>("BtnOriginal")!.SceneObject.ActiveSelf);
        Tap("BuildingPanel/BtnOriginal");
        Assert.Equal($"Tint(7, {TintText.Untinted})", Game.Calls[^1]);
        Assert.True(parts.GetValue<SceneObject>("SwatchText")!.ActiveSelf);

        Tap("BuildingPanel/BtnDemolish");
        Assert.True(Find("DemolishConfirm").ActiveSelf);
        Tap("DemolishConfirm/BtnCancel");
        Assert.DoesNotContain(Game.Calls, call => call.StartsWith("Demolish", StringComparison.Ordinal));

        Tap("BuildingPanel/BtnDemolish");
        Tap("DemolishConfirm/BtnConfirm");
        Assert.Equal("Demolish(7)", Game.Calls[^1]);
        // The panel stays active while it slides out, so it counts as closed only after the
        // slide's frames have run.
        Step((int)(BuildingPanel.SlideSeconds / Frame) + 4);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void OpeningABuildingTintedBeforeShowsItsTint()
    {
        var painted = s_Cottage with { Tint = "#3366cc" };
        Game.Set(500, [painted]);
        Panels.OpenBuilding(painted);
        Step();
        Assert.Equal(TintText.Parse("#3366cc"), UIReference.Get(Find("BuildingPanel"), "")!.GetValue<Image>("Swatch")!.Color);
    }

    [Fact]
    public void TheFestivalPanelStartsAWeekAheadAndSchedulesTheDateChosen()
    {
        Tap("GameHud/BtnFestival");
        var today = DateOnly.FromDateTime(DateTime.Today);
        Assert.Equal(today.AddDays(7), Panels.Festival.Chosen);

        var day = Find("FestivalPanel/DatePicker/day");
        var from = PointOf(day.Transform, new Vector2(0.5f, 0.2f));
        // Moves 108 pixels in 12 steps of 9, which advances the chosen day by one.
        Drag(from, from + new Vector2(0f, 1.5f * 72f), 12);
        Assert.Equal(today.AddDays(8), Panels.Festival.Chosen);

        Tap("FestivalPanel/BtnConfirm");
        Assert.Equal($"ScheduleFestival({today.AddDays(8):yyyy-MM-dd})", Game.Calls[^1]);
        Assert.False(Find("FestivalPanel").ActiveSelf);
    }

    [Fact]
    public void TheFestivalPanelStartsAtTheIslandsFestival()
    {
        Game.Set(500, festival: "2031-05-20");
        Tap("GameHud/BtnFestival");
        Assert.Equal(new DateOnly(2031, 5, 20), Panels.Festival.Chosen);
        Assert.Equal(GameTexts.Format(GameTexts.FestivalOn, "2031-05-20"), Text(Find("GameHud/FestivalLine")));
    }

    [Fact]
    public void TheLanguageSwitchRewritesEveryText()
    {
        Game.Set(500, [s_Cottage], income: 12);
        // Opening the shop creates its cells, and closing it leaves them hidden. The switch must
        // rewrite those too, which the later checks on building 1001 show.
        Tap("GameHud/BtnShop");
        Tap("ShopPanel/BtnClose");
        Tap("GameHud/BtnSettings");
        Tap("SettingsPanel/BtnEnglish");

        Assert.Equal("SetLanguage(Language_EN)", Game.Calls[^1]);
        Assert.Equal(PanelKit.AccentInk, Find("SettingsPanel/BtnEnglish/Caption").GetComponent<UIRichText>()!.Color);
        Assert.Equal(PanelKit.Ink, Find("SettingsPanel/BtnChinese/Caption").GetComponent<UIRichText>()!.Color);
        Assert.Equal("Shop", Text(Find("GameHud/BtnShop")));
        Assert.Equal("+12 a minute", Text(Find("GameHud/Income")));
        Assert.Equal("Dawn Isle", Text(Find("GameHud/Carousel/Island0")));
        Assert.Equal("Cottage", Text(CellOf(1001).Transform.Find("Name")!.SceneObject));
        Assert.Equal("Build", Text(CellOf(1001).Transform.Find("BtnBuy")!.SceneObject));

        Tap("SettingsPanel/BtnChinese");
        Assert.Equal("商店", Text(Find("GameHud/BtnShop")));
        Assert.Equal("每分钟 +12", Text(Find("GameHud/Income")));
        Assert.Equal("小屋", Text(CellOf(1001).Transform.Find("Name")!.SceneObject));
    }

    [Fact]
    public void TheArrowsTurnTheCarouselAndShowTheIslandInFront()
    {
        Tap("GameHud/BtnRight");
        Assert.Equal("ShowIsland(1)", Game.Calls[^1]);
        // Forty frames, two thirds of a second, let the carousel finish turning before the next
        // tap.
        Step(40);
        Tap("GameHud/BtnLeft");
        Step(40);
        Tap("GameHud/BtnLeft");
        // From island 0 the left arrow wraps round to 2, the last of the three.
        Assert.Equal(["ShowIsland(1)", "ShowIsland(0)", "ShowIsland(2)"], Game.Calls);
        Assert.Equal(2, Panels.Hud.Carousel.Front);
    }

    [Fact]
    public void EveryTextThePanelsUseIsInBothLanguages()
    {
        // The shop is opened first so that the labels inside its cells exist; hidden panels are
        // covered by the search itself.
        Tap("GameHud/BtnShop");
        var ids = Canvas.GetComponentsInChildren<UILanguage>(true).Select(label => label.ID)
            .Concat(typeof(GameTexts).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (int)f.GetRawConstantValue()!))
            .Concat([GameTexts.FirstIsland + 1, GameTexts.FirstIsland + 2])
            .Distinct().ToList();
        Assert.Contains(GameTexts.Cancel, ids);
        foreach (var language in new[] { SettingsPanel.ChineseTable, SettingsPanel.EnglishTable })
        {
            var texts = Languages[language].ToDictionary(t => t.ID, t => t.Content);
            Assert.All(ids, id => Assert.False(string.IsNullOrWhiteSpace(texts.GetValueOrDefault(id)), $"{language} has text {id}"));
        }
    }

    [Fact]
    public void EveryRefusalTheServerCanSendReadsAsATextInBothLanguages()
    {
        var source = File.ReadAllText(Path.Combine(RepositoryRoot(), "src", "Tidegrove.Servers", "game", "islands", "IslandService.cs"));
        var codes = RefusalCode().Matches(source).Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.Contains("not-enough-coins", codes);
        // Guards against an empty pass: if the pattern stopped matching the source, the loop below
        // would have nothing to check.
        Assert.True(codes.Count >= 10, string.Join(", ", codes));
        string[] playerCauses = ["plot-occupied", "not-enough-coins", "plot-out-of-island", "unknown-building", "bad-date"];

        foreach (var language in new[] { SettingsPanel.EnglishTable, SettingsPanel.ChineseTable })
        {
            Game.SetLanguage(language);
            // The extra code is unknown to the game and must get the general text.
            foreach (var code in codes.Append("a-code-from-a-newer-server"))
            {
                var text = GameTexts.Refusal(code);
                Assert.False(string.IsNullOrWhiteSpace(text));
                Assert.NotEqual(code, text);
                Assert.DoesNotContain("{0}", text, StringComparison.Ordinal);
                // Causes a player can act on read as plain sentences without the code; other
                // refusals must show it, the unknown one included.
                Assert.Equal(!playerCauses.Contains(code), text.Contains(code, StringComparison.Ordinal));
            }
        }
    }

    [Fact]
    public void AMessageShowsForAFewSecondsWithALongPathBrokenAtItsFolders()
    {
        var path = "/home/islander/Pictures/Tidegrove/a-rather-long-folder-name/island-20250101-120000.png";
        Panels.ShowMessage(GameTexts.Format(GameTexts.PictureSaved, path));
        Step();
        var shown = Panels.Message.Shown;
        Assert.Contains('\n', shown);
        // Taking the breaks out again must give the original message, so wrapping may only insert
        // characters, not replace a space or a slash.
        Assert.Equal(GameTexts.Format(GameTexts.PictureSaved, path), shown.Replace("\n", "", StringComparison.Ordinal));
        Assert.All(shown.Split('\n')[..^1], line => Assert.EndsWith("/", line, StringComparison.Ordinal));
        Assert.True(Find("GameMessage").ActiveSelf);

        Step((int)(GameMessage.Seconds / Frame) + 2);
        Assert.Equal("", Panels.Message.Shown);
    }

    [Fact]
    public void TheMessagesBackFitsItsLinesAndHoldsTheLabel()
    {
        var back = (RectNode)Find("MessageBack").Transform;
        var label = (RectNode)Find("GameMessage").Transform;
        var text = label.SceneObject.GetComponent<UIRichText>()!;
        float TextHeight() => Panels.Message.Shown.Split('\n').Length * text.FontSize * text.LineSpacing;
        // The position is the middle of the back, so half the height below it is the lower edge.
        // That edge must stay put as lines are added, which makes the back grow upwards.
        float Bottom() => back.AnchoredPosition.Y - (back.SizeDelta.Y / 2f);

        Panels.ShowMessage(GameTexts.Get(GameTexts.NotEnoughCoins));
        Step();
        var oneLine = back.SizeDelta;
        var oneLineBottom = Bottom();
        Assert.InRange(TextHeight(), 1f, label.SizeDelta.Y);

        Panels.ShowMessage(GameTexts.Format(GameTexts.PictureSaved, "/home/islander/Pictures/Tidegrove/a-rather-long-folder-name/island-20250101-120000.png"));
        Step();

        Assert.True(back.SizeDelta.Y > oneLine.Y + text.FontSize, $"{back.SizeDelta.Y} for {Panels.Message.Shown}");
        Assert.True(back.SizeDelta.X > oneLine.X);
        Assert.InRange(label.SizeDelta.X, 0f, back.SizeDelta.X);
        Assert.InRange(TextHeight(), 2f * text.FontSize, label.SizeDelta.Y);
        Assert.InRange(label.SizeDelta.Y, 0f, back.SizeDelta.Y);
        Assert.Equal(back.AnchoredPosition, label.AnchoredPosition);
        Assert.Equal(oneLineBottom, Bottom());
    }

    /// <summary>
    /// Latin letters take one column and Chinese characters two, so eight columns hold four Chinese
    /// characters. With 14 columns, "saved to " uses 9 and "/aaaa/" needs 6, so the path starts a
    /// new line; "/aaaa/bbbb/" then fills 11 and the file name goes below. A word with neither
    /// space nor folder is left whole even when it is too long.
    /// </summary>
    [Theory]
    [InlineData("short", 20, "short")]
    [InlineData("saved to /a/b/c", 40, "saved to /a/b/c")]
    [InlineData("saved to /aaaa/bbbb/cccc.png", 14, "saved to \n/aaaa/bbbb/\ncccc.png")]
    [InlineData("/aaaa/bbbb/cccc.png", 12, "/aaaa/bbbb/\ncccc.png")]
    [InlineData("nofolders-in-this-long-word", 10, "nofolders-in-this-long-word")]
    [InlineData("one two three four", 9, "one two \nthree \nfour")]
    [InlineData("照片已保存到这里", 8, "照片已保\n存到这里")]
    public void MessagesBreakBeforeWhatDoesNotFitAndLongPathsAfterAFolder(string text, int columns, string expected) =>
        Assert.Equal(expected, MessageWrap.Wrap(text, columns));

    /// <summary>
    /// The space before a break is not counted: "one two " measures 7, not 8.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("one two \nthree", 7)]
    [InlineData("ab\n照片已", 6)]
    public void AMessagesWidestLineCountsChineseCharactersTwice(string text, int columns) =>
        Assert.Equal(columns, MessageWrap.WidestLine(text));

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder until the solution file is found; past the drive's
        // root the parent is null and the search fails with an exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tidegrove.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Finds only codes written as a literal first argument, in lower-case letters and hyphens;
    /// group 1 is the code without its quotes.
    /// </summary>
    [GeneratedRegex("new IslandRefusal\\(\"([a-z-]+)\"")]
    private static partial Regex RefusalCode();
}

/*
 * Plays the island game through pointer presses and stepped frames, with the fixture's server
 * answering. A test normally signs in first, since the plots and coins come with the loaded
 * island. What the game sends then waits in Sent, so a test can look at the state between the
 * request and its answer before Deliver completes the exchange. After a placement the camera and
 * the worker are still moving, and Settle runs frames until they stop.
 */
using System.Numerics;
using HotFix.Sctipts.Game;
using HotFix.Sctipts.Game.World;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Util;

namespace HotFix.Tests.Game;

/// <summary>The island game against the real game server: placing, refusals, pooling, gestures, islands, sign-in.</summary>
[Collection(nameof(IslandGameTests))]
public sealed class IslandGameTests : IslandGameFixture
{
    [Fact]
    public async Task TheIslandReplacesTheUpdatePanelOnceItHasLoaded()
    {
        Assert.True(Backdrop.ActiveSelf);
        Assert.False(Game.View.Visible);

        await SignIn();

        Assert.False(Backdrop.ActiveSelf);
        Assert.True(Game.View.Visible);
        // Three districts of eight plots make 24. Names count from zero, so Plot_2_7 is the last
        // plot of the last district.
        Assert.Equal(24, Game.View.Plots.Plots.Count);
        Assert.NotNull(WorldCanvas.Find("IslandPlots/Plot_2_7"));
        Assert.Equal(500, Game.State.Coins);
    }

    [Fact]
    public async Task AGameWhoseIslandDoesNotComeSaysItWaitsForTheServerUntilTheIslandLoads()
    {
        OpenSession();
        // Nothing is delivered here, so no answer can arrive. The first run stops ten frames short
        // of the limit and the next twenty frames cross it; the margin covers the frame
        // OpenSession has already stepped and the rounding of the cast.
        Engine.Step((int)(IslandGame.ServerWaitSeconds / Frame) - 10, Frame);
        Assert.False(Game.WaitingForServer, "a slow answer is not yet a wait");
        Engine.Step(20, Frame);
        Assert.True(Game.WaitingForServer);

        await Deliver();

        Assert.True(Game.State.Loaded);
        Assert.False(Game.WaitingForServer);
    }

    [Fact]
    public async Task PlacingOnAFreePlotSendsItMakesTheBuildingAndBringsTheCameraAndTheWorker()
    {
        await SignIn();
        Game.BeginPlacing(1001);
        Engine.Step(1, Frame);
        Assert.True(Plot(1, 2).Lit, "free plots light up while placing");

        Tap(Plot(1, 2));

        // Placing mode ends and the plots go dark as soon as the request is queued, before the
        // server has answered. The building itself appears only after Deliver.
        Assert.Contains("\"island.place\"", Assert.Single(Sent));
        Assert.Equal(0, Game.PlacingType);
        Assert.False(Plot(1, 3).Lit);
        await Deliver();
        var placed = Assert.Single(Game.State.Buildings);
        var building = Assert.Single(Game.View.Buildings.Shown).Value;
        Assert.Equal("Building_" + placed.Building, building.Name);
        Assert.Same(building.Transform, Game.View.Root.Find("Buildings/Building_" + placed.Building));
        Assert.Equal("building_cottage", building.GetComponent<SpriteRenderer>()!.Sprite!.Name.Split('.')[0]);
        // The flag is false while the flight is under way.
        Assert.False(Cameras.m_IsGuidanceMove, "the camera flies to the building");
        var worker = Game.View.People.Worker;
        Assert.NotNull(worker);
        Assert.True(worker.Walking, "the worker sets out");
        Assert.True(IslandGame.IsBusy());

        Settle();

        Assert.False(worker.Walking);
        // The worker only has to stop within a tile's height of the building, while the camera
        // must centre on it almost exactly.
        Assert.True(Vector2.Distance(new Vector2(worker.World.X, worker.World.Y), new Vector2(building.Transform.Position.X, building.Transform.Position.Y)) < IslandLayout.TileHeight);
        Assert.True(Vector2.Distance(new Vector2(Cameras.m_CameraOffset.X, Cameras.m_CameraOffset.Y), new Vector2(building.Transform.Position.X, building.Transform.Position.Y)) < 0.01f);
        Assert.Equal(IslandGame.BuildingZoom, Cameras.distance, 3);
    }

    [Theory]
    [InlineData(1001, 0, 0, "plot-occupied")]
    [InlineData(1040, 2, 5, "not-enough-coins")]
    public async Task APlacementTheGameRefusesSendsNothing(int type, int district, int plot, string refusal)
    {
        await SignIn();
        // This placement sets up both refusals: it occupies plot 0/0 for the first case and takes
        // 50 of the 500 coins, so the second case, aimed at a free plot, fails on the price alone.
        await PlaceByTap(1001, 0, 0);
        Settle();
        Assert.Equal(refusal, Placement.Check(Game.Tables, Game.State, type, 0, district, plot, Game.Now));

        Game.BeginPlacing(type);
        Engine.Step(1, Frame);
        Tap(Plot(district, plot));

        Assert.Empty(Sent);
        Assert.Single(Game.View.Buildings.Shown);
        // A refusal leaves placing mode on, so the player can go on to another plot with the same
        // building.
        Assert.Equal(type, Game.PlacingType);
    }

    [Fact]
    public async Task TheNextBuildingReusesTheObjectOfADemolishedOne()
    {
        await SignIn();
        await PlaceByTap(1001, 0, 3);
        var first = Assert.Single(Game.State.Buildings).Building;
        var shown = Game.View.Buildings.Shown[first];

        Game.Demolish(first);
        await Deliver();

        Assert.Empty(Game.View.Buildings.Shown);
        Assert.False(shown.ActiveSelf, "a pooled building is hidden");
        // A different type on another plot shows that the pooled object gets a new name, sprite
        // and active state, and keeps nothing of the demolished building.
        await PlaceByTap(1002, 2, 1);
        var second = Assert.Single(Game.State.Buildings);
        Assert.Same(shown, Game.View.Buildings.Shown[second.Building]);
        Assert.True(shown.ActiveSelf);
        Assert.Equal("Building_" + second.Building, shown.Name);
        Assert.Equal("building_well", shown.GetComponent<SpriteRenderer>()!.Sprite!.Name.Split('.')[0]);
    }

    /// <summary>
    /// The long press falls between the two durations. A release after 0.45 s still counts as a tap
    /// and sends a placement; after 0.7 s the plot is reported as long-pressed and the release
    /// sends nothing.
    /// </summary>
    [Theory]
    [InlineData(0.45f, false)]
    [InlineData(0.7f, true)]
    public async Task AHoldOpensABuildingOnlyPastTheLongPressAndNeverPlaces(float seconds, bool opens)
    {
        await SignIn();
        await PlaceByTap(1001, 1, 1);
        // Hold works out its screen point once, before pressing, so a camera still flying would
        // slide the plot out from under the pointer.
        Settle();
        var held = new List<PlotButton>();
        Game.View.Plots.LongPressed += held.Add;
        Game.BeginPlacing(1001);

        Hold(Plot(1, 4), seconds);

        Assert.Equal(opens ? [Plot(1, 4)] : [], held);
        // Messages other than a placement pass through unchanged, so an unexpected one fails the
        // comparison and shows its full text.
        Assert.Equal(opens ? [] : ["island.place"], Sent.Select(m => m.Contains("island.place", StringComparison.Ordinal) ? "island.place" : m));
    }

    [Fact]
    public async Task ADragThatStartsOnAPlotPansTheCamera()
    {
        await SignIn();
        Settle();
        var before = Cameras.m_CameraOffset;
        var camera = Camera.Main!;
        var from = PointOf(Plot(1, 5));
        var to = from + new Vector2(-150f, 0f);
        // Measured before the drag, because the conversion depends on where the camera stands. The
        // camera moves against the pointer: 150 pixels to the left shift it right by the same
        // distance in world units, which keeps the grabbed point under the pointer.
        var expected = camera.ScreenToWorldPoint(new Vector3(from, -1f)) - camera.ScreenToWorldPoint(new Vector3(to, -1f));

        GameInput.Press(0, from);
        Engine.Step(1, Frame);
        for (var i = 1; i <= 10; i++)
        {
            GameInput.Move(0, Vector2.Lerp(from, to, i / 10f));
            Engine.Step(1, Frame);
        }
        GameInput.Release(0, to);
        Engine.Step(1, Frame);

        Assert.Equal(before.X + expected.X, Cameras.m_CameraOffset.X, 2);
        Assert.Equal(before.Y, Cameras.m_CameraOffset.Y, 3);
        Assert.Empty(Sent);
    }

    [Fact]
    public async Task TheDescriptionNamesTheIslandTheCoinsTheFestivalAndEveryBuildingInOrder()
    {
        await SignIn();
        // Placed in the reverse of the expected order: the description sorts by district and plot,
        // so 0/4 comes before 2/0 although it was built second. The building without a tint reads
        // as #ffffff.
        await PlaceByTap(1002, 2, 0);
        await PlaceByTap(1001, 0, 4);
        Game.Tint(Game.State.At(0, 0, 4)!.Building, "#ff8800");
        Game.ScheduleFestival(new DateOnly(2031, 4, 9));
        await Deliver();

        Assert.Equal("island=0 coins=375 festival=2031-04-09 buildings=[1001@0/4#ff8800,1002@2/0#ffffff]", IslandGame.DescribeIsland());
    }

    [Fact]
    public async Task SwitchingIslandsShowsTheirOwnPlotsAndBuildingsAndIsKept()
    {
        await SignIn();
        await PlaceByTap(1001, 0, 0);
        Settle();
        var firstIslandPlot = Plot(0, 0);

        Game.ShowIsland(1);
        Engine.Step(2, Frame);

        // The default of -1 is no island's index, so a preference that was never written cannot
        // pass for island 0.
        Assert.Equal(1, PrefsUtils.GetInt(GamePreferences.IslandKey, -1));
        Assert.Empty(Game.View.Buildings.Shown);
        Assert.NotSame(firstIslandPlot, Plot(0, 0));
        Assert.False(EngineObject.IsAlive(firstIslandPlot.Node), "the first island's plots are gone");
        Assert.StartsWith("island=1 ", IslandGame.DescribeIsland());
        Assert.EndsWith("buildings=[]", IslandGame.DescribeIsland());
        // The same district and plot numbers are free here although island 0 has a building on
        // them. The state then holds the buildings of both islands, while the view shows just
        // those of the current one.
        await PlaceByTap(1001, 0, 0);
        Assert.Equal(2, Game.State.Buildings.Count);

        Game.ShowIsland(0);
        Assert.Single(Game.View.Buildings.Shown);
        Assert.Equal(0, PrefsUtils.GetInt(GamePreferences.IslandKey, -1));
    }

    [Fact]
    public async Task TheGameSignsInAgainEachTimeTheSessionReopens()
    {
        await SignIn();
        Assert.True(Game.Client.SignedIn);

        OpenSession();

        // Both messages are queued again although the client was already signed in: a reopened
        // session needs its own token and a fresh load. Pending falls back to zero once each has
        // been answered.
        Assert.Contains(Sent, m => m.Contains("\"bindToken\"", StringComparison.Ordinal));
        Assert.Contains(Sent, m => m.Contains("\"island.load\"", StringComparison.Ordinal));
        await Deliver();
        Assert.True(Game.Client.SignedIn);
        Assert.Equal(0, Game.Client.Pending);
    }

    [Fact]
    public async Task StrollersGrowWithTheBuildingsAndHoldStillStandsThemOnTheirTiles()
    {
        // The samples fit one stroller for every five buildings, with at least 1 and at most 20: 4
        // buildings give 1, 10 give 2, and 101 stay at 20.
        Assert.Equal([1, 1, 1, 2, 4, 20, 20], new[] { 0, 4, 5, 10, 20, 100, 101 }.Select(Islanders.StrollersFor));
        await SignIn();
        var stroller = Assert.Single(Game.View.People.Strollers);
        var home = stroller.World;
        Engine.Step(300, Frame);
        Assert.NotEqual(home, stroller.World);

        // HoldStill is static and outlives the game, so the fixture switches it off again when the
        // test ends.
        IslandGame.HoldStill(true);
        Engine.Step(120, Frame);

        Assert.Equal(home, stroller.World);
        Assert.Equal("Islander_0", stroller.Instance.Name);
    }
}

/*
 * Builds the list of steps for one play of the island, each an action that usually starts a finger
 * gesture and a check that throws SessionCheckException when the effect is missing. The steps come
 * from lazy iterators, so code between two yields runs only when the next step is asked for and
 * may rely on what the steps before it left on screen. Values pass between steps through captured
 * locals, through m_Before and m_ObjectsBefore, which hold the state ahead of an action, and
 * through m_BuildingObjects, which ties placed buildings to their scene objects. WhatMoves tells
 * the caller whether the gesture, the game and the camera have come to rest.
 */
using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Screens.Gallery;
using Tidegrove.Shell;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.UI;
using Tidegrove.Shell.Util;

namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// The scripted game session once the island has loaded, as a player would play it: the island; the camera dragged,
/// zoomed in and out and flown back; the shop opened and scrolled; three buildings bought and placed, one
/// per district; a building long-pressed and tinted; one demolished after confirming; the carousel turned both ways
/// and back to the first island; the festival date set; a picture saved; the language switched. Each step checks
/// its effect on the screen (the objects of names.md shown, hidden or changed) and in the game's
/// <c>DescribeIsland()</c>; the last writes the description to "island.txt" in the screenshot folder. The
/// <see cref="SessionKind.IslandOnly"/> session stops after the island, the <see cref="SessionKind.Restart"/> one
/// checks the island against the description a former run wrote. Main thread only.
/// </summary>
internal sealed class IslandSession
{
    /// <summary>The file the session leaves its last description in, in the screenshot folder.</summary>
    public const string DescriptionFile = "island.txt";

    /// <summary>The festival the session sets: a fixed date, so every run's pictures show the same.</summary>
    public static readonly DateOnly FestivalDate = new(2031, 5, 20);

    private const double LongPressSeconds = 1.0;
    /// <summary>
    /// The half cell makes the drag clearly more than three cells, so the first visible cell has to
    /// change.
    /// </summary>
    private const float ShopScrollCells = 3.5f;
    private const int MostDragsToAPlot = 8;
    /// <summary>
    /// The longest single drag in screen pixels; a plot farther away is brought in by several
    /// drags.
    /// </summary>
    private const float DragToAPlotPixels = 700f;

    private readonly GameStart m_Start;
    private readonly string m_Folder;
    private readonly SessionKind m_Kind;
    private readonly string? m_ExpectedFile;
    private readonly GameScripts m_Game;
    private readonly PlayerFinger m_Finger;
    private readonly IslandCameraPlay m_Camera;
    /// <summary>
    /// Maps a building's Place, such as "1/4", to the name of its scene object. CheckPlaced fills
    /// it; the tint and demolish steps read it to find what is drawn for a building, which the
    /// description alone does not tell.
    /// </summary>
    private readonly Dictionary<string, string> m_BuildingObjects = new(StringComparer.Ordinal);
    /// <summary>
    /// The description the next check compares with. CheckIsland sets it first, Remember renews it
    /// before an action and CheckPlaced after a placement, so checks that read it with "!" need the
    /// island step to have passed.
    /// </summary>
    private IslandDescription? m_Before;
    /// <summary>
    /// Names of the shown building objects, taken together with m_Before; CheckPlaced finds the new
    /// object by subtracting these.
    /// </summary>
    private IReadOnlyCollection<string> m_ObjectsBefore = [];

    /// <param name="start">The start-up component, whose canvases and scene hold the game.</param>
    /// <param name="folder">The screenshot folder ("island.txt" goes there).</param>
    /// <param name="kind">Which session to play.</param>
    /// <param name="expectedFile">For <see cref="SessionKind.Restart"/>: the description the island must match.</param>
    /// <param name="game">The game's entry points.</param>
    /// <param name="finger">The player's finger.</param>
    public IslandSession(GameStart start, string folder, SessionKind kind, string? expectedFile, GameScripts game, PlayerFinger finger)
    {
        m_Start = start;
        m_Folder = folder;
        m_Kind = kind;
        m_ExpectedFile = expectedFile;
        m_Game = game;
        m_Finger = finger;
        // The camera play shares the session's finger, so the Busy test in WhatMoves covers the
        // camera's gestures too.
        m_Camera = new IslandCameraPlay(start, finger);
    }

    /// <summary>
    /// Lookups need the right root: HUD, panels and messages are found under Panels, plots and the
    /// worker under World, and the Island object with its buildings under Scene.
    /// </summary>
    private TransformNode? Panels => m_Start.UICameraRoot;

    private TransformNode? World => m_Start.UIWorldRoot;

    private TransformNode? Scene => m_Start.SceneTrs;

    /// <summary>What still moves (the finger's gesture, the game, the camera), or null when everything rests.</summary>
    public string? WhatMoves()
    {
        if (m_Finger.Busy)
        {
            return "the finger is still playing a gesture";
        }
        // Describe answers null and IsBusy answers true for an absent game as well, so this test
        // must come first for the answer to name the real cause.
        if (!m_Game.Present)
        {
            return $"the scripts have no {GameScripts.GameType}";
        }
        if (m_Game.Describe() == null)
        {
            return "the island has not loaded (DescribeIsland answers nothing)";
        }
        if (m_Game.IsBusy())
        {
            return "the game is busy (IsBusy answers true)";
        }
        return m_Camera.Settled() ? null : "the camera still moves";
    }

    /// <summary>The steps of the session, made as it goes (later steps depend on what the earlier ones found).</summary>
    public IEnumerable<SessionStep> Steps()
    {
        // The action runs before CheckIsland, so the islanders are already held still when the
        // first check looks at the island. This class does not free them again.
        yield return new SessionStep("island", () =>
        {
            // The scripts are loaded once they have started: a game missing now never comes.
            if (!m_Game.Present)
            {
                throw new SessionCheckException($"the scripts have no {GameScripts.GameType}");
            }
            m_Game.HoldStill(true);
        }, CheckIsland);
        // The comparison is yielded ahead of "island-written", which replaces any island.txt in
        // the screenshot folder; the other way round, an expected file at that same path would be
        // overwritten before it was read.
        if (m_Kind == SessionKind.Restart)
        {
            yield return new SessionStep("island-as-before", null, CheckAsBefore, Picture: false);
        }
        if (m_Kind == SessionKind.Full)
        {
            // Concat starts a sequence only when the one before it has ended, and the order
            // matters: building needs the shop left open by the shop steps, tinting needs the
            // placed buildings, and the carousel's last turn compares with the m_Before of the
            // demolition.
            foreach (var step in CameraSteps().Concat(ShopSteps()).Concat(BuildingSteps()).Concat(TintAndDemolishSteps()).Concat(CarouselSteps())
                .Concat(FestivalSteps()).Concat(PictureSteps()).Concat(LanguageSteps()))
            {
                yield return step;
            }
        }
        yield return new SessionStep("island-written", null, WriteDescription, Picture: false);
    }

    private IEnumerable<SessionStep> CameraSteps()
    {
        // Remember stores the state before the gesture starts. In the check, the camera's own
        // result is worked out first and reported first; only then is the island compared with the
        // stored state.
        yield return new SessionStep("world-dragged", () => Remember(m_Camera.Drag), () => Unchanged(m_Camera.CheckDragged()));
        yield return new SessionStep("zoomed-in", () => Remember(m_Camera.ZoomIn), () => Unchanged(m_Camera.CheckZoomedIn()));
        yield return new SessionStep("zoomed-out", () => Remember(m_Camera.ZoomOut), () => Unchanged(m_Camera.CheckZoomedOut()));
        // Flies to the target that CheckIsland stored through RememberHome, so the camera ends
        // where the island was first seen, whatever the drag and the zooms did.
        yield return new SessionStep("guided-move", () => Remember(m_Camera.FlyHome), () => Unchanged(m_Camera.CheckFlown()));
    }

    private IEnumerable<SessionStep> ShopSteps()
    {
        // Shared by both steps: the first check fills it, and because that check throws on an
        // empty list, the second may read before[0].
        IReadOnlyList<int> before = [];
        yield return new SessionStep("shop-open", () => Tap("GameHud/BtnShop"), () =>
        {
            before = ShopCells().Select(c => c.Type).ToList();
            var rows = ShopList().GetModels().Length;
            if (before.Count == 0 || before.Count >= rows)
            {
                throw new SessionCheckException($"ShopPanel/List shows {before.Count} cells for {rows} building types; it should recycle fewer cells than rows");
            }
        });
        yield return new SessionStep("shop-scrolled", ScrollShop, () =>
        {
            var after = ShopCells().Select(c => c.Type).ToList();
            // Passes only when the top visible cell has a higher type number than before, so this
            // relies on the shop listing its types in ascending order.
            if (after.Count == 0 || after[0] <= before[0])
            {
                throw new SessionCheckException($"scrolling the shop left its first cell at type {(after.Count == 0 ? "none" : after[0])}, was {before[0]}");
            }
        });
    }

    private IEnumerable<SessionStep> BuildingSteps()
    {
        // The lambdas capture the loop variable itself, not a copy. They see the right district
        // because they run while the iterator waits at its yield, before the loop moves on;
        // collecting the steps first and playing them later would give them the final value 3.
        for (var district = 0; district < 3; district++)
        {
            var number = district + 1;
            var type = 0;
            // District 0 uses the shop still open from the scroll step. Choosing a building closes
            // the shop, as the "placing" check requires, so the later districts open it again.
            if (district > 0)
            {
                yield return new SessionStep($"shop-again-{number}", () => Tap("GameHud/BtnShop"), () => Shown("ShopPanel/List"), Picture: false);
            }
            yield return new SessionStep(district == 0 ? "placing" : $"placing-{number}", () =>
            {
                // Read when the step runs, since the coins spent on earlier buildings can change
                // which buy buttons are interactable. The index below is capped to the list: with
                // two affordable cells, district 2 takes index 1.
                var affordable = ShopCells().Where(c => c.Buy.IsInteractable()).ToList();
                if (affordable.Count == 0)
                {
                    throw new SessionCheckException("no building the player can afford is shown in the shop");
                }
                // A different building for each district, so the island shows three kinds.
                var cell = affordable[Math.Min(district, affordable.Count - 1)];
                // Kept for CheckPlaced in the next step, which requires this very type on the
                // tapped plot.
                type = cell.Type;
                m_Finger.Tap(GalleryDriver.PointOf(cell.Buy));
            }, () =>
            {
                NotShown("ShopPanel");
                Shown("PlacingHint");
            }, Picture: district == 0);
            // Filled by the action and read by the check. The check is a lambda, so it gets the
            // plot chosen at run time and not this empty text.
            var plot = "";
            yield return new SessionStep($"placed-{number}", () =>
            {
                var island = Describe();
                plot = FreePlot(island, district);
                // The plot is chosen before Remember, and Remember takes the coins, the building
                // count and the object names before the tap spends and adds anything.
                Remember(() => m_Finger.Tap(PlotPoint(plot)));
            }, () => CheckPlaced(type, plot));
        }
    }

    /// <summary>Tints the first building placed and demolishes the second, each through its panel opened by a long press.</summary>
    private IEnumerable<SessionStep> TintAndDemolishSteps()
    {
        // Runs only when the first tint step is asked for, after the last placement was checked.
        // Parse sorts by district and then plot, so placed[0] and placed[1] are the buildings in
        // the lowest districts, and buildings that stood there before the session are left out.
        var placed = Describe().Buildings.Where(b => m_BuildingObjects.ContainsKey(b.Place)).ToList();
        if (placed.Count < 2)
        {
            throw new SessionCheckException($"{placed.Count} of the buildings placed are described, not the three placed");
        }
        var (tinted, demolished) = (placed[0], placed[1]);
        Color? colour = null;
        foreach (var step in PlotInView(PlotName(tinted)))
        {
            yield return step;
        }
        yield return new SessionStep("building-panel", () => m_Finger.LongPress(PlotPoint(PlotName(tinted)), LongPressSeconds), () =>
        {
            Shown("BuildingPanel/HueStrip");
            // Taken while the panel is open but nothing is tinted yet; the next step compares the
            // drawn colour with it.
            colour = BuildingColour(tinted);
        });
        // Aims at the point (0.5, 0.3) of the strip where Tap would take its middle, and still
        // goes through OnScreen, so a strip outside the window fails the step.
        yield return new SessionStep("tinted", () => Remember(() => m_Finger.Tap(OnScreen("BuildingPanel/HueStrip",
            GalleryDriver.PointOf(SceneLookup.Shown(Panels, "BuildingPanel/HueStrip").Transform, new Vector2(0.5f, 0.3f))))), () =>
        {
            var now = Describe().At(tinted.District, tinted.Plot);
            // tinted is the record read before the tap, so its Tint is the old one. Parse lowers
            // the case of both, so a change of case alone does not count as a new tint.
            if (now == null || now.Tint == tinted.Tint)
            {
                throw new SessionCheckException($"the hue strip left building {tinted} as {now?.ToString() ?? "nothing"}");
            }
            // The description could change without the picture following, so the drawn colour is
            // checked as well. Two null colours are equal, so a building without a SpriteRenderer
            // fails here too.
            if (BuildingColour(tinted) == colour)
            {
                throw new SessionCheckException($"building {tinted} ({m_BuildingObjects[tinted.Place]}) is drawn in the same colour after the tint {now.Tint}");
            }
        });
        // The panel has to be gone before the world is dragged to the second building and a new
        // long press opens it for that one.
        yield return new SessionStep("building-closed", () => Tap("BuildingPanel/BtnClose"), () => NotShown("BuildingPanel"), Picture: false);
        foreach (var step in PlotInView(PlotName(demolished)))
        {
            yield return step;
        }
        yield return new SessionStep("demolish-panel", () => m_Finger.LongPress(PlotPoint(PlotName(demolished)), LongPressSeconds),
            () => Shown("BuildingPanel/BtnDemolish"), Picture: false);
        yield return new SessionStep("demolish-confirm", () => Tap("BuildingPanel/BtnDemolish"), () => Shown("DemolishConfirm/BtnConfirm"));
        // Remember runs at the confirming tap, so m_Before still counts the building and the check
        // expects exactly one fewer.
        yield return new SessionStep("demolished", () => Remember(() => Tap("DemolishConfirm/BtnConfirm")), () =>
        {
            NotShown("DemolishConfirm");
            NotShown("BuildingPanel");
            var island = Describe();
            if (island.At(demolished.District, demolished.Plot) is { } still)
            {
                throw new SessionCheckException($"after the demolition the game still describes {still} on plot {demolished.Place}");
            }
            if (island.Buildings.Count != m_Before!.Buildings.Count - 1)
            {
                throw new SessionCheckException($"demolishing one building took the island from {m_Before.Buildings.Count} to {island.Buildings.Count} buildings");
            }
            // The building's name is still in m_BuildingObjects after the demolition, which lets
            // the check ask for that very object and not just for a lower count.
            SceneLookup.NotShown(Scene, "Island/" + m_BuildingObjects[demolished.Place]);
            CheckBuildingsShown(island);
        });
    }

    /// <summary>Drags the world, as a player would, until <paramref name="plot"/> is near the middle of the screen.</summary>
    private IEnumerable<SessionStep> PlotInView(string plot)
    {
        // Each pass measures the plot afresh, after the previous drag has been played, so a drag
        // cut short by the island's bounds is made up for by the next.
        for (var drags = 0; drags < MostDragsToAPlot; drags++)
        {
            var away = Centre - PlotCentre(plot);
            // Near means within a quarter of the screen's size on both axes: on a 1600 by 900
            // screen, at most 400 pixels sideways and 225 up or down.
            if (MathF.Abs(away.X) < GameScreen.Width / 4f && MathF.Abs(away.Y) < GameScreen.Height / 4f)
            {
                yield break;
            }
            // Shortens the way but keeps its direction: a plot 1400 pixels off gets a drag of half
            // the way, 700 pixels. Drawn evenly about the centre, such a drag reaches at most 350
            // pixels to either side of it.
            var by = away.Length() > DragToAPlotPixels ? away * (DragToAPlotPixels / away.Length()) : away;
            yield return new SessionStep("plot-in-view", () => m_Finger.Drag(Centre - by / 2f, Centre + by / 2f, 20, holdFrames: 10), null, Picture: false);
        }
        throw new SessionCheckException($"{MostDragsToAPlot} drags did not bring {plot} into view; it is at {PlotCentre(plot)}");
    }

    private Vector2 PlotCentre(string plot) => GalleryDriver.PointOf(SceneLookup.Shown(World, "IslandPlots/" + plot).Transform);

    private static Vector2 Centre => new(GameScreen.Width / 2f, GameScreen.Height / 2f);

    /// <summary>The colour the building's object is drawn in.</summary>
    private Color? BuildingColour(IslandDescription.Building building) =>
        SceneLookup.Shown(Scene, "Island/" + m_BuildingObjects[building.Place]).GetComponentInChildren<SpriteRenderer>()?.Color;

    private IEnumerable<SessionStep> CarouselSteps()
    {
        // One turn to the right and back, then one to the left and back, so the four cancel out.
        // Each must change the island index, and only the last is compared with the first island,
        // by its step name in IslandTurn.
        yield return IslandTurn("carousel-right", "BtnRight", true);
        yield return IslandTurn("carousel-back", "BtnLeft", false);
        yield return IslandTurn("carousel-left", "BtnLeft", true);
        yield return IslandTurn("carousel-first", "BtnRight", true);
    }

    private IEnumerable<SessionStep> FestivalSteps()
    {
        yield return new SessionStep("festival-panel", () => Tap("GameHud/BtnFestival"), () => Shown("FestivalPanel/DatePicker"));
        // The condition is read again after each turn, so a column that stopped short or ran past
        // gets another drag. It needs the panel opened by the step above. After six turns the loop
        // ends anyway, and the "festival-date" step decides.
        for (var turns = 0; turns < 6 && DatePicker()._selectDate.Date != FestivalDate.ToDateTime(TimeOnly.MinValue); turns++)
        {
            yield return new SessionStep("festival-date-turned", TurnDatePicker, null, Picture: false);
        }
        yield return new SessionStep("festival-date", null, () =>
        {
            var shown = DateOnly.FromDateTime(DatePicker()._selectDate);
            if (shown != FestivalDate)
            {
                throw new SessionCheckException($"the date picker shows {shown:yyyy-MM-dd}, not {FestivalDate:yyyy-MM-dd}");
            }
        });
        yield return new SessionStep("festival-set", () => Remember(() => Tap("FestivalPanel/BtnConfirm")), () =>
        {
            NotShown("FestivalPanel");
            var festival = Describe().Festival;
            // The description carries the festival as text, so the date is written in the same
            // form with the invariant culture: "2031-05-20".
            var expected = FestivalDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            if (festival != expected)
            {
                throw new SessionCheckException($"the festival is {festival ?? "none"}, not {expected}");
            }
        });
    }

    private IEnumerable<SessionStep> PictureSteps()
    {
        var folder = PrintScreenCamera.SavedPicturesFolder;
        // Listed before the tap, so pictures from earlier runs are not taken for the new one.
        var before = SavedPictures(folder);
        yield return new SessionStep("picture-saved", () => Tap("GameHud/BtnPicture"), () =>
        {
            var saved = SavedPictures(folder).Except(before).ToList();
            if (saved.Count != 1)
            {
                throw new SessionCheckException($"{saved.Count} new pictures in {folder}, not one");
            }
            if (IslandCameraPlay.CheckSavedPicture(saved[0]) is { } problem)
            {
                throw new SessionCheckException(problem);
            }
            var message = Shown<Text>("GameMessage").Content;
            // White space is taken out of both texts, so a file name broken over two lines of the
            // message still matches.
            if (!Squeezed(message).Contains(Squeezed(Path.GetFileName(saved[0])), StringComparison.Ordinal))
            {
                throw new SessionCheckException($"the message \"{message}\" does not say where the picture went ({saved[0]})");
            }
            Console.WriteLine($"autoplay: picture saved to {saved[0]}");
        });
        // Has neither action nor check, only the condition that GameMessage is gone, so the
        // language steps start without the message over the panels.
        yield return new SessionStep("message-gone", null, null, Picture: false, Until: () => !SceneLookup.IsShown(Panels, "GameMessage"));
    }

    private IEnumerable<SessionStep> LanguageSteps()
    {
        // The three locals are filled by the "settings" check and read by the two steps after it,
        // so the language and the texts are those from before the switch.
        var language = "";
        IReadOnlyList<string> hudTexts = [];
        IReadOnlyList<string> settingsTexts = [];
        yield return new SessionStep("settings", () => Tap("GameHud/BtnSettings"), () =>
        {
            Shown("SettingsPanel");
            language = LanguageManager.Instance.CurentLanguage;
            hudTexts = Texts("GameHud");
            settingsTexts = Texts("SettingsPanel");
        });
        // The button is picked when the action runs, by which time language is known. It is always
        // the one for another language than the current: English from Chinese, Chinese from
        // anything else.
        yield return new SessionStep("language-chosen", () => Tap(language == ShellTexts.Chinese ? "SettingsPanel/BtnEnglish" : "SettingsPanel/BtnChinese"), () =>
        {
            if (LanguageManager.Instance.CurentLanguage == language)
            {
                throw new SessionCheckException($"the language stayed {language}");
            }
            if (Texts("SettingsPanel").SequenceEqual(settingsTexts))
            {
                throw new SessionCheckException("the settings panel's texts did not change with the language");
            }
        }, Picture: false);
        yield return new SessionStep("language-switched", () => Tap("SettingsPanel/BtnClose"), () =>
        {
            NotShown("SettingsPanel");
            // The HUD is compared once the settings are closed; one differing text is enough to
            // pass.
            if (Texts("GameHud").SequenceEqual(hudTexts))
            {
                throw new SessionCheckException("the texts of GameHud did not change with the language");
            }
        });
    }

    private SessionStep IslandTurn(string name, string arrow, bool picture)
    {
        // Set by the action just before the tap and compared in the check; each call has its own
        // copy, so the four turns do not mix.
        var from = 0;
        return new SessionStep(name, () =>
        {
            from = Describe().Island;
            Tap("GameHud/" + arrow);
        }, () =>
        {
            var island = Describe();
            if (island.Island == from)
            {
                throw new SessionCheckException($"the carousel's {arrow} left the island at {from}");
            }
            // No turn calls Remember, so m_Before still holds the description from before the
            // demolition, made on the first island. Remembering inside a turn would break this
            // comparison.
            if (name == "carousel-first" && island.Island != m_Before!.Island)
            {
                throw new SessionCheckException($"turning back ended on island {island.Island}, not the first, {m_Before.Island}");
            }
            CheckBuildingsShown(island);
        }, picture);
    }

    /// <summary>The island is shown: the world root and its plots, the HUD, every building the game describes as a
    /// world object, and no update panel over it.</summary>
    private void CheckIsland()
    {
        var island = Describe();
        SceneLookup.Shown(Scene, "Island");
        SceneLookup.Shown(World, "IslandPlots");
        Shown("GameHud/Coins");
        // A start-up component without an update panel passes, as there is nothing that could
        // cover the island.
        if (m_Start.m_HotFixPanel is { } panel && PanelProbe.IsShown(panel.SceneObject))
        {
            throw new SessionCheckException("the update panel is still shown over the island");
        }
        CheckBuildingsShown(island);
        // The starting point for what follows: the first m_Before and the camera target that the
        // guided move later returns to, both stored only after the checks have passed.
        m_Before = island;
        m_Camera.RememberHome();
        Console.WriteLine($"autoplay: island: {island}");
    }

    private void CheckAsBefore()
    {
        // A Restart session must have been given an expected file; the "!" relies on that.
        if (RestartCheck.Problem(m_ExpectedFile!, Describe(), BuildingObjects().Count) is { } problem)
        {
            throw new SessionCheckException(problem);
        }
        Console.WriteLine($"autoplay: the island is as {m_ExpectedFile} describes it");
    }

    private void CheckBuildingsShown(IslandDescription island)
    {
        var shown = BuildingObjects();
        // Compares numbers only. Which object stands for which plot is known just for the
        // buildings this session placed.
        if (shown.Count != island.Buildings.Count)
        {
            throw new SessionCheckException(
                $"the game describes {island.Buildings.Count} buildings ({string.Join(", ", island.Buildings)}) but {shown.Count} building objects are shown under Island ({string.Join(", ", shown.Keys)})");
        }
    }

    private void CheckPlaced(int type, string plot)
    {
        var (district, number) = PlotNumbers(plot);
        var island = Describe();
        var placed = island.At(district, number);
        if (placed == null || placed.Type != type)
        {
            throw new SessionCheckException($"after tapping {plot} the game describes {placed?.ToString() ?? "nothing"} there, not type {type} (island: {island})");
        }
        if (island.Buildings.Count != m_Before!.Buildings.Count + 1)
        {
            throw new SessionCheckException($"placing one building took the island from {m_Before.Buildings.Count} to {island.Buildings.Count} buildings");
        }
        if (island.Coins >= m_Before.Coins)
        {
            throw new SessionCheckException($"placing type {type} left the coins at {island.Coins} (were {m_Before.Coins})");
        }
        NotShown("PlacingHint");
        // Finds the new object by name, so it must not share a name with one that was there before
        // the tap.
        var added = BuildingObjects().Keys.Except(m_ObjectsBefore).ToList();
        if (added.Count != 1)
        {
            throw new SessionCheckException($"placing one building added {added.Count} building objects ({string.Join(", ", added)})");
        }
        // Stored under the described place only after the new object proved to be the only one, so
        // later steps can trust the pairing.
        m_BuildingObjects[placed.Place] = added[0];
        SceneLookup.Shown(World, "Worker");
        m_Before = island;
    }

    /// <summary>Remembers the description and the building objects before an action whose effect is then checked.</summary>
    private void Remember(Action act)
    {
        // Both snapshots must come before act, or the check would compare the result with itself.
        m_Before = Describe();
        m_ObjectsBefore = BuildingObjects().Keys.ToList();
        act();
    }

    /// <summary>A check of the camera: the island must stay as it was.</summary>
    private void Unchanged(string? problem)
    {
        if (problem != null)
        {
            throw new SessionCheckException(problem);
        }
        // Coins are compared exactly here, as DifferencesFrom lets them grow only when asked to.
        var differences = Describe().DifferencesFrom(m_Before!);
        if (differences.Count > 0)
        {
            throw new SessionCheckException("moving the camera changed the island: " + string.Join("; ", differences));
        }
    }

    private void WriteDescription()
    {
        var text = m_Game.Describe() ?? throw new SessionCheckException("DescribeIsland answers nothing at the end");
        // Writes the game's own text, trimmed and ended by one line feed, and not the canonical
        // form of IslandDescription. An existing file is replaced.
        File.WriteAllText(Path.Combine(m_Folder, DescriptionFile), text.Trim() + "\n");
        Console.WriteLine($"autoplay: the island's description is in {Path.Combine(m_Folder, DescriptionFile)}");
    }

    private IslandDescription Describe()
    {
        var text = m_Game.Describe() ?? throw new SessionCheckException("DescribeIsland answers nothing");
        try
        {
            return IslandDescription.Parse(text);
        }
        catch (FormatException e)
        {
            // Turns an unreadable description into the exception the other checks throw, keeping
            // the message that names what is lacking.
            throw new SessionCheckException(e.Message);
        }
    }

    private IReadOnlyDictionary<string, SceneObject> BuildingObjects() =>
        SceneLookup.ShownNamed(SceneLookup.Shown(Scene, "Island").Transform, "Building_");

    private void Shown(string path) => SceneLookup.Shown(Panels, path);

    private T Shown<T>(string path) where T : Component => SceneLookup.Shown<T>(Panels, path);

    private void NotShown(string path) => SceneLookup.NotShown(Panels, path);

    /// <summary>Taps the middle of the shown panel object at <paramref name="path"/>.</summary>
    private void Tap(string path) => m_Finger.Tap(OnScreen(path, GalleryDriver.PointOf(SceneLookup.Shown(Panels, path).Transform)));

    private Vector2 PlotPoint(string plot) =>
        OnScreen(plot, GalleryDriver.PointOf(SceneLookup.Shown(World, "IslandPlots/" + plot).Transform));

    private static Vector2 OnScreen(string what, Vector2 point) =>
        point.X >= 0 && point.Y >= 0 && point.X < GameScreen.Width && point.Y < GameScreen.Height
            ? point
            : throw new SessionCheckException($"{what} is off the screen, at {point}");

    /// <summary>
    /// PlotNumbers is the reverse of this: district 1, plot 4 gives "Plot_1_4", which splits into
    /// "Plot", "1" and "4". The two must change together.
    /// </summary>
    private static string PlotName(IslandDescription.Building building) => $"Plot_{building.District}_{building.Plot}";

    private static (int District, int Plot) PlotNumbers(string plot)
    {
        var parts = plot.Split('_');
        return (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>The first shown plot of <paramref name="district"/> the description has no building on.</summary>
    private string FreePlot(IslandDescription island, int district)
    {
        // The underscore after the district keeps district 1 from also matching names like
        // "Plot_10_3".
        var plots = SceneLookup.ShownNamed(SceneLookup.Shown(World, "IslandPlots").Transform, $"Plot_{district}_");
        // Plots are ordered by number and not by name, so plot 2 comes before plot 10. When all
        // are taken, FirstOrDefault gives null and the step fails with the list of plots.
        return plots.Keys
            .Select(name => (Name: name, Numbers: PlotNumbers(name)))
            .Where(p => island.At(p.Numbers.District, p.Numbers.Plot) == null)
            .OrderBy(p => p.Numbers.Plot)
            .Select(p => p.Name)
            .FirstOrDefault() ?? throw new SessionCheckException($"district {district} has no free plot shown (plots: {string.Join(", ", plots.Keys)})");
    }

    private UIBindArrayLoop ShopList() => Shown<UIBindArrayLoop>("ShopPanel/List");

    /// <summary>The shop's cells whose buy button is fully inside the list, in screen order from the top.</summary>
    private List<(int Type, Button Buy)> ShopCells()
    {
        var list = ShopList();
        var cells = new List<(int Type, Button Buy, float Top)>();
        foreach (var cell in list.SceneObject.GetComponentsInChildren<UIReference>())
        {
            // References without an Id or a buy button are not shop cells and are passed over.
            if (cell.GetValue("Id") is not { } id || SceneLookup.Find(cell.Transform, "BtnBuy")?.GetComponent<Button>() is not { } buy)
            {
                continue;
            }
            // The same point a tap on the button uses, so a cell that passes the test below can be
            // tapped inside the list.
            var point = GalleryDriver.PointOf(buy);
            if (!buy.SceneObject.ActiveInHierarchy || !UIGeometry.ContainsScreenPoint(list.Transform, point))
            {
                continue;
            }
            cells.Add((CellType(id), buy, point.Y));
        }
        // Screen y grows upward, so the highest comes first. The components are found in hierarchy
        // order, which need not be the order on screen.
        return cells.OrderByDescending(c => c.Top).Select(c => (c.Type, c.Buy)).ToList();
    }

    /// <summary>
    /// An Id may be a number, a text or a Text component showing one; a text that is no whole
    /// number falls through to the exception.
    /// </summary>
    private static int CellType(object id) => id switch
    {
        int number => number,
        long number => (int)number,
        Text text when int.TryParse(text.Content, CultureInfo.InvariantCulture, out var number) => number,
        string text when int.TryParse(text, CultureInfo.InvariantCulture, out var number) => number,
        _ => throw new SessionCheckException($"a shop cell's Id holds {id}, not a building type"),
    };

    private void ScrollShop()
    {
        var list = ShopList();
        if (!UIGeometry.TryGetPlacement(list.Transform, out _, out var toScreen))
        {
            throw new SessionCheckException("ShopPanel/List is not on the canvas");
        }
        // Up the screen by a few cells, held at the end so the list stops where the finger left it.
        var cell = list.WideOrHigh ? list.ItemWide : list.ItemHigh;
        var from = GalleryDriver.PointOf(list.Transform, new Vector2(0.5f, 0.2f));
        // TransformNormal applies the canvas scale but not its position, turning a length into
        // pixels: cells 120 high at scale 1.5 give 120 × 3.5 × 1.5 = 630 pixels. The start low in
        // the list leaves room to drag upward.
        var by = Vector2.TransformNormal(new Vector2(0f, cell * ShopScrollCells), toScreen);
        if (list.WideOrHigh)
        {
            // A sideways list is dragged to the left instead, from near its right end.
            from = GalleryDriver.PointOf(list.Transform, new Vector2(0.8f, 0.5f));
            by = -Vector2.TransformNormal(new Vector2(cell * ShopScrollCells, 0f), toScreen);
        }
        m_Finger.Drag(from, from + by, 30, holdFrames: 10);
    }

    private UIDatePickerGroup DatePicker() => Shown<UIDatePickerGroup>("FestivalPanel/DatePicker");

    /// <summary>Drags the first column of the date picker that is off the festival date toward it.</summary>
    private void TurnDatePicker()
    {
        var group = DatePicker();
        var shown = group._selectDate;
        var target = FestivalDate.ToDateTime(TimeOnly.MinValue);
        foreach (var column in group._datePickerList)
        {
            // How many rows the column is off: positive when the target value is higher than the
            // shown one, as with +2 from March to May. Other column types count as right.
            var rows = column._dateType switch
            {
                DateType._year => target.Year - shown.Year,
                DateType._month => target.Month - shown.Month,
                DateType._day => target.Day - shown.Day,
                _ => 0,
            };
            if (rows == 0)
            {
                continue;
            }
            if (!UIGeometry.TryGetPlacement(column.Transform, out var rect, out var toScreen))
            {
                throw new SessionCheckException($"the date picker's {column._dateType} column is not on the canvas");
            }
            // A drag of half a row more than the rows wanted: the drag threshold takes the first part of it.
            var row = rect.Height / Math.Max(column._itemNum, 1) * toScreen.M22;
            // A positive count drags up from the lower part and a negative one down from the upper
            // part. With rows 90 pixels high and 2 rows too many, the way is -2.5 × 90 = -225
            // pixels.
            var from = GalleryDriver.PointOf(column, new Vector2(0.5f, rows > 0 ? 0.2f : 0.8f));
            var to = from + new Vector2(0f, (rows + MathF.Sign(rows) * 0.5f) * row);
            // Longer drags take more frames, 16 for 2 rows and at most 96. The method returns
            // after this one, as the finger plays one gesture per step and the caller's loop comes
            // back for the other columns.
            m_Finger.Drag(from, to, 8 * Math.Min(Math.Abs(rows), 12), holdFrames: 4);
            return;
        }
    }

    /// <summary>
    /// Texts with a digit are left out, since counters such as the coins can change without any
    /// change of language.
    /// </summary>
    private IReadOnlyList<string> Texts(string path) =>
        SceneLookup.Shown(Panels, path).GetComponentsInChildren<Text>().Select(t => t.Content).Where(t => !t.Any(char.IsDigit)).ToList();

    /// <summary>
    /// A folder that does not exist yet counts as empty, so the first picture ever saved is still
    /// found as new.
    /// </summary>
    private static HashSet<string> SavedPictures(string folder) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder).ToHashSet(StringComparer.Ordinal) : [];

    private static string Squeezed(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
}

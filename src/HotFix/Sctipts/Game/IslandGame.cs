using System.Globalization;
using System.Numerics;
using System.Text;
using HotFix.Sctipts.Common;
using HotFix.Sctipts.Game.Panels;
using HotFix.Sctipts.Game.World;
using HotFix.Sctipts.Manager;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;
using Tidegrove.Shell;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.Log;
using Tidegrove.Shell.Util;

namespace HotFix.Sctipts.Game;

/// <summary>
/// The island game: signs in on the game server's session each time it opens, shows the chosen island once it has
/// loaded (in place of the update panel and the placeholder world), turns taps on plots into placements (checked
/// here first, so a refusal shows at once and nothing is sent), flies the camera to a new building and sends the
/// worker there, and carries out the panels' commands. The session's scripted runs reach it through the static
/// entry points. Main thread only.
/// </summary>
public sealed class IslandGame : IGameCommands
{
    /// <summary>Zoom the camera flies to for a building just placed.</summary>
    public const int BuildingZoom = 7;

    /// <summary>Zoom when an island is first shown.</summary>
    public const float IslandZoom = 10f;

    /// <summary>Seconds after the start without the island before the player is told the game waits for its server.</summary>
    public const double ServerWaitSeconds = 10;

    private readonly GameScene m_Scene;
    private readonly IslandClient m_Client;
    private readonly IslandView m_View;
    private readonly GamePanels m_Panels;
    private readonly HashSet<(int Island, int District, int Plot)> m_Awaited = [];
    private int m_Connections;
    private bool m_Shown;
    private readonly double m_StartedAt;

    private IslandGame(GameScene scene, GameTables tables)
    {
        m_Scene = scene;
        Tables = tables;
        m_StartedAt = Now;
        m_Client = new IslandClient(scene.Send, () => Now, IslandClient.TokenFromPreferences());
        m_Client.Changed += OnStateChanged;
        m_Client.Refused += (_, code) => m_Panels?.ShowMessage(GameTexts.Refusal(code));
        var driver = new SceneObject("IslandGame", scene.SceneRoot).AddComponent<IslandWorld>();
        driver.Tick = Tick;
        driver.LateTick = () => m_View!.Follow();
        m_View = new IslandView(scene.SceneRoot, scene.WorldCanvas);
        m_View.Visible = false;
        m_View.Plots.Tapped += OnPlotTapped;
        m_View.Plots.LongPressed += OnPlotHeld;
        m_View.Plots.Dragged += (from, to) => CameraDrag.Pan(m_Scene.Cameras, from, to);
        if (GamePreferences.Language() is { } language && language != LanguageManager.Instance.CurentLanguage)
        {
            LanguageManager.Instance.SetLanguage(language);
        }
        m_Panels = GamePanels.Build(this, scene.UiCanvas);
        ShowIsland(GamePreferences.Island(tables.Islands.Count));
    }

    /// <summary>The game running now, or null before it has started.</summary>
    public static IslandGame? Current { get; private set; }

    public GameTables Tables { get; }

    public IslandState State => m_Client.State;

    public int Island { get; private set; }

    public double Now => GameTime.TimeAsDouble;

    public int PlacingType { get; private set; }

    public IslandClient Client => m_Client;

    /// <summary>True once the island has not come for <see cref="ServerWaitSeconds"/>: the game server is unreachable
    /// or does not answer, and the update panel still shows.</summary>
    public bool WaitingForServer => !State.Loaded && Now - m_StartedAt >= ServerWaitSeconds;

    public IslandView View => m_View;

    /// <summary>Whether strolling islanders and panel idle animations are frozen (see <see cref="HoldStill"/>).</summary>
    public static bool Held { get; private set; }

    public event Action? Changed;

    /// <summary>Raised when <see cref="HoldStill"/> changes <see cref="Held"/>, for the screens' idle animations.</summary>
    public static event Action<bool>? HoldChanged;

    /// <summary>Starts the game over the shell's scene; it signs in as soon as the session is open.</summary>
    public static IslandGame Start(GameScene scene, GameTables tables)
    {
        Current = new IslandGame(scene, tables);
        return Current;
    }

    /// <summary>
    /// A canonical one-line description of the shown island and the account: "island=I coins=C festival=F
    /// buildings=[type@district/plot#tint, ...]", buildings sorted, coins as of the server's last answer.
    /// </summary>
    public static string DescribeIsland() => Current?.Describe() ?? "";

    /// <summary>Whether a request waits for its answer, the camera or the worker still moves or a tween runs.</summary>
    public static bool IsBusy() => Current is { } game && (game.m_Client.Pending > 0 || !game.m_Scene.Cameras.m_IsGuidanceMove || game.m_View.People.Busy || Tweens.ActiveCount > 0);

    /// <summary>Freezes (or frees) the strolling islanders and the screens' idle animations, so pictures repeat.</summary>
    public static void HoldStill(bool still)
    {
        Held = still;
        Current?.m_View.People.Hold(still);
        HoldChanged?.Invoke(still);
    }

    public void BeginPlacing(int type)
    {
        if (Tables.FindBuilding(type) == null)
        {
            return;
        }
        PlacingType = type;
        Refresh();
    }

    public void CancelPlacing()
    {
        PlacingType = 0;
        Refresh();
    }

    public void ShowIsland(int island)
    {
        if (island < 0 || island >= Tables.Islands.Count)
        {
            return;
        }
        Island = island;
        GamePreferences.KeepIsland(island);
        m_View.Show(Tables.Islands[island]);
        m_View.People.Hold(Held);
        var cameras = m_Scene.Cameras;
        var centre = m_View.Root.Position;
        var (farthest, closest, xMin, xMax, yMin, yMax) = m_View.Layout!.CameraConfine(Camera.Main?.Aspect ?? 16f / 9f, new Vector2(centre.X, centre.Y));
        cameras.SetCameraConfine(farthest, closest, xMin, xMax, yMin, yMax);
        cameras.m_CameraOffset = new Vector3(centre.X, centre.Y, cameras.m_CameraOffset.Z);
        cameras.distance = IslandZoom;
        m_View.Sync(State, Tables, Island, PlacingType != 0);
        Changed?.Invoke();
    }

    public void Tint(long building, string tint) => m_Client.Tint(building, tint);

    public void Demolish(long building) => m_Client.Demolish(building);

    public void ScheduleFestival(DateOnly festival) => m_Client.Schedule(festival);

    public void SavePicture()
    {
        if (BehaviourSingleton<PrintScreenCamera>.Instance is not { } camera)
        {
            GLog.E("Game: no screenshot camera in the scene");
            return;
        }
        var picture = camera.CaptureScreensThree();
        var path = camera.SaveImageToCamera(picture);
        SceneObject.Destroy(picture);
        if (path.Length > 0)
        {
            m_Panels.ShowMessage(string.Format(CultureInfo.InvariantCulture, GameTexts.Get(1010), path));
        }
    }

    public void SetLanguage(string language)
    {
        if (!GamePreferences.Languages.Contains(language))
        {
            return;
        }
        LanguageManager.Instance.SetLanguage(language);
        GamePreferences.KeepLanguage(language);
        Changed?.Invoke();
    }

    /// <summary>A tap on a plot: while placing, checks the placement and sends it.</summary>
    private void OnPlotTapped(PlotButton plot)
    {
        if (PlacingType == 0)
        {
            return;
        }
        var refusal = Placement.Check(Tables, State, PlacingType, Island, plot.District, plot.Plot, Now);
        if (refusal != Placement.Allowed)
        {
            m_Panels.ShowMessage(GameTexts.Refusal(refusal));
            return;
        }
        m_Client.Place(PlacingType, Island, plot.District, plot.Plot);
        m_Awaited.Add((Island, plot.District, plot.Plot));
        PlacingType = 0;
        Refresh();
    }

    private void OnPlotHeld(PlotButton plot)
    {
        if (State.At(Island, plot.District, plot.Plot) is { } building)
        {
            m_Panels.OpenBuilding(building);
        }
    }

    private void Tick(float seconds)
    {
        if (WebSocketHotFixManager.Connections != m_Connections)
        {
            m_Connections = WebSocketHotFixManager.Connections;
            m_Client.SignIn();
        }
        while (CommonRequest.Received.TryDequeue(out var message))
        {
            m_Client.OnMessage(message);
        }
        m_View.People.Step(seconds);
    }

    private void OnStateChanged()
    {
        if (!m_Shown && State.Loaded)
        {
            m_Shown = true;
            foreach (var hidden in m_Scene.Hidden)
            {
                hidden.SetActive(false);
            }
            m_View.Visible = true;
        }
        var added = m_View.Sync(State, Tables, Island, PlacingType != 0);
        foreach (var number in added)
        {
            if (State.Buildings.FirstOrDefault(b => b.Building == number) is { } building && m_Awaited.Remove((building.Island, building.District, building.Plot)))
            {
                var site = m_View.WorldOf(number);
                m_Scene.Cameras.GameMoveCamera(1, site, BuildingZoom, null, null);
                m_View.People.SendWorker(site + new Vector3(0f, -IslandLayout.TileHeight * 0.35f, 0f));
            }
        }
        Changed?.Invoke();
    }

    private void Refresh()
    {
        m_View.Sync(State, Tables, Island, PlacingType != 0);
        Changed?.Invoke();
    }

    private string Describe()
    {
        var text = new StringBuilder();
        text.Append("island=").Append(Island.ToString(CultureInfo.InvariantCulture));
        text.Append(" coins=").Append(State.Coins.ToString(CultureInfo.InvariantCulture));
        text.Append(" festival=").Append(State.Festival ?? "none");
        text.Append(" buildings=[");
        text.AppendJoin(",", State.Buildings.Where(b => b.Island == Island)
            .Select(b => string.Create(CultureInfo.InvariantCulture, $"{b.Type}@{b.District}/{b.Plot}{b.Tint}"))
            .Order(StringComparer.Ordinal));
        return text.Append(']').ToString();
    }
}

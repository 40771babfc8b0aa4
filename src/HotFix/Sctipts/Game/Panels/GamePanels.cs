using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Data;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>The game's screens over the island: the coin counter and buttons, the shop, the building panel, the
/// carousel, the festival picker and the settings. They show the game's state and call its commands.</summary>
public sealed class GamePanels
{
    private readonly SceneObject m_Root;

    private GamePanels(IGameCommands game, SceneObject root)
    {
        m_Root = root;
        // Built in drawing order: what opens over the others comes later.
        Placing = new PlacingHint(game, root);
        Shop = new ShopPanel(game, root);
        Festival = new FestivalPanel(game, root);
        Settings = new SettingsPanel(game, root);
        Hud = new GameHud(game, root, OpenShop, OpenFestival, OpenSettings);
        Hud.Root.Transform.SetAsFirstSibling();
        Confirm = new DemolishConfirm(game, root, () => Building?.Close());
        Building = new BuildingPanel(game, root, Confirm);
        Confirm.Root.Transform.SetAsLastSibling();
        Message = new GameMessage(root);
        Hud.Root.AddComponent<PanelTicker>().Tick = Tick;
        game.Changed += Refresh;
        LanguageManager.Instance.AddUpdateListener(Relabel);
    }

    public GameHud Hud { get; }

    public PlacingHint Placing { get; }

    public ShopPanel Shop { get; }

    public BuildingPanel Building { get; }

    public DemolishConfirm Confirm { get; }

    public FestivalPanel Festival { get; }

    public SettingsPanel Settings { get; }

    public GameMessage Message { get; }

    /// <summary>True while a panel slides in or out.</summary>
    public bool IsAnimating => Building.Moving;

    /// <summary>Builds the screens under the camera-space canvas <paramref name="uiRoot"/>.</summary>
    public static GamePanels Build(IGameCommands game, TransformNode uiRoot)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(uiRoot);
        return new GamePanels(game, uiRoot.SceneObject);
    }

    /// <summary>Opens the panel of a building the player long-pressed.</summary>
    public void OpenBuilding(PlacedBuilding building)
    {
        ArgumentNullException.ThrowIfNull(building);
        Building.Open(building);
    }

    /// <summary>Shows a short message to the player (a refusal, where a picture went).</summary>
    public void ShowMessage(string text) => Message.Show(text);

    private void OpenShop()
    {
        Building.Close();
        Shop.Open();
    }

    private void OpenFestival() => Festival.Open();

    private void OpenSettings() => Settings.Open();

    private void Tick()
    {
        Hud.Tick();
        Placing.Tick();
        Shop.Tick();
        Message.Tick();
    }

    /// <summary>An answer of the server, an island switched, placing begun or ended.</summary>
    private void Refresh()
    {
        if (!SceneObject.IsAlive(m_Root))
        {
            return;
        }
        Hud.Refresh();
        Placing.Tick();
        Shop.Refresh();
        Building.Refresh();
        Festival.Refresh();
    }

    /// <summary>The texts made from ids and values; the fixed captions rewrite themselves.</summary>
    private void Relabel()
    {
        if (!SceneObject.IsAlive(m_Root))
        {
            return;
        }
        Refresh();
        Confirm.Refresh();
        Settings.Refresh();
    }
}

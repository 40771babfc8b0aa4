using HotFix.Sctipts.Game;
using HotFix.Sctipts.Manager;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.Log;

namespace HotFix.Sctipts;

/// <summary>
/// Entry class of the hot-update scripts. The shell binds it to a behaviour bridge on the start-up object, sends it
/// "OnMsg" with the update panel's progress bar, caption label and scene object, and forwards the lifecycle to it.
/// </summary>
public class Main
{
    /// <summary>The update panel's progress bar, caption label and scene object, as handed over at start.</summary>
    public object? ProgressBar;
    public object? Caption;
    public object? Panel;

    /// <summary>Frames run since the scripts started.</summary>
    public int Frames;

    public bool Started;

    private bool m_SaidWaiting;

    /// <summary>The scene root under which the shell shows a placeholder world until the game shows its island.</summary>
    public const string PlaceholderWorld = "World";

    public void Awake()
    {
        Frames = 0;
    }

    /// <summary>Takes over the update panel: shows the bar full and says that the game has started.</summary>
    public void OnMsg(object progressBar, object caption, object panel)
    {
        ProgressBar = progressBar;
        Caption = caption;
        Panel = panel;
        if (progressBar is Slider bar)
        {
            bar.Value = bar.MaxValue;
        }
        if (caption is Text label)
        {
            var started = LanguageManager.Instance.GetText(ShellTexts.ScriptsStarted);
            label.Content = Edition is { Length: > 0 } edition ? started + " · " + edition : started;
        }
        GLog.D("HotFix Main started");
    }

    /// <summary>The "Edition" metadata of this build of the scripts (a patch build names itself), or null.</summary>
    public static string? Edition => typeof(Main).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .OfType<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "Edition")?.Value;

    /// <summary>Starts the island game over the shell's scene (once the game's tables have loaded) and connects
    /// the WebSocket session to the server the player chose.</summary>
    public void Start()
    {
        Started = true;
        var start = BehaviourSingleton<GameStart>.Instance;
        if (start != null && GameScene(start) is { } scene && GameTables.Load() is { } tables)
        {
            IslandGame.Start(scene, tables);
        }
        var server = start?.m_ServerData;
        if (server != null && server.API_WS != "")
        {
            WebSocketHotFixManager.Connect(server.API_WS);
        }
    }

    /// <summary>The parts of the shell's scene the game takes over, or null (logged) when one is missing.</summary>
    private GameScene? GameScene(GameStart start)
    {
        if (start.SceneTrs is not { } sceneRoot || start.UIWorldRoot is not { } world || start.UICameraRoot is not { } ui
            || BehaviourSingleton<CameraManager>.Instance is not { } cameras)
        {
            GLog.E("Game: the scene lacks its roots or its camera; the island is not shown");
            return null;
        }
        var hidden = new List<SceneObject>();
        if (Panel is SceneObject panel)
        {
            hidden.Add(panel);
        }
        if (SceneObject.Find(PlaceholderWorld) is { } backdrop)
        {
            hidden.Add(backdrop);
        }
        return new GameScene(sceneRoot, world, ui, cameras, hidden, message => BehaviourSingleton<WebSocketManager>.Instance?.SendAsync(message));
    }

    /// <summary>Counts the frame; while the island does not come, the panel's caption says the game waits for its server.</summary>
    public void Update()
    {
        Frames++;
        if (!m_SaidWaiting && IslandGame.Current is { WaitingForServer: true } && Caption is Text label)
        {
            m_SaidWaiting = true;
            label.Content = GameTexts.Get(GameTexts.WaitingForServer);
        }
    }
}

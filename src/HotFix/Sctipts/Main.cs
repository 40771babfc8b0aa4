using HotFix.Sctipts.Manager;
using Tidegrove.Platform.UI;
using Tidegrove.Shell;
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

    /// <summary>Connects the WebSocket session to the server the player chose.</summary>
    public void Start()
    {
        Started = true;
        var server = BehaviourSingleton<GameStart>.Instance?.m_ServerData;
        if (server != null && server.API_WS != "")
        {
            WebSocketHotFixManager.Connect(server.API_WS);
        }
    }

    public void Update()
    {
        Frames++;
    }
}

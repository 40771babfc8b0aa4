using System.Numerics;
using Raylib_cs;
using Tidegrove.Desktop.Window;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;
using Tidegrove.Platform.UI;
using Tidegrove.Shell;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.ScriptHost;
using Tidegrove.Shell.UI;

namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// Plays the update panel by itself in the real window, the way a player would: it waits for what the player
/// would wait for, clicks through injected pointer input (picker open, another open server highlighted and
/// confirmed, enter, download confirmed; no picker when no other open server is listed), saves a screenshot of
/// each stage into its folder (also one of the panel on a phone-shaped window and one on a portrait window); once the
/// scripts have started it plays the game (<see cref="IslandSession"/>, of the kind asked for; pictures the game saves
/// go to the folder's "saved" folder unless a pictures folder is set) and quits. A stage that does not come within its
/// time or whose check fails ends the run as failed, with a screenshot and the reason. Main thread only.
/// </summary>
internal sealed class AutoplayRun
{
    public const int Width = 1920;
    public const int Height = 1080;
    private const int PhoneWidth = 1920;
    private const int PhoneHeight = 886;
    private const int PortraitWidth = 1080;
    private const int PortraitHeight = 1920;
    private const double StageSeconds = 90;

    private readonly string m_Folder;
    private readonly DesktopWindow m_Window;
    private readonly GameStart m_Start;
    private readonly Queue<Stage> m_Stages = new();
    private readonly PlayerFinger m_Finger = new(() => GameTime.TimeAsDouble);
    private readonly IslandSession m_Session;
    private SessionRunner? m_Playing;
    private Stage? m_Current;
    private double m_StageStartedAt;
    private int m_Shots;
    private string? m_ShotName;
    private Action? m_AfterShot;
    private bool m_Failed;
    private int m_WaitFrames;
    private readonly PanelProbe m_Probe;
    private bool m_DataFolderShown;
    private string? m_Acting;

    // A stage whose Skipped answers true when it comes up did not happen (a second run has nothing to download): no picture.
    private sealed record Stage(string Name, Func<bool> Ready, Action Act, int Settle = 10, bool Screenshot = true, Action? AfterShot = null,
        Func<bool>? Skipped = null);

    /// <param name="folder">The screenshot folder.</param>
    /// <param name="start">The first scene's start-up component.</param>
    /// <param name="window">The window, told of the frames pictured.</param>
    /// <param name="kind">What to play once the scripts have started.</param>
    /// <param name="expectedIsland">For <see cref="SessionKind.Restart"/>: the description the island must match.</param>
    public AutoplayRun(string folder, GameStart start, DesktopWindow window, SessionKind kind = SessionKind.Full, string? expectedIsland = null)
    {
        m_Window = window;
        m_Folder = folder;
        m_Start = start;
        m_Probe = new PanelProbe(start);
        m_Session = new IslandSession(start, folder, kind, expectedIsland, new GameScripts(), m_Finger);
        Directory.CreateDirectory(folder);
        if (ShellSettings.Current.SourceOf(nameof(ShellSettings.SavedPicturesFolder)) == ShellSettings.DefaultSource)
        {
            ShellSettings.Current.SavedPicturesFolder = Path.Combine(folder, "saved");
        }
        string? chosenBefore = null;
        m_Stages.Enqueue(new Stage("panel", () => PanelShowsServer(), () =>
        {
            chosenBefore = Panel.NickUIText!.Content;
            Console.WriteLine($"autoplay: panel: the server shown is {m_Start.m_ServerData?.key}");
        }, Settle: 30,
            AfterShot: () => Raylib.SetWindowSize(PhoneWidth, PhoneHeight)));
        m_Stages.Enqueue(new Stage("panel-phone", () => ResizedTo(PhoneWidth, PhoneHeight), () => { }, AfterShot: () => Raylib.SetWindowSize(PortraitWidth, PortraitHeight)));
        m_Stages.Enqueue(new Stage("panel-portrait", () => ResizedTo(PortraitWidth, PortraitHeight), () => { }, AfterShot: () => Raylib.SetWindowSize(Width, Height)));
        m_Stages.Enqueue(new Stage("panel-wide", () => ResizedTo(Width, Height), OpenPickerOrEnter, Screenshot: false));
        m_Stages.Enqueue(new Stage("picker", () => PickerOpen(), () => Click(OtherOpenServer()!.Ref("item")!.GetValue("BtnItem") as Button)));
        m_Stages.Enqueue(new Stage("picker-highlighted", () => HighlightMoved(), () => Click(PickerButton("BtnSureServer"))));
        m_Stages.Enqueue(new Stage("server-confirmed", () => !PickerOpen() && Panel.NickUIText!.Content != chosenBefore, () => Click(Panel.m_BtnAffirm)));
        m_Stages.Enqueue(new Stage("updating", () => IsShown(Panel.m_Slider), () => { }, Settle: 5));
        m_Stages.Enqueue(new Stage("download-prompt", () => DownloadAsked() || ScriptsStarted(), Settle: 10, Act: () =>
        {
            if (!ScriptsStarted())
            {
                Click(Panel.m_HintConfirm);
            }
        }, Skipped: ScriptsStarted));
        m_Stages.Enqueue(new Stage("downloading", () => DownloadUnderWay() || ScriptsStarted(), () => { }, Settle: 2, Skipped: ScriptsStarted));
        m_Stages.Enqueue(kind == SessionKind.UpdateOnly
            ? new Stage("scripts-started", () => ScriptsStarted(), () => { SayScriptsStarted(); Finish(); }, Settle: 90)
            // The game puts the panel away once its island has loaded: the session's first picture is the island.
            : new Stage("scripts-started", () => ScriptsStarted(), Play, Screenshot: false));
    }

    /// <summary>0 once the scripts started and the session passed; 1 when a stage failed, the window closed first,
    /// or the data folder was unusable (the run pictures that dialog and quits through it).</summary>
    public int ExitCode { get; private set; } = 1;

    private HotFixPanel Panel => m_Probe.Panel;

    private bool PanelShowsServer() => m_Probe.PanelShowsServer();

    private bool DownloadAsked() => m_Probe.DownloadAsked();

    private bool ScriptsStarted() => m_Probe.ScriptsStarted();

    private string? FailingPrompt() => m_Probe.FailingPrompt();

    private static bool IsShown(Component? component) => PanelProbe.IsShown(component);

    private static bool IsShown(SceneObject? sceneObject) => PanelProbe.IsShown(sceneObject);

    /// <summary>Presses at the centre of the component's rectangle now and lifts the finger next frame.</summary>
    private void Click(Component? target)
    {
        if (!m_Probe.Click(target))
        {
            Fail($"no {target?.Name ?? "target"} to click");
        }
    }

    /// <summary>Injects this frame's input and moves through the stages.</summary>
    public void BeforeFrame()
    {
        m_Probe.ReleasePending();
        HoldStars();
        m_Finger.Tick();
        if (m_ShotName != null || GameApplication.IsQuitRequested)
        {
            return;
        }
        if (m_Playing != null)
        {
            PlaySession(m_Playing);
            return;
        }
        if (m_Start.Stage == BootStage.DataFolderUnusable && !m_DataFolderShown)
        {
            // The run cannot go on: picture the dialog, then quit through it as a player would.
            m_DataFolderShown = true;
            m_Stages.Clear();
            m_Current = null;
            m_Stages.Enqueue(new Stage("data-folder", () => IsShown(Panel.m_Popup), () => Click(Panel.m_HintCancle), Settle: 30));
        }
        m_Current ??= Next();
        if (m_Current == null)
        {
            return;
        }
        if (!m_DataFolderShown && FailingPrompt() is { } prompt)
        {
            Fail($"the panel shows the prompt \"{prompt}\"");
            return;
        }
        if (GameTime.RealtimeSinceStartupAsDouble - m_StageStartedAt > StageSeconds)
        {
            Fail($"nothing happened for {StageSeconds} s");
            return;
        }
        // A stage acts once its condition has held for its settle frames in a row, so the picture has settled.
        if (!m_Current.Ready())
        {
            m_WaitFrames = 0;
            return;
        }
        if (++m_WaitFrames < m_Current.Settle)
        {
            return;
        }
        var stage = m_Current;
        m_Current = null;
        m_WaitFrames = 0;
        if (stage.Skipped?.Invoke() == true)
        {
            Console.WriteLine($"autoplay: {stage.Name}: skipped, the scripts have already started");
        }
        else
        {
            if (stage.Screenshot)
            {
                m_ShotName = stage.Name;
                m_AfterShot = stage.AfterShot;
            }
            Console.WriteLine($"autoplay: {stage.Name}");
        }
        m_Acting = stage.Name;
        stage.Act();
    }

    /// <summary>Saves the screenshot asked for this frame; the back buffer still holds the frame.</summary>
    public void AfterDraw()
    {
        if (m_ShotName == null)
        {
            return;
        }
        m_Shots++;
        var path = Path.Combine(m_Folder, $"{m_Shots:00}-{m_ShotName}.png");
        WindowShot.Save(path);
        m_Window.FrameCaptured = true;
        m_ShotName = null;
        m_AfterShot?.Invoke();
        m_AfterShot = null;
        if (ExitCode == 0 || m_Failed)
        {
            GameApplication.Quit();
        }
    }

    private Stage? Next()
    {
        if (m_Stages.Count == 0)
        {
            return null;
        }
        m_StageStartedAt = GameTime.RealtimeSinceStartupAsDouble;
        return m_Stages.Dequeue();
    }

    /// <summary>Opens the picker to switch servers; a list with no other open server to switch to skips the picker's
    /// stages, says so, and enters with the current server.</summary>
    private void OpenPickerOrEnter()
    {
        if (HasOtherOpenServer())
        {
            Click(Panel.m_BtnServer);
            return;
        }
        Console.WriteLine("autoplay: picker: skipped, the server list has no other open server to switch to");
        while (m_Stages.TryPeek(out var next) && next.Name != "updating")
        {
            m_Stages.Dequeue();
        }
        Click(Panel.m_BtnAffirm);
    }

    private bool HasOtherOpenServer() => (m_Start.m_SetverArrayDispose?.arr ?? []).Any(server =>
        server.Offline == 0 && server.key != m_Start.m_ServerData?.key && !(m_Start.Subpackage == "LC" && server.Tag == "dev"));

    private static void SayScriptsStarted() => Console.WriteLine("autoplay: the scripts have started");

    private void Play()
    {
        SayScriptsStarted();
        m_Playing = new SessionRunner(m_Session.Steps(), m_Session.WhatMoves, () => GameTime.RealtimeSinceStartupAsDouble);
    }

    /// <summary>Plays the session's frame: its picture, its failure or its end.</summary>
    private void PlaySession(SessionRunner session)
    {
        var shot = session.BeforeFrame();
        m_Acting = session.Stage;
        if (session.Failure != null)
        {
            m_Playing = null;
            Fail(session.Failure);
            return;
        }
        if (shot != null)
        {
            Console.WriteLine($"autoplay: {shot}");
            m_ShotName = shot;
        }
        if (session.Finished)
        {
            m_Playing = null;
            Finish();
            GameApplication.Quit();
        }
    }

    private void Finish()
    {
        ExitCode = 0;
        Console.WriteLine("autoplay: every stage passed");
    }

    private void Fail(string why)
    {
        var stage = m_Current?.Name ?? m_Acting;
        Console.Error.WriteLine($"autoplay: failed at {stage}: {why}");
        m_Failed = true;
        m_ShotName = "failed-" + stage;
        m_AfterShot = null;
        m_Current = null;
        m_Stages.Clear();
    }

    /// <summary>The panel's stars turn with the clock, so each run would shoot them at other angles: the scripted
    /// run holds them at their starting angle, and every run draws them alike.</summary>
    private void HoldStars()
    {
        if (m_Start.m_HotFixPanel?.m_IReference is not { } stars || !EngineObject.IsAlive(stars))
        {
            return;
        }
        foreach (var field in stars.fields)
        {
            if (field.refValue is SceneObject star && EngineObject.IsAlive(star))
            {
                Tweens.Kill(star.Transform);
                star.Transform.LocalEulerAngles = Vector3.Zero;
            }
        }
    }

    private static bool ResizedTo(int width, int height) => GameScreen.Width == width && GameScreen.Height == height;

    private bool PickerOpen() => IsShown(Panel.m_UIRefServer) && Panel.m_ServerContent!.ArrayCount > 0;

    private bool HighlightMoved() => Panel.SeverKey != m_Start.m_ServerData?.key;

    /// <summary>The bar has moved a fair way and a speed is shown, with most of the download still to come.</summary>
    private static bool DownloadUnderWay() =>
        HotPatchManager.Instance is { StartDownload: true } manager && manager.GetProgress() is > 0.2f and < 0.8f;

    /// <summary>An open server of the list other than the current one (the autoplay switches to it).</summary>
    private UIBindArrayTemplate? OtherOpenServer()
    {
        var servers = m_Start.m_SetverArrayDispose?.arr ?? [];
        for (var i = 1; i <= Panel.m_ServerContent!.ArrayCount && i <= servers.Length; i++)
        {
            var item = Panel.m_ServerContent.Get(i);
            var server = servers[i - 1];
            if (item != null && item.SceneObject.ActiveSelf && server.Offline == 0 && server.key != m_Start.m_ServerData?.key)
            {
                return item;
            }
        }
        return null;
    }

    private Button? PickerButton(string name) => Panel.m_UIRefServer!.GetValue(name) as Button;


}

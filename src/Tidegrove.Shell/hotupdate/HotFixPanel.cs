using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Routines;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.Log;
using Tidegrove.Shell.Resource;
using Tidegrove.Shell.ScriptHost;
using Tidegrove.Shell.UI;
using Tidegrove.Shell.Util;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// The update panel between app start and the game: shows the chosen game server and lets the player pick
/// another, refuses servers under maintenance and app versions that are too old, copies the shipped bundles, runs
/// the version check, asks before a download (after checking free storage), shows progress and speed, offers
/// retries when the manifest or a file fails, and finally reloads localization and bundle configuration, starts
/// the script host and hands the game to the script class "HotFix.Sctipts.Main". Its long routines run on the
/// start-up component, so they go on while the panel is hidden. Main thread only.
/// </summary>
public class HotFixPanel : Behaviour
{
    /// <summary>Text ids of the prompts shown when the boot has no usable server list, by the start-up component's
    /// reason.</summary>
    public static readonly IReadOnlyDictionary<ServerListProblem, int> ServerListProblemTexts = new Dictionary<ServerListProblem, int>
    {
        [ServerListProblem.Unreachable] = ShellTexts.ServerListUnreachable,
        [ServerListProblem.Invalid] = ShellTexts.ServerListInvalid,
        [ServerListProblem.NoHotFixUrl] = ShellTexts.ServerListNoHotFixUrl,
    };

    /// <summary>Most characters of failed file names shown in the file-error prompt; the rest is cut with "…".</summary>
    public const int MaxShownNames = 300;

    public SceneObject? m_Popup;
    public SceneObject? m_Slider;
    public Slider? m_ImageSlider;
    public Text? m_SliderTopText;
    public Text? m_SpeedText;
    public Text? m_HintTitle;
    public Text? m_HintText;
    public Button? m_HintConfirm;
    public Button? m_HintCancle;
    public Button? m_BtnServer;
    public Button? m_BtnAffirm;
    public UIReference? m_IReference;
    public float m_SumTime;
    public WaitSeconds HotFixWait = new(1f);
    public UIBindArray? m_ServerContent;
    public UIReference? m_UIRefServer;
    public UIRichText? GranuleUIText;
    public UIRichText? NickUIText;
    public Image? MarkImage;
    public int SeverIndex;
    public string SeverKey = "";

    private readonly List<Tween> m_StarTweens = [];
    private bool m_RetryingServerList;
    private int m_DownloadPass;
    private RoutineHandle? m_CheckRoutine;
    private bool m_Subscribed;
    private bool m_Wired;

    private static GameStart Host => BehaviourSingleton<GameStart>.Instance!;

    /// <summary>Opens the panel: the stars turn, the manager's failure events reach the prompts, the chosen server
    /// is shown and the picker is closed.</summary>
    public void OnAwake()
    {
        StartStars();
        Subscribe();
        m_SumTime = 0f;
        SetActive(m_Slider, false);
        SetActive(m_Popup, false);
        SetActive(m_BtnServer, true);
        SetActive(m_BtnAffirm, true);
        ServerRef();
        BtnServerOver();
    }

    /// <summary>Tells the player that <paramref name="folder"/> cannot hold the app's data; the only way on is to quit
    /// (with a failure status). Nothing else of the panel is shown.</summary>
    public void ShowDataFolderProblem(string folder, DataFolderProblem problem)
    {
        SetActive(m_Slider, false);
        SetActive(m_BtnServer, false);
        SetActive(m_BtnAffirm, false);
        BtnServerOver();
        var reason = problem switch
        {
            DataFolderProblem.CannotCreate => ShellTexts.DataFolderCannotCreate,
            DataFolderProblem.Full => ShellTexts.DataFolderFull,
            _ => ShellTexts.DataFolderNotWritable,
        };
        OpenCommonConfirm(Lang(ShellTexts.DataFolderTitle), Format(Lang(ShellTexts.DataFolderMessage), folder, Lang(reason)), null, QuitAfterFailure);
    }

    /// <summary>Chooses the current server (<see cref="ServerChoice.Choose"/>), shows it and points the hot-update
    /// manager at its patch server.</summary>
    public void ServerRef()
    {
        var host = Host;
        if (host.CheckServerList() is { } problem)
        {
            OpenFailure(Lang(ShellTexts.NoticeTitle), Lang(ServerListProblemTexts[problem]), RetryServerList);
            return;
        }
        var saved = PrefsUtils.GetString(GameStart.Key_Server, "");
        var chosen = ServerChoice.Choose(host.m_SetverArrayDispose!.arr, saved, host.Subpackage, out var isNewChoice);
        host.m_ServerData = chosen;
        if (chosen != null && isNewChoice)
        {
            PrefsUtils.SetString(GameStart.Key_Server, chosen.key);
        }
        if (m_RetryingServerList)
        {
            m_RetryingServerList = false;
            SetActive(m_Popup, false);
        }
        if (chosen == null)
        {
            OpenCommonConfirm(Lang(ShellTexts.NoticeTitle), Lang(ShellTexts.ServerListWrong), () => { }, null);
            return;
        }
        SetText(GranuleUIText, Format(Lang(ShellTexts.Zone), chosen.No));
        SetText(NickUIText, chosen.Name);
        SetMark(MarkImage, chosen);

        if (!host.m_SetverArrayDispose.hotFix.TryGetValue(ServerChoice.HotFixKey(chosen, host.Subpackage), out var url) || string.IsNullOrEmpty(url))
        {
            // Only an early-access server can get here (the channel's own URL was checked above): pick another.
            OpenCommonConfirm(Lang(ShellTexts.NoticeTitle), Lang(ShellTexts.ServerListWrong), () => { }, null);
            return;
        }
        HotPatchManager.Instance.SetServerURL(url);
    }

    /// <summary>Opens the server picker with one item per listed server and the current server highlighted.</summary>
    public void BtnServer()
    {
        GLog.D("### 打开服务端列表 ");
        var host = Host;
        SeverKey = host.m_ServerData?.key ?? "";
        var servers = host.m_SetverArrayDispose?.arr;
        if (servers == null || !IsAlive(m_UIRefServer) || !IsAlive(m_ServerContent))
        {
            return;
        }
        m_UIRefServer.SceneObject.SetActive(true);
        SeverIndex = 0;
        m_ServerContent.Dup(servers.Length, (index, item) => FillServerItem(index, item, servers[index - 1]));
    }

    /// <summary>Confirms the highlighted server: saves it, closes the picker and shows it.</summary>
    public void BtnSureServer()
    {
        PrefsUtils.SetString(GameStart.Key_Server, SeverKey);
        BtnServerOver();
        ServerRef();
    }

    /// <summary>Closes the picker without changing the choice.</summary>
    public void BtnServerOver()
    {
        if (IsAlive(m_UIRefServer))
        {
            m_UIRefServer.SceneObject.SetActive(false);
        }
    }

    /// <summary>Enters with the current server: refuses maintenance and too-old app versions, then copies the
    /// shipped bundles and checks for updates.</summary>
    public void BtnAffirm()
    {
        var server = Host.m_ServerData;
        if (server == null)
        {
            OpenCommonConfirm(Lang(ShellTexts.NoticeTitle), Lang(ShellTexts.ServerListWrong), () => { }, null);
            return;
        }
        switch (ServerChoice.CheckEntry(server, GameApplication.Version))
        {
            case ServerEntry.Maintenance:
                OpenCommonConfirm(Lang(ShellTexts.NoticeTitle), Lang(ShellTexts.ServerInMaintenance), () => { }, null);
                return;
            case ServerEntry.UnreadableVersion:
                OpenCommonConfirm(Lang(ShellTexts.NoticeTitle), Lang(ShellTexts.VersionFormatWrong), () => { }, null);
                return;
            case ServerEntry.AppTooOld:
                OpenCommonConfirm(Lang(ShellTexts.NoticeTitle), Lang(ShellTexts.AppTooOld), null, QuitAfterFailure);
                return;
        }
        m_SumTime = 0f;
        SetText(m_SliderTopText, Lang(ShellTexts.Checking));
        SetText(m_SpeedText, "");
        SetBar(0f);
        SetActive(m_Slider, true);
        SetActive(m_Popup, false);
        SetActive(m_BtnServer, false);
        SetActive(m_BtnAffirm, false);
        Host.StartRoutine(IUnPackFile());
    }

    /// <summary>Starts a version check on the start-up component; a check still polling for an answer that will
    /// never come (its manifest failed) is stopped first.</summary>
    public void CheckVersion()
    {
        StopCheckRoutine();
        m_CheckRoutine = Host.StartRoutine(ICheckVersion());
    }

    /// <summary>Starts the download, after a network check on phones.</summary>
    public void OnClickStartDownLoad()
    {
        var phone = GameApplication.PlatformName is "Android" or "IPhonePlayer" or "iOS";
        if (phone && MainUtils.IsNotReachable())
        {
            OpenCommonConfirm(Lang(ShellTexts.NoNetworkAtDownloadTitle), Lang(ShellTexts.NoNetworkTryAgain), null, QuitAfterFailure);
            return;
        }
        StartDownLoad();
    }

    /// <summary>Starts the download pass over the planned files; the scripts start when it has verified.</summary>
    public void StartDownLoad()
    {
        SetText(m_SliderTopText, Lang(ShellTexts.Downloading));
        SetBar(0f);
        m_DownloadPass = HotPatchManager.Instance.TryDownCount;
        Host.StartRoutine(HotPatchManager.Instance.StartDownLoadAB(() =>
        {
            SetBar(1f);
            StartOnFinish();
        }, null));
    }

    /// <summary>Starts the end of the update on the start-up component.</summary>
    public void StartOnFinish() => Host.StartRoutine(OnFinish());

    /// <summary>Shows the prompt: each button only when its action is given; a click hides the prompt, then runs
    /// the action.</summary>
    public void OpenCommonConfirm(string title, string str, Action? confirmAction, Action? cancleAction)
    {
        SetText(m_HintTitle, title);
        SetText(m_HintText, str);
        SetCaption(m_HintConfirm, ShellTexts.Confirm);
        WirePromptButton(m_HintConfirm, confirmAction);
        WirePromptButton(m_HintCancle, cancleAction);
        SetActive(m_Popup, true);
    }

    /// <summary>Quits the app.</summary>
    public void OnClickCancleDownLoad() => GameApplication.Quit();

    /// <summary>The manifest could not be obtained, or did not parse: offer a new check (shown as retrying) or
    /// quitting.</summary>
    public void ServerInfoError()
    {
        var message = HotPatchManager.Instance.ServerInfoProblem == ManifestProblem.Malformed ? ShellTexts.ManifestMalformed : ShellTexts.ServerInfoErrorMessage;
        OpenFailure(Lang(ShellTexts.ServerInfoErrorTitle), Lang(message), () =>
        {
            CheckVersion();
            ShowRetrying();
        });
    }

    /// <summary>Files kept failing verification: offer a new check and download without asking again (shown as
    /// retrying), or quitting. A long list of names is cut so that the prompt keeps its buttons on screen.</summary>
    public void ItemError(string all) =>
        OpenFailure(Lang(ShellTexts.FileErrorTitle), Format(Lang(ShellTexts.FileErrorMessage), all.Length > MaxShownNames ? all[..MaxShownNames] + "…" : all), () =>
        {
            ShowRetrying();
            AnewDownload();
        });

    /// <summary>Downloaded files could not be saved: the storage prompt, whose retry runs a new version check and with
    /// it the free-storage check before anything is downloaded again.</summary>
    public void StorageError(string all) => OpenFailure(Lang(ShellTexts.NoticeTitle), Lang(ShellTexts.NoStorage), () =>
    {
        CheckVersion();
        ShowRetrying();
    });

    /// <summary>
    /// The scripts could not start (their assembly was refused or would not load; the log says why): offer a new
    /// version check, which downloads what the patch server now has (shown as retrying), or quitting.
    /// </summary>
    public void ScriptsError() => OpenFailure(Lang(ShellTexts.ScriptsRefusedTitle), Lang(ShellTexts.ScriptsRefused), () =>
    {
        CheckVersion();
        ShowRetrying();
    });

    /// <summary>Runs a new version check and downloads what it plans, without the storage check and confirmation.</summary>
    public void AnewDownload()
    {
        StopCheckRoutine();
        HotPatchManager.Instance.CheckVersion(hot =>
        {
            if (hot)
            {
                StartDownLoad();
            }
            else
            {
                StartOnFinish();
            }
        });
    }

    protected override void Awake()
    {
        base.Awake();
        WireButtons();
    }

    protected override void Update()
    {
        base.Update();
        var manager = HotPatchManager.Instance;
        if (manager.StartUnPack)
        {
            m_SumTime += GameTime.DeltaTime;
            RaiseBar(manager.GetUnpackProgress());
            SetText(m_SpeedText, Speed(manager.AlreadyUnPackSize));
        }
        if (manager.StartDownload)
        {
            if (manager.TryDownCount != m_DownloadPass)
            {
                // A new pass over the files that failed verification: its own stage, counted from empty.
                m_DownloadPass = manager.TryDownCount;
                SetText(m_SliderTopText, Lang(ShellTexts.Retrying));
                SetBar(0f);
                m_SumTime = 0f;
            }
            m_SumTime += GameTime.DeltaTime;
            RaiseBar(manager.GetProgress());
            SetText(m_SpeedText, Speed(manager.GetLoadSize()));
        }
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        foreach (var tween in m_StarTweens)
        {
            tween.Kill();
        }
        m_StarTweens.Clear();
        base.OnDestroy();
    }

    private IEnumerator IUnPackFile()
    {
        yield return null;
        if (MainUtils.IsNotReachable())
        {
            OpenCommonConfirm(Lang(ShellTexts.NoNetworkTitle), Lang(ShellTexts.NoNetworkWaiting), () => { }, QuitAfterFailure);
            while (MainUtils.IsNotReachable())
            {
                yield return HotFixWait;
            }
        }
        var manager = HotPatchManager.Instance;
        if (manager.ComputeUnPackFile())
        {
            SetText(m_SliderTopText, Lang(ShellTexts.Unpacking));
            SetBar(0f);
            manager.StartUnackFile(() =>
            {
                SetBar(1f);
                m_SumTime = 0f;
                CheckVersion();
            });
        }
        else
        {
            CheckVersion();
        }
    }

    private IEnumerator ICheckVersion()
    {
        SetText(m_SliderTopText, Lang(ShellTexts.Checking));
        SetText(m_SpeedText, "");
        SetBar(0f);
        bool? answer = null;
        HotPatchManager.Instance.CheckVersion(hot => answer = hot);
        while (answer == null)
        {
            yield return HotFixWait;
        }
        m_CheckRoutine = null;
        if (answer == false)
        {
            SetBar(1f);
            StartOnFinish();
            yield break;
        }
        var manager = HotPatchManager.Instance;
        var megabytes = (long)Math.Ceiling(manager.LoadSumSize / 1024f);
        if (megabytes > MainUtils.GetFreeDiskSpace())
        {
            OpenCommonConfirm(Lang(ShellTexts.NoticeTitle), Lang(ShellTexts.NoStorage), null, QuitAfterFailure);
            yield break;
        }
        OpenCommonConfirm(Lang(ShellTexts.DownloadTitle), Format(Lang(ShellTexts.DownloadQuestion), manager.CurVersion, manager.LoadSumSize / 1024f, manager.CurrentPatches?.Version ?? 0), OnClickStartDownLoad, OnClickCancleDownLoad);
    }

    private IEnumerator OnFinish()
    {
        // The stage that led here stays shown at its end (full bar, its caption) during the pause.
        SetText(m_SpeedText, "");
        yield return new WaitSeconds(2f);

        var language = LanguageManager.Instance;
        language.SetLanguage(language.CurentLanguage);
        SetText(m_SliderTopText, Lang(ShellTexts.LoadingConfiguration));
        AssetBundleManager.Instance.LoadAssetBundleConfig();
        SetBar(0.4f);
        yield return new WaitSeconds(1f);

        SetText(m_SliderTopText, Lang(ShellTexts.StartingGame));
        try
        {
            ScriptHostManager.Instance.Init();
        }
        catch (Exception e)
        {
            // The script host has logged why; the player gets a way out instead of a bar that never moves again.
            ConsoleLog.LogError("游戏脚本无法启动: " + e.Message);
            ScriptsError();
            yield break;
        }
        SetBar(0.8f);
        yield return null;

        var bridge = Host.SceneObject.AddComponent<HotFixBehaviour>();
        bridge.BindClass = "HotFix.Sctipts.Main";
        bridge.OnMsg(m_ImageSlider, m_SliderTopText, SceneObject);
    }

    private void FillServerItem(int index, UIBindArrayTemplate item, GameStart.Server server)
    {
        if (!ServerChoice.IsListed(server, Host.Subpackage))
        {
            item.SceneObject.SetActive(false);
            return;
        }
        var refs = item.Ref("item");
        if (refs == null)
        {
            return;
        }
        SetText(refs.GetValue("GranuleUIText") as Text, Format(Lang(ShellTexts.Zone), server.No));
        SetText(refs.GetValue("NickUIText") as Text, server.Name);
        SetMark(refs.GetValue("MarkImage") as Image, server);
        // A server under maintenance says so and cannot be highlighted: it would only be refused after "Enter".
        var closed = server.Offline == 1;
        SetText(refs.GetValue("TipUIText") as Text, closed ? Lang(ShellTexts.Maintenance) : ServerChoice.IsRecommended(server) ? Lang(ShellTexts.Recommended) : "");
        var light = refs.GetValue("Light") as SceneObject;
        var current = server.key == Host.m_ServerData?.key;
        if (IsAlive(light))
        {
            light.SetActive(current);
        }
        if (current)
        {
            SeverIndex = index;
        }
        if (refs.GetValue("BtnItem") is Button button)
        {
            button.Interactable = !closed;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => HighlightItem(index, server.key, light));
        }
    }

    private void HighlightItem(int index, string key, SceneObject? light)
    {
        var previous = m_ServerContent?.Get(SeverIndex)?.Ref("item")?.GetValue("Light") as SceneObject;
        if (IsAlive(previous))
        {
            previous.SetActive(false);
        }
        if (IsAlive(light))
        {
            light.SetActive(true);
        }
        SeverIndex = index;
        SeverKey = key;
    }

    private void StartStars()
    {
        foreach (var tween in m_StarTweens)
        {
            tween.Kill();
        }
        m_StarTweens.Clear();
        if (!IsAlive(m_IReference))
        {
            return;
        }
        for (var i = 1; i <= 6; i++)
        {
            if (m_IReference.GetValue("star" + i) is not SceneObject star || !IsAlive(star))
            {
                continue;
            }
            var node = star.Transform;
            var tween = Tweens.To(() => node.LocalEulerAngles, v => node.LocalEulerAngles = v, new Vector3(0f, 0f, 180f), 30f)
                .SetLoops(-1, LoopType.Restart)
                .SetTarget(node);
            m_StarTweens.Add(tween);
        }
    }

    private void Subscribe()
    {
        if (m_Subscribed)
        {
            return;
        }
        HotPatchManager.Instance.ServerInfoError += ServerInfoError;
        HotPatchManager.Instance.ItemError += ItemError;
        HotPatchManager.Instance.StorageError += StorageError;
        m_Subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!m_Subscribed)
        {
            return;
        }
        HotPatchManager.Instance.ServerInfoError -= ServerInfoError;
        HotPatchManager.Instance.ItemError -= ItemError;
        HotPatchManager.Instance.StorageError -= StorageError;
        m_Subscribed = false;
    }

    private void WireButtons()
    {
        if (m_Wired)
        {
            return;
        }
        m_Wired = true;
        m_BtnServer?.OnClick.AddListener(BtnServer);
        m_BtnAffirm?.OnClick.AddListener(BtnAffirm);
        if (m_UIRefServer != null)
        {
            (m_UIRefServer.GetValue("BtnServerOver") as Button)?.OnClick.AddListener(BtnServerOver);
            (m_UIRefServer.GetValue("BtnSureServer") as Button)?.OnClick.AddListener(BtnSureServer);
        }
    }

    /// <summary>Fetches the server list again (a prompt without buttons says so meanwhile), then chooses and shows
    /// the server from the new list.</summary>
    private void RetryServerList()
    {
        var host = Host;
        OpenCommonConfirm(Lang(ShellTexts.NoticeTitle), Lang(ShellTexts.Retrying), null, null);
        m_RetryingServerList = true;
        host.StartRoutine(host.GetRequest(ServerRef));
    }

    private void StopCheckRoutine()
    {
        if (m_CheckRoutine != null)
        {
            Host.StopRoutine(m_CheckRoutine);
            m_CheckRoutine = null;
        }
    }

    /// <summary>A failure prompt: "Retry" runs <paramref name="retry"/>, "Quit" ends the run with a failure status.</summary>
    private void OpenFailure(string title, string message, Action retry)
    {
        OpenCommonConfirm(title, message, retry, QuitAfterFailure);
        SetCaption(m_HintConfirm, ShellTexts.Retry);
    }

    /// <summary>Quits with a non-zero exit status: the player gave up after something failed.</summary>
    private static void QuitAfterFailure() => GameApplication.Quit(1);

    /// <summary>Shows the progress group saying that the failed step runs again, until that step reports.</summary>
    private void ShowRetrying()
    {
        SetActive(m_Slider, true);
        SetText(m_SliderTopText, Lang(ShellTexts.Retrying));
        SetText(m_SpeedText, "");
        SetBar(0f);
    }

    private static void SetCaption(Button? button, int id)
    {
        if (!IsAlive(button))
        {
            return;
        }
        // The label keeps following language switches with its new id.
        if (button.SceneObject.GetComponentInChildren<UILanguage>(true) is { } label && IsAlive(label))
        {
            label.ID = id;
        }
        SetText(button.SceneObject.GetComponentInChildren<Text>(true), Lang(id));
    }

    private void WirePromptButton(Button? button, Action? action)
    {
        if (!IsAlive(button))
        {
            return;
        }
        button.SceneObject.SetActive(action != null);
        button.OnClick.RemoveAllListeners();
        if (action != null)
        {
            button.OnClick.AddListener(() =>
            {
                SetActive(m_Popup, false);
                action();
            });
        }
    }

    /// <summary>The average speed since the counter was reset: "MB/s" from 1 MB/s up, "KB/s" below.</summary>
    private string Speed(float kilobytes) => FormatSpeed(m_SumTime > 0f ? kilobytes / m_SumTime : 0f);

    internal static string FormatSpeed(float kilobytesPerSecond) => kilobytesPerSecond >= 1024f
        ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} MB/s", kilobytesPerSecond / 1024f)
        : string.Format(CultureInfo.InvariantCulture, "{0:0} KB/s", kilobytesPerSecond);

    /// <summary>Moves the bar forward only: within a stage it never goes back.</summary>
    private void RaiseBar(float value)
    {
        if (IsAlive(m_ImageSlider) && value > m_ImageSlider.Value)
        {
            m_ImageSlider.Value = value;
        }
    }

    private void SetBar(float value)
    {
        if (IsAlive(m_ImageSlider))
        {
            m_ImageSlider.Value = value;
        }
    }

    private static string Lang(int id) => LanguageManager.Instance.GetText(id);

    private static string Format(string format, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException e)
        {
            ConsoleLog.LogError("文本格式错误: " + e.Message);
            return format;
        }
    }

    private static void SetMark(Image? image, GameStart.Server server)
    {
        if (!IsAlive(image))
        {
            return;
        }
        image.Sprite = BuiltinResources.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, "Sprites/Other/UI_Load_Mark{0}", ServerChoice.StatusMark(server)));
    }

    private static void SetText(Text? text, string value)
    {
        if (IsAlive(text))
        {
            text.Content = value;
        }
    }

    private static void SetActive(Component? component, bool active)
    {
        if (IsAlive(component))
        {
            component.SceneObject.SetActive(active);
        }
    }

    private static void SetActive(SceneObject? sceneObject, bool active)
    {
        if (IsAlive(sceneObject))
        {
            sceneObject.SetActive(active);
        }
    }
}

using System.Collections;
using System.Text.Json;
using HotFix.Sctipts.Manager;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Routines;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Platform.Web;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Json;
using Tidegrove.Shell.Log;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell;

/// <summary>
/// The start-up component of the first scene. Its creation step fixes frame rate, orientation and canvas
/// scaling, registers the JSON converters, puts the settings' extra trusted roots in force and initialises the
/// resource cache and the object manager; its start step runs the boot chain: server list, hot-update manager and
/// unpacking of the shipped essentials, bundle configuration and localization, then the update panel. It survives
/// scene changes, holds the scene roots every service hangs its objects under, and hosts the routines of managers
/// without a component.
/// The scene-set fields are plain public fields: the program that builds the first scene adds the component to an
/// inactive object, sets them, then activates the object (the creation step runs on activation). Main thread only.
/// </summary>
public class GameStart : BehaviourSingleton<GameStart>
{
    /// <summary>The preference that holds the <c>key</c> of the server the player chose.</summary>
    public const string Key_Server = "ServerEvent";

    /// <summary>
    /// Seconds the server-list request may take on the engine clock before it counts as failed, so that a server
    /// that accepts the connection and never answers cannot stall the start for good.
    /// </summary>
    public const int SERVERLISTTIMEOUT = 30;

    /// <summary>The build channel: the key of this build's hot-update URL in the server list.</summary>
    public string Subpackage = "";

    /// <summary>Kept for scripts; the shell never reads it.</summary>
    public string AccountKey = "";

    /// <summary>Parent of pooled, inactive objects (scene).</summary>
    public TransformNode? RecyclePoolTrs;

    /// <summary>Parent of instantiated scene objects (scene).</summary>
    public TransformNode? SceneTrs;

    /// <summary>Auxiliary root for scripts (scene).</summary>
    public TransformNode? AuxiliaryRoot;

    /// <summary>Root of the world-space interface; carries a canvas group and a hit-tester (scene).</summary>
    public TransformNode? UIWorldRoot;

    /// <summary>Root of the camera-space interface; carries a hit-tester and the canvas scaler (scene).</summary>
    public TransformNode? UICameraRoot;

    /// <summary>Root of the audio objects, for scripts (scene).</summary>
    public TransformNode? AudioManagerRoot;

    /// <summary>The pointer-event dispatcher, for scripts (scene).</summary>
    public EventSystem? EventSystem;

    /// <summary>The touch camera (scene).</summary>
    public CameraManager? CameraManager;

    /// <summary>The update panel, opened at the end of the boot chain (scene).</summary>
    public HotFixPanel? m_HotFixPanel;

    /// <summary>The scaler of <see cref="UICameraRoot"/>, taken at creation.</summary>
    public CanvasScaler? m_CanvasScaler;

    /// <summary>Kept for scripts; the shell never reads it.</summary>
    public uint[] Battles = [];

    /// <summary>Screen size in pixels at creation, before the orientation was forced.</summary>
    public int ScreenWidth;

    /// <inheritdoc cref="ScreenWidth"/>
    public int ScreenHeight;

    /// <summary>The canvas group of <see cref="UIWorldRoot"/>, taken at creation.</summary>
    public CanvasGroup? WorldGroup;

    /// <summary>The hit-tester of <see cref="UIWorldRoot"/>, taken at creation.</summary>
    public HitTester? WorldRay;

    /// <summary>The hit-tester of <see cref="UICameraRoot"/>, taken at creation.</summary>
    public HitTester? CameraRay;

    /// <summary>The parsed server list; null while it is being fetched and after a failed fetch.</summary>
    public SetverArrayDispose? m_SetverArrayDispose;

    /// <summary>The server the player chose in the update panel.</summary>
    public Server? m_ServerData;

    private ServerListProblem? m_ServerListProblem;

    /// <summary>How far the boot chain has come.</summary>
    public BootStage Stage { get; private set; } = BootStage.Created;

    protected override void Awake()
    {
        base.Awake();
        ScreenWidth = GameScreen.Width;
        ScreenHeight = GameScreen.Height;
        SceneObject.DontDestroyOnLoad(SceneObject);
        WorldGroup = UIWorldRoot?.SceneObject.GetComponent<CanvasGroup>();
        WorldRay = UIWorldRoot?.SceneObject.GetComponent<HitTester>();
        CameraRay = UICameraRoot?.SceneObject.GetComponent<HitTester>();
        m_CanvasScaler = UICameraRoot?.SceneObject.GetComponent<CanvasScaler>();
        GameApplication.TargetFrameRate = 60;
        SetOrientation(true);
        JsonRegiter.Register();
        ShellSettings.Current.ApplyWebTrust();
        AssetBundleManager.Instance.Init(HotPatchManager.Instance.ComputeABPath);
        ResourceManager.Instance.Init(this);
        ObjectManager.Instance.Init(RecyclePoolTrs, SceneTrs);
    }

    protected override void Start()
    {
        base.Start();
        GameScreen.SleepTimeout = SleepTimeout.NeverSleep;
        var folder = GameApplication.PersistentDataPath;
        if (DataFolderCheck.Problem(folder, out var detail) is { } problem)
        {
            ConsoleLog.LogError($"data folder unusable ({problem}): {folder}: {detail}");
            Stage = BootStage.DataFolderUnusable;
            m_HotFixPanel?.ShowDataFolderProblem(folder, problem);
            return;
        }
        Stage = BootStage.FetchingServerList;
        StartRoutine(GetRequest(OnServerList));
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        base.OnApplicationFocus(hasFocus);
        if (hasFocus)
        {
            GameScreen.SleepTimeout = SleepTimeout.NeverSleep;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (paused)
        {
            GameScreen.SleepTimeout = SleepTimeout.SystemSetting;
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        GameScreen.SleepTimeout = SleepTimeout.SystemSetting;
        BehaviourSingleton<WebSocketManager>.Instance?.CloseSocket();
    }

    /// <summary>
    /// Forces landscape or portrait (outside the editor), sets the canvas scaler's reference resolution to
    /// 1920 × 1080 or 1080 × 1920, and matches its width on landscape tablets and portrait phones, its height
    /// otherwise.
    /// </summary>
    public void SetOrientation(bool landscape)
    {
        if (!GameApplication.IsEditor)
        {
            GameScreen.AutorotateToPortrait = !landscape;
            GameScreen.AutorotateToPortraitUpsideDown = !landscape;
            GameScreen.AutorotateToLandscapeLeft = landscape;
            GameScreen.AutorotateToLandscapeRight = landscape;
            var orientation = GameScreen.Orientation;
            if (landscape && orientation is not (ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight))
            {
                GameScreen.Orientation = ScreenOrientation.LandscapeLeft;
            }
            else if (!landscape && orientation is not (ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown))
            {
                GameScreen.Orientation = ScreenOrientation.Portrait;
            }
        }
        if (m_CanvasScaler is { } scaler)
        {
            scaler.ReferenceResolution = landscape ? new(1920f, 1080f) : new(1080f, 1920f);
        }
        GLog.D("该设备等于平板 = {0}", CheckDeviceType());
        var tablet = CheckDeviceType();
        if (m_CanvasScaler is { } matched)
        {
            matched.MatchWidthOrHeight = landscape == tablet ? 0f : 1f;
        }
    }

    /// <summary>
    /// True for a tablet: a screen not narrower than 9:16 (width over height) whose diagonal is at least
    /// 7 inches. A screen that reports 0 dots per inch counts as a tablet.
    /// </summary>
    public bool CheckDeviceType()
    {
        int width = GameScreen.Width, height = GameScreen.Height;
        if ((float)width / height < 0.5625f)
        {
            return false;
        }
        var diagonal = MathF.Sqrt(unchecked((width * width) + (height * height)));
        return diagonal / GameScreen.Dpi >= 7.0f;
    }

    /// <summary>Sets the opacity of the world-space interface.</summary>
    public void SetCanvasGroupAlpha(float alpha)
    {
        if (WorldGroup is { } group)
        {
            group.Alpha = alpha;
        }
    }

    /// <summary>The world-space interface blocks hit tests exactly when <paramref name="index"/> is 1.</summary>
    public void SetCanvasGroupBlocksRaycasts(int index)
    {
        if (WorldGroup is { } group)
        {
            group.BlocksHitTests = index == 1;
        }
    }

    /// <summary>Enables or disables the hit-tester of the world-space interface.</summary>
    public void SetWorldRay(bool active)
    {
        if (WorldRay is { } tester)
        {
            tester.Enabled = active;
        }
    }

    /// <summary>Enables or disables the hit-tester of the camera-space interface.</summary>
    public void SetCameraRay(bool active)
    {
        if (CameraRay is { } tester)
        {
            tester.Enabled = active;
        }
    }

    /// <summary>Starts <paramref name="routine"/> on the start-up component, which lives as long as the process.</summary>
    public RoutineHandle DoStartRoutine(IEnumerator routine) => StartRoutine(routine);

    /// <summary>Stops a routine started with <see cref="DoStartRoutine"/>; null is ignored.</summary>
    public void DoStopRoutine(RoutineHandle? handle)
    {
        if (handle is not null)
        {
            StopRoutine(handle);
        }
    }

    /// <summary>
    /// Fetches the server list from <see cref="ShellSettings.ServerListUrl"/>, stores it in
    /// <see cref="m_SetverArrayDispose"/> and then calls <paramref name="callback"/>, also when the fetch or the
    /// parse failed (the list then stays null and the error is logged).
    /// </summary>
    public IEnumerator GetRequest(Action? callback)
    {
        m_SetverArrayDispose = null;
        m_ServerListProblem = null;
        var url = ShellSettings.Current.ServerListUrl;
        using (var request = WebRequest.Get(url))
        {
            request.SetRequestHeader("Content-Type", "application/json;charset=utf-8");
            // A cache on the way must revalidate: a stale list could point the player at a retired patch server.
            request.SetRequestHeader("Cache-Control", "no-cache");
            request.Timeout = SERVERLISTTIMEOUT;
            request.MaxResponseBytes = ShellSettings.Current.ServerListMaxBytes;
            yield return request.Send();
            if (request.Failure == WebFailure.TooLarge)
            {
                GLog.E("Server list error:[url:{0} error:{1} ({2})]", url, request.Error, nameof(ShellSettings.ServerListMaxBytes));
                m_ServerListProblem = ServerListProblem.Invalid;
            }
            else if (request.Result != WebRequestResult.Success)
            {
                GLog.E("Http Error:[url:{0} error:{1}]", url, request.Error);
                m_ServerListProblem = ServerListProblem.Unreachable;
            }
            else
            {
                var text = request.Text;
                GLog.D("获取服务端列表:[url:{0} text:{1}]", url, LogData.Clip(text));
                try
                {
                    m_SetverArrayDispose = SetverArrayDispose.Parse(text);
                }
                catch (JsonException e)
                {
                    GLog.E("Server list error:[url:{0} error:{1}]", url, e.Message);
                    m_ServerListProblem = ServerListProblem.Invalid;
                }
            }
        }
        callback?.Invoke();
    }

    /// <summary>
    /// Whether the boot can go on with the server list: null when a list is held and it has a hot-update URL for
    /// <see cref="Subpackage"/>, otherwise why not. Without a usable list the boot chain still unpacks and opens the
    /// update panel, which asks this and offers a retry (a new <see cref="GetRequest"/>) to the player.
    /// </summary>
    public ServerListProblem? CheckServerList()
    {
        if (m_SetverArrayDispose is not { } list)
        {
            return m_ServerListProblem ?? ServerListProblem.Unreachable;
        }
        return list.hotFix.TryGetValue(Subpackage, out var url) && url.Length > 0 ? null : ServerListProblem.NoHotFixUrl;
    }

    private void OnServerList()
    {
        HotPatchManager.Instance.Init(this);
        HotPatchManager.Instance.ParallelDownloads = ShellSettings.Current.DownloadsInFlight;
        var problem = CheckServerList();
        if (problem is null)
        {
            HotPatchManager.Instance.SetServerURL(m_SetverArrayDispose!.hotFix[Subpackage]);
        }
        else if (problem == ServerListProblem.NoHotFixUrl)
        {
            GLog.E("Server list error:[no hot-update URL for channel \"{0}\"]", Subpackage);
        }
        Stage = BootStage.Unpacking;
        StartRoutine(HotPatchManager.Instance.HotUnzip(OnUnzipped));
    }

    private void OnUnzipped()
    {
        AssetBundleManager.Instance.LoadAssetBundleConfig();
        LanguageManager.Instance.Init();
        Stage = BootStage.PanelOpened;
        m_HotFixPanel?.OnAwake();
    }

    /// <summary>
    /// The server list: the servers in display order and the hot-update base URL of each build channel. Mapped
    /// from JSON by exact, case-sensitive member names; members it does not declare are skipped, and members
    /// missing from the document keep the values below.
    /// </summary>
    public sealed class SetverArrayDispose
    {
        /// <summary>Version of the list; not read by the shell.</summary>
        public string version = "";

        /// <summary>The servers, in display order.</summary>
        public Server[] arr = [];

        /// <summary>Hot-update base URL by build channel (a <see cref="Subpackage"/> value, or "PRECEDE").</summary>
        public Dictionary<string, string> hotFix = [];

        /// <summary>
        /// Maps <paramref name="json"/> onto a new list and checks it against the limits of
        /// <see cref="ShellSettings.Current"/>. Throws <see cref="JsonException"/>, with a message that says what is
        /// wrong, when the text is not JSON of this shape (a null document, a null <c>arr</c> or <c>hotFix</c>, or a null
        /// server entry, which would otherwise surface later as crashes in the update panel), when it holds more servers
        /// than <see cref="ShellSettings.ServerListMaxServers"/> or a text longer than
        /// <see cref="ShellSettings.ServerFieldMaxLength"/>, or when a hot-update URL is not an absolute http or https URL
        /// or an <c>API_WS</c> not an absolute ws or wss URL. Null texts are read as empty.
        /// </summary>
        public static SetverArrayDispose Parse(string json)
        {
            var limits = ShellSettings.Current;
            var list = JsonMapper.ToObject<SetverArrayDispose>(json) ?? throw new JsonException("the document is null");
            if (list.arr is null || list.hotFix is null)
            {
                throw new JsonException("\"arr\" and \"hotFix\" cannot be null");
            }
            if (list.arr.Length > limits.ServerListMaxServers)
            {
                throw new JsonException($"the list holds {list.arr.Length} servers, more than {limits.ServerListMaxServers} ({nameof(ShellSettings.ServerListMaxServers)})");
            }
            var maxLength = limits.ServerFieldMaxLength;
            list.version = Checked(list.version, "\"version\"", maxLength);
            for (var i = 0; i < list.arr.Length; i++)
            {
                var server = list.arr[i] ?? throw new JsonException($"server {i} of \"arr\" is null");
                server.Check($"server {i} of \"arr\": ", maxLength);
            }
            var hotFix = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (channel, url) in list.hotFix)
            {
                var where = $"the hot-update URL of channel \"{LogData.Clip(channel, 64)}\"";
                Checked(channel, "a channel name of \"hotFix\"", maxLength);
                hotFix[channel] = CheckedUrl(url, where, maxLength, Uri.UriSchemeHttp, Uri.UriSchemeHttps);
            }
            list.hotFix = hotFix;
            return list;
        }

        /// <summary><paramref name="value"/>, or "" for null; refused when longer than <paramref name="maxLength"/>.</summary>
        internal static string Checked(string? value, string what, int maxLength)
        {
            if (value is { } text && text.Length > maxLength)
            {
                throw new JsonException($"{what} is {text.Length} characters long, more than {maxLength} ({nameof(ShellSettings.ServerFieldMaxLength)})");
            }
            return value ?? "";
        }

        /// <summary>As <see cref="Checked"/>; a text that is not empty must also be an absolute URL of one of
        /// <paramref name="schemes"/>, so that no server can point the shell at a local file or another protocol.</summary>
        internal static string CheckedUrl(string? value, string what, int maxLength, params string[] schemes)
        {
            var text = Checked(value, what, maxLength);
            if (text.Length > 0 && (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || Array.IndexOf(schemes, uri.Scheme) < 0 || !text.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase)))
            {
                throw new JsonException($"{what} \"{LogData.Clip(text, 256)}\" is not an absolute {string.Join(" or ", schemes)} URL");
            }
            return text;
        }
    }

    /// <summary>One game server of the list. Member names are those of the JSON document.</summary>
    public sealed class Server
    {
        /// <summary>Unique identifier; the chosen server's key is kept in the preference <see cref="Key_Server"/>.</summary>
        public string key = "";

        /// <summary>Zone number, shown as "{0}区".</summary>
        public int No;

        /// <summary>Display name.</summary>
        public string Name = "";

        /// <summary>0 open, 1 under maintenance, 2 hidden.</summary>
        public int Offline;

        /// <summary>Number of the status mark shown while the server is open.</summary>
        public int Busy;

        /// <summary>Not read by the shell.</summary>
        public int tc;

        /// <summary>Lowest app version allowed in, "major.minor.patch".</summary>
        public string ClientVersionSupport = "";

        /// <summary>Not read by the shell.</summary>
        public int AccountNum;

        /// <summary>Not read by the shell.</summary>
        public string Filter1 = "";

        /// <summary>Not read by the shell.</summary>
        public string Filter2 = "";

        /// <summary>For scripts.</summary>
        public int NewDay;

        /// <summary>The server's WebSocket endpoint, for scripts.</summary>
        public string API_WS = "";

        /// <summary>The server's HTTP endpoint, for scripts.</summary>
        public string API = "";

        /// <summary>"dev" for a development server, "precede" for one that takes the "PRECEDE" hot-update URL.</summary>
        public string Tag = "";

        /// <summary>For scripts.</summary>
        public string[] Functions = [];

        /// <summary>Reads null texts as empty and refuses texts over <paramref name="maxLength"/> and a WebSocket
        /// endpoint that is not an absolute ws or wss URL; <paramref name="where"/> starts each message.</summary>
        internal void Check(string where, int maxLength)
        {
            key = SetverArrayDispose.Checked(key, where + "\"key\"", maxLength);
            Name = SetverArrayDispose.Checked(Name, where + "\"Name\"", maxLength);
            ClientVersionSupport = SetverArrayDispose.Checked(ClientVersionSupport, where + "\"ClientVersionSupport\"", maxLength);
            Filter1 = SetverArrayDispose.Checked(Filter1, where + "\"Filter1\"", maxLength);
            Filter2 = SetverArrayDispose.Checked(Filter2, where + "\"Filter2\"", maxLength);
            API = SetverArrayDispose.Checked(API, where + "\"API\"", maxLength);
            Tag = SetverArrayDispose.Checked(Tag, where + "\"Tag\"", maxLength);
            API_WS = SetverArrayDispose.CheckedUrl(API_WS, where + "\"API_WS\"", maxLength, "ws", "wss");
            Functions ??= [];
            for (var i = 0; i < Functions.Length; i++)
            {
                Functions[i] = SetverArrayDispose.Checked(Functions[i], where + $"\"Functions\"[{i}]", maxLength);
            }
        }
    }
}

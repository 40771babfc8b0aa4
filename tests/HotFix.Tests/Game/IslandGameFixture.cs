using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using HotFix.Sctipts.Common;
using HotFix.Sctipts.Game;
using HotFix.Sctipts.Game.World;
using HotFix.Sctipts.Manager;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Servers.Game;
using Tidegrove.Servers.Game.Islands;
using Tidegrove.Shell;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.Resource;

namespace HotFix.Tests.Game;

/// <summary>
/// The island game on a stepped engine over a scene like the first scene's (island camera, event system, world and
/// camera-space canvases, scene and pool roots), with the bundles of a real build of the sample content and the
/// real game server on 127.0.0.1 behind a WebSocket that stands in for the shell's session: what the game sends
/// waits in <see cref="Sent"/> until <see cref="Deliver"/> takes it to the server and hands the answers back the
/// way the session does.
/// </summary>
public abstract class IslandGameFixture : IAsyncLifetime
{
    protected const float Frame = 1f / 60f;
    private static readonly TimeSpan s_Cap = TimeSpan.FromSeconds(10);
    private static readonly Lazy<string> s_Build = new(BuildSampleContent);

    private readonly TempFolder m_Folder = new();
    private readonly ClientWebSocket m_Socket = new();
    private TestEngine m_Test = null!;
    private GameWebSocketServer m_Server = null!;

    protected Queue<string> Sent { get; } = new();

    protected Engine Engine => m_Test.Engine;

    protected IslandGame Game { get; private set; } = null!;

    protected CameraManager Cameras { get; private set; } = null!;

    protected SceneObject Backdrop { get; private set; } = null!;

    protected TransformNode WorldCanvas { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Singleton<ResourceManager>.ResetForTests();
        Singleton<AssetBundleManager>.ResetForTests();
        Singleton<ObjectManager>.ResetForTests();
        Singleton<LanguageManager>.ResetForTests();
        BehaviourSingleton<CameraManager>.ResetForTests();
        CommonRequest.Received.Clear();
        WebSocketHotFixManager.Connections = 0;
        m_Test = new TestEngine("tidegrove-hotfix-tests");
        GameScreen.SetSize(1920, 1080);
        var origin = Path.Combine(m_Test.DataPath, "Origin");
        Directory.CreateDirectory(origin);
        foreach (var file in Directory.GetFiles(Path.Combine(s_Build.Value, "shipped")))
        {
            File.Copy(file, Path.Combine(origin, Path.GetFileName(file)));
        }
        AssetBundleManager.Instance.Init(_ => "");
        Assert.True(AssetBundleManager.Instance.LoadAssetBundleConfig());

        var service = new IslandService(IslandStore.Open(m_Folder["islands.db"]), IslandRules.Load(SampleTables.Folder));
        m_Server = new GameWebSocketServer(0, service);
        await m_Server.StartAsync();
        await m_Socket.ConnectAsync(new Uri(m_Server.Url), CancellationToken.None).WaitAsync(s_Cap);

        var scene = BuildScene();
        Game = IslandGame.Start(scene, GameTables.Load()!);
        Engine.Step(2, Frame);
    }

    public async Task DisposeAsync()
    {
        IslandGame.HoldStill(false);
        m_Test.Dispose();
        m_Socket.Dispose();
        await m_Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        m_Folder.Dispose();
    }

    /// <summary>The session opens (again): the shell tells the scripts, and the game notices on its next frame.</summary>
    protected void OpenSession()
    {
        WebSocketHotFixManager.Connections++;
        Engine.Step(1, Frame);
    }

    /// <summary>Opens the session and delivers until the island has loaded.</summary>
    protected async Task SignIn()
    {
        OpenSession();
        await Deliver();
        Assert.True(Game.State.Loaded, "the island has loaded");
    }

    /// <summary>Sends what the game queued, one message at a time, and hands each answer back a frame later.</summary>
    protected async Task Deliver()
    {
        while (Sent.TryDequeue(out var message))
        {
            await m_Socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None).WaitAsync(s_Cap);
            var buffer = new byte[64 * 1024];
            var result = await m_Socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(s_Cap);
            CommonRequest.Received.Enqueue(Encoding.UTF8.GetString(buffer, 0, result.Count));
            Engine.Step(1, Frame);
        }
        Engine.Step(1, Frame);
    }

    /// <summary>Steps frames until the game is no longer busy (at most <paramref name="seconds"/> of game time).</summary>
    protected void Settle(float seconds = 30f)
    {
        for (var t = 0f; t < seconds && IslandGame.IsBusy(); t += Frame)
        {
            Engine.Step(1, Frame);
        }
        Assert.False(IslandGame.IsBusy(), "the game settled");
    }

    protected PlotButton Plot(int district, int plot) => Game.View.Plots.Find(district, plot) ?? throw new InvalidOperationException($"no plot {district}/{plot}");

    /// <summary>The screen point over the middle of a plot.</summary>
    protected static Vector2 PointOf(PlotButton plot)
    {
        Assert.True(UIGeometry.TryGetPlacement(plot.Node, out var rect, out var toScreen));
        return Vector2.Transform(rect.Center, toScreen);
    }

    /// <summary>Presses a plot, holds it for <paramref name="seconds"/> and lets go.</summary>
    protected void Hold(PlotButton plot, float seconds)
    {
        var point = PointOf(plot);
        GameInput.Press(0, point);
        Engine.Step(1, Frame);
        for (var t = 0f; t < seconds; t += Frame)
        {
            Engine.Step(1, Frame);
        }
        GameInput.Release(0, point);
        Engine.Step(2, Frame);
    }

    protected void Tap(PlotButton plot) => Hold(plot, 0f);

    /// <summary>Places <paramref name="type"/> on a plot through a tap and delivers the server's answer.</summary>
    protected async Task PlaceByTap(int type, int district, int plot)
    {
        Game.BeginPlacing(type);
        Engine.Step(1, Frame);
        Tap(Plot(district, plot));
        await Deliver();
    }

    private GameScene BuildScene()
    {
        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>().OrthographicSize = 12f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Cameras = camera.AddComponent<CameraManager>();
        (Cameras.distance, Cameras.minDistance, Cameras.maxDistance) = (12f, 5f, 20f);
        Cameras.t = 0.1f;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Backdrop = new SceneObject("World");
        WorldCanvas = Canvas("UIWorldRoot", 0);
        var ui = Canvas("UICameraRoot", 10);
        var boot = new SceneObject("GameStart");
        var recycle = new SceneObject("RecyclePoolTrs", boot.Transform);
        var sceneRoot = new SceneObject("SceneTrs", boot.Transform);
        ObjectManager.Instance.Init(recycle.Transform, sceneRoot.Transform);
        return new GameScene(sceneRoot.Transform, WorldCanvas, ui, Cameras, [Backdrop], Sent.Enqueue);
    }

    private static TransformNode Canvas(string name, int order)
    {
        var canvas = new SceneObject(name);
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<Canvas>().SortingOrder = order;
        canvas.AddComponent<HitTester>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920f, 1080f);
        return canvas.Transform;
    }

    private static string BuildSampleContent()
    {
        var root = Path.Combine(Path.GetTempPath(), "tidegrove-island-game", Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, recursive: true);
        var content = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "sample");
        var error = new StringWriter();
        var code = Tidegrove.Content.Program.Run(["build", "--content", content, "--out", root, "--version", "1.0.0",
            "--hotfix", "--hotfix-dll", Path.Combine(AppContext.BaseDirectory, "HotFix.dll")], TextWriter.Null, error);
        Assert.True(code == 0, error.ToString());
        return root;
    }
}

using System.Numerics;
using HotFix.Sctipts.Manager;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.Util;
using ZTools;
using static Tidegrove.Screens.UiKit;
using static Tidegrove.Platform.UI.UINodes;

namespace Tidegrove.Screens;

/// <summary>
/// The first scene, built in code: the start-up component with its scene roots and references, the frame-rate
/// overlay (hidden unless the FrameOverlay setting is "on"), the file-log component, the world camera with the island backdrop under it and the screenshot camera
/// beside it, the event system, the world and camera-space canvases (canvas
/// group, hit-testers, scaler) and the update panel. Everything is built inactive and shown at the end, so each
/// component wakes with its references in place.
/// </summary>
public static class FirstScene
{
    /// <summary>Builds and shows the scene; <paramref name="channel"/> is the build channel ("LC" for the normal
    /// servers, "TEST" for the development ones).</summary>
    public static GameStart Build(string channel)
    {
        var hidden = new List<SceneObject>();
        SceneObject Root(string name)
        {
            var obj = new SceneObject(name);
            obj.SetActive(false);
            hidden.Add(obj);
            return obj;
        }

        var log = Root("FileLog");
        log.AddComponent<ZLog>();

        var camera = Root("Main Camera");
        var cameraComponent = camera.AddComponent<Camera>();
        cameraComponent.OrthographicSize = 12f;
        cameraComponent.BackgroundColor = new Color(0.03f, 0.14f, 0.28f);
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var cameraManager = camera.AddComponent<CameraManager>();
        // The island camera's limits for this world: zoom 5 to 20 units above the centre, the target within 36 x 20
        // units of the middle at zoom 12.5; wider when closer, narrower when farther.
        (cameraManager.distance, cameraManager.minDistance, cameraManager.maxDistance) = (12f, 5f, 20f);
        (cameraManager.xMin, cameraManager.xMax, cameraManager.yMin, cameraManager.yMax) = (-36f, 36f, -20f, 20f);
        cameraManager.androidScaleFactor = 2f;
        // Each follow step closes 2.5 % of the way to the target at 60 frames a second (two steps a frame while touch
        // control is live), so the camera settles in about a second.
        cameraManager.t = 0.1f;

        var shots = Root("Screenshot Camera");
        var shotsCamera = shots.AddComponent<Camera>();
        shotsCamera.IsMain = false;
        shotsCamera.BackgroundColor = cameraComponent.BackgroundColor;
        shots.Transform.Position = camera.Transform.Position;
        shots.AddComponent<PrintScreenCamera>();

        IslandBackdrop.Build(Root("World").Transform);

        var events = Root("EventSystem");
        var eventSystem = events.AddComponent<EventSystem>();

        var world = Root("UIWorldRoot");
        world.AddComponent<RectNode>();
        world.AddComponent<Canvas>().SortingOrder = 0;
        world.AddComponent<CanvasGroup>();
        world.AddComponent<HitTester>();
        world.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920f, 1080f);

        var ui = Root("UICameraRoot");
        ui.AddComponent<RectNode>();
        ui.AddComponent<Canvas>().SortingOrder = 10;
        ui.AddComponent<HitTester>();
        ui.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920f, 1080f);
        var panel = PanelBuilder.Build(ui);
        var fps = At("GameFPS", ui, new Vector2(0f, 1f), new Vector2(250f, -56f), new Vector2(460f, 84f));
        var fpsLabel = Label(fps, "Text", "", 24, new Color(1f, 1f, 1f, 0.55f), TextAnchor.UpperLeft);
        fps.AddComponent<GameFPS>().mText = fpsLabel;
        fps.SetActive(ShellSettings.Current.FrameOverlay.Trim().Equals("on", StringComparison.OrdinalIgnoreCase));

        var socket = Root("WebSocket");
        socket.AddComponent<WebSocketManager>();

        var boot = Root("GameStart");
        var recycle = new SceneObject("RecyclePoolTrs", boot.Transform);
        var scene = new SceneObject("SceneTrs", boot.Transform);
        var auxiliary = new SceneObject("AuxiliaryRoot", boot.Transform);
        var audio = new SceneObject("AudioManagerRoot", boot.Transform);
        var start = boot.AddComponent<GameStart>();
        start.Subpackage = channel;
        start.RecyclePoolTrs = recycle.Transform;
        start.SceneTrs = scene.Transform;
        start.AuxiliaryRoot = auxiliary.Transform;
        start.AudioManagerRoot = audio.Transform;
        start.UIWorldRoot = world.Transform;
        start.UICameraRoot = ui.Transform;
        start.EventSystem = eventSystem;
        start.CameraManager = cameraManager;
        start.m_HotFixPanel = panel;

        foreach (var obj in hidden)
        {
            obj.SetActive(true);
        }
        return start;
    }
}

using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.Shell;

/// <summary>
/// The first scene as a test builds it: the start-up component with its roots, the world interface root with a
/// canvas group and a hit-tester, the camera interface root with a hit-tester and the scaler, the camera and
/// the update panel. Built inactive so the scene fields are set before the creation step; <see cref="Activate"/> runs it.
/// </summary>
internal sealed class StartupScene
{
    private StartupScene(SceneObject root, GameStart start)
    {
        Root = root;
        Start = start;
    }

    public SceneObject Root { get; }

    public GameStart Start { get; }

    public static StartupScene Build(string subpackage = "LC")
    {
        var root = new SceneObject("GameStart");
        root.SetActive(false);
        var start = root.AddComponent<GameStart>();
        start.Subpackage = subpackage;
        start.RecyclePoolTrs = Child(root, "RecyclePoolTrs").Transform;
        start.SceneTrs = Child(root, "SceneTrs").Transform;
        start.AuxiliaryRoot = Child(root, "AuxiliaryRoot").Transform;
        start.AudioManagerRoot = Child(root, "AudioManagerRoot").Transform;

        var world = Child(root, "UIWorldRoot");
        world.AddComponent<RectNode>();
        world.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        world.AddComponent<CanvasGroup>();
        world.AddComponent<HitTester>();
        start.UIWorldRoot = world.Transform;

        var ui = Child(root, "UICameraRoot");
        ui.AddComponent<RectNode>();
        ui.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        ui.AddComponent<HitTester>();
        ui.AddComponent<CanvasScaler>();
        start.UICameraRoot = ui.Transform;

        start.CameraManager = Child(root, "Camera").AddComponent<CameraManager>();
        start.m_HotFixPanel = Child(ui, "HotFixPanel").AddComponent<HotFixPanel>();
        return new StartupScene(root, start);
    }

    /// <summary>Activates the scene: the creation steps run now, the start steps in the next frame.</summary>
    public StartupScene Activate()
    {
        Root.SetActive(true);
        return this;
    }

    private static SceneObject Child(SceneObject parent, string name) => new(name, parent.Transform);
}

using Tidegrove.Platform.Scene;
using Tidegrove.Shell.CameraControl;

namespace HotFix.Sctipts.Game;

/// <summary>What the island game takes over from the shell's scene.</summary>
/// <param name="SceneRoot">The scene root of world objects (the start-up object's "SceneTrs").</param>
/// <param name="WorldCanvas">The canvas that stands over the world ("UIWorldRoot").</param>
/// <param name="UiCanvas">The camera-space canvas of the game's screens ("UICameraRoot").</param>
/// <param name="Cameras">The island camera.</param>
/// <param name="Hidden">What the island replaces once it has loaded: the update panel and the placeholder world.</param>
/// <param name="Send">Queues a text message on the game server's session.</param>
public sealed record GameScene(
    TransformNode SceneRoot,
    TransformNode WorldCanvas,
    TransformNode UiCanvas,
    CameraManager Cameras,
    IReadOnlyList<SceneObject> Hidden,
    Action<string> Send);

using System.Numerics;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.CameraControl;
using WorldCamera = Tidegrove.Platform.Rendering.Camera;

namespace Tidegrove.Shell.Tests.CameraControl;

/// <summary>
/// A main camera at (0, 0, -10) with the controller on it, on a 1280 x 720 screen, stepped in frames of 1/64 s (exact
/// in binary, so timelines land on whole frames). Fingers are reported to the platform input as a player's would be.
/// </summary>
public abstract class CameraRig : ShellEngineFixture
{
    protected const float Frame = 1f / 64f;

    /// <summary>World units per screen pixel at zoom 40 on a 720-pixel-high screen.</summary>
    protected const float UnitsPerPixelAt40 = 80f / 720f;

    protected CameraRig()
    {
        BehaviourSingleton<CameraManager>.ResetForTests();
    }

    protected CameraManager Manager { get; private set; } = null!;

    protected WorldCamera Camera { get; private set; } = null!;

    /// <summary>Builds the camera, lets <paramref name="scene"/> set the public fields, starts it and runs one frame.</summary>
    protected CameraManager Build(Action<CameraManager>? scene = null)
    {
        var obj = new SceneObject("Main Camera");
        obj.SetActive(false);
        Camera = obj.AddComponent<WorldCamera>();
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        Manager = obj.AddComponent<CameraManager>();
        scene?.Invoke(Manager);
        obj.SetActive(true);
        Step();
        return Manager;
    }

    protected void Step(int frames = 1) => Engine.Step(frames, Frame);

    /// <summary>Runs one frame after reporting <paramref name="gesture"/>: "p0 600 300" presses finger 0 there, "m1 700
    /// 300" moves finger 1, "r0 600 300" lifts finger 0; several reports are separated by ";".</summary>
    protected void Play(string gesture)
    {
        foreach (var part in gesture.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = part.Split(' ');
            var finger = words[0][1] - '0';
            var at = words.Length == 3 ? new Vector2(float.Parse(words[1]), float.Parse(words[2])) : Vector2.Zero;
            switch (words[0][0])
            {
                case 'p':
                    GameInput.Press(finger, at);
                    break;
                case 'm':
                    GameInput.Move(finger, at);
                    break;
                default:
                    GameInput.Release(finger, at);
                    break;
            }
        }
        Step();
    }
}

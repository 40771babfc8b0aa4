using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Shell;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.Util;

namespace ScriptApiSurface;

/// <summary>
/// Touches the members of the world camera and the screenshot camera that scripts are built against. Never run:
/// compiled inside a script domain by the surface test.
/// </summary>
public static class CameraSurface
{
    public static void WorldCamera(CameraManager camera, Action start, Action end)
    {
        camera.GameMoveCamera(1, new Vector3(1f, 2f, 0f), 10, start, end);
        camera.GameMoveCamera(new Vector3(1f, 2f, 0f), 10f, 1f, 2f, true);
        camera.GuidanceCameraMove(new Vector3(1f, 2f, 0f), 10f, 1f, 2f, true, true, end);
        camera.SetCameraConfine(40, 6, -40, 40, -20, 20);
        camera.SetCameraConfineReduction();
        camera.m_IsMove = !camera.m_IsMove;
        camera.m_IsGuidanceMove = !camera.m_IsGuidanceMove;
        camera.m_CameraOffset = camera.m_CameraOffset + Vector3.UnitX;
        camera.distance = camera.distance + 1f;
    }

    public static string Screenshots()
    {
        var shots = BehaviourSingleton<PrintScreenCamera>.Instance!;
        Texture2D picture = shots.CaptureScreensThree();
        return shots.SaveImageToPath("folder", picture) + shots.SaveImageToCamera(picture);
    }
}

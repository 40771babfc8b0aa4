using System.Numerics;
using Tidegrove.Platform.Rendering;
using Tidegrove.Shell.CameraControl;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// Pans the island camera for a drag that began on a plot: the camera leaves a press on the interface to the
/// interface, so the plot forwards it. The content under the finger follows the finger, and the target stays within
/// the camera's zoom-dependent bounds, as the camera's own one-finger pan keeps it.
/// </summary>
public static class CameraDrag
{
    /// <summary>How much faster the horizontal bounds close than the vertical ones as the camera zooms out.</summary>
    private const float XMarginRate = 1.75f;

    /// <summary>Moves the camera's target by the drag from screen point <paramref name="from"/> to <paramref name="to"/>;
    /// nothing while touch control is off or a guided move runs.</summary>
    public static void Pan(CameraManager cameras, Vector2 from, Vector2 to)
    {
        if (!cameras.m_IsMove || !cameras.m_IsGuidanceMove || Camera.Main is not { } camera)
        {
            return;
        }
        var a = camera.ScreenToWorldPoint(new Vector3(from, -1f));
        var b = camera.ScreenToWorldPoint(new Vector3(to, -1f));
        var target = cameras.m_CameraOffset - (b - a);
        cameras.m_CameraOffset = new Vector3(Clamp(cameras, target.X, target.Y), target.Z);
    }

    /// <summary>A target point held within the bounds at the current zoom.</summary>
    public static Vector2 Clamp(CameraManager cameras, float x, float y)
    {
        var excess = cameras.distance - (cameras.minDistance + ((cameras.maxDistance - cameras.minDistance) * 0.5f));
        return new Vector2(
            Between(x, cameras.xMin + (XMarginRate * excess), cameras.xMax - (XMarginRate * excess)),
            Between(y, cameras.yMin + excess, cameras.yMax - excess));
    }

    private static float Between(float value, float lower, float upper) => value < lower ? lower : value > upper ? upper : value;
}

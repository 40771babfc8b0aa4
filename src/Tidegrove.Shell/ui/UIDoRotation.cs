using System.Numerics;
using Tidegrove.Platform.Tweening;

namespace Tidegrove.Shell.UI;

/// <summary>Turns the object from its rotation at creation to the Euler angles <see cref="LocalTrgV3"/> each time it
/// is shown, through the full angle given: a target beyond 360 degrees makes whole extra turns. Main thread only.</summary>
public class UIDoRotation : UIDoBase
{
    /// <summary>The local Euler angles, in degrees, tweened to.</summary>
    public Vector3 LocalTrgV3;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Transform.LocalEulerAngles = LocalRotationOrgV3;
        if (DoControl is not null)
        {
            return;
        }
        // The angles are tweened as plain numbers and written as a rotation each frame, so no shorter way is taken.
        DoControl = Configure(Tweens.To(() => Transform.LocalEulerAngles, value => Transform.LocalEulerAngles = value, LocalTrgV3, TargetTime));
    }
}

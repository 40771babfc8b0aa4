namespace Tidegrove.Platform.XR;

/// <summary>A tracked place of an XR rig that a device sits at.</summary>
public enum XRNode
{
    LeftEye,
    RightEye,
    CenterEye,
    Head,
    LeftHand,
    RightHand,
    GameController,
}

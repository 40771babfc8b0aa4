namespace Tidegrove.Platform.Core;

/// <summary>The orientation the game asks the screen for.</summary>
public enum ScreenOrientation
{
    /// <summary>Portrait, home button at the bottom.</summary>
    Portrait,
    /// <summary>Portrait, upside down.</summary>
    PortraitUpsideDown,
    /// <summary>Landscape, rotated counter-clockwise from portrait.</summary>
    LandscapeLeft,
    /// <summary>Landscape, rotated clockwise from portrait.</summary>
    LandscapeRight,
    /// <summary>Follow the device, within the orientations the autorotate flags allow.</summary>
    AutoRotation,
}

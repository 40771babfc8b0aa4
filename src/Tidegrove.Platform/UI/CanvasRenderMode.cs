namespace Tidegrove.Platform.UI;

/// <summary>Where a canvas draws: over the screen, in front of a camera, or as an object in the world.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels divided by the scale factor.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn at a distance in front of a camera, sized to the screen.</summary>
    ScreenSpaceCamera,

    /// <summary>A flat object placed in the world.</summary>
    WorldSpace,
}

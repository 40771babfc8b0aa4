using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.UI;

/// <summary>Tweens an image's colour to <see cref="UIDoGraphicColor.m_Color"/> each time the object is shown. Main thread only.</summary>
public class UIDoImage : UIDoGraphicColor
{
    /// <summary>The image; set in the scene, or found on the object at creation.</summary>
    public Image? ComImage;

    /// <inheritdoc />
    protected override Graphic? Graphic => ComImage ??= GetComponent<Image>();
}

using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.UI;

/// <summary>Tweens a text's colour to <see cref="UIDoGraphicColor.m_Color"/> each time the object is shown. Main thread only.</summary>
public class UIDoTextColor : UIDoGraphicColor
{
    /// <summary>The text; set in the scene, or found on the object at creation.</summary>
    public UIRichText? ComText;

    /// <inheritdoc />
    protected override Graphic? Graphic => ComText ??= GetComponent<UIRichText>();
}

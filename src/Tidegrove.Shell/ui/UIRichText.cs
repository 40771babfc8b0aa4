using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.UI;

/// <summary>The text component the shell and the scripts use for every label; it draws as the platform text.</summary>
public class UIRichText : Text
{
    /// <summary>Kept for screens that call it after changing fonts; the desktop renderer picks the font itself.</summary>
    public void ApplyFont()
    {
    }
}

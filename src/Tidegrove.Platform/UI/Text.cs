using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.UI;

/// <summary>
/// A text drawn in its rectangle: lines break at "\n" and, when <see cref="Wrap"/> is on, at the rectangle's
/// width. Not hit-testable unless asked, so a label does not take the pointer from the widget under it.
/// </summary>
public class Text : Graphic
{
    public Text()
    {
        HitTestTarget = false;
    }

    /// <summary>The string shown; null reads as empty.</summary>
    public string Content
    {
        get => m_Content;
        set => m_Content = value ?? "";
    }

    /// <summary>Height of a line in canvas units.</summary>
    [field: Serialized]
    public int FontSize { get; set; } = 28;

    [field: Serialized]
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines that are wider than the rectangle.</summary>
    [field: Serialized]
    public bool Wrap { get; set; } = true;

    /// <summary>Show one line only, cut with "…" where it is wider than the rectangle (a name in a row of a list).</summary>
    [field: Serialized]
    public bool Ellipsis { get; set; }

    /// <summary>Line height as a multiple of <see cref="FontSize"/>.</summary>
    [field: Serialized]
    public float LineSpacing { get; set; } = 1.2f;

    [Serialized]

    private string m_Content = "";
}

namespace Tidegrove.Platform.Scene;

/// <summary>An axis of a <see cref="RectNode"/>.</summary>
public enum RectAxis
{
    /// <summary>Along X.</summary>
    Horizontal,
    /// <summary>Along Y.</summary>
    Vertical,
}

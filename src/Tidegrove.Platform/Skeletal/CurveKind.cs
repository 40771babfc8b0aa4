namespace Tidegrove.Platform.Skeletal;

/// <summary>How a timeline moves from one key to the next.</summary>
public enum CurveKind
{
    /// <summary>A straight line: halfway in time is halfway in value.</summary>
    Linear,

    /// <summary>The key's value holds until the next key.</summary>
    Stepped,

    /// <summary>A cubic Bézier from (0, 0) to (1, 1) with two control points, time on x and progress on y.</summary>
    Bezier,
}

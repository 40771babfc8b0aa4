using System.Numerics;

namespace Tidegrove.Platform.UI;

/// <summary>
/// A component that can be hit by a pointer (images, texts and other graphics). A <see cref="HitTester"/> asks
/// the targets below it; the target knows its own shape on screen. Main thread.
/// </summary>
public interface IHitTarget
{
    /// <summary>Whether the target takes part in hit tests at all (a decorative graphic says false).</summary>
    bool HitTestTarget { get; }

    /// <summary>Whether <paramref name="screenPoint"/> (pixels, origin bottom left) lies on the target.</summary>
    bool ContainsScreenPoint(Vector2 screenPoint);
}

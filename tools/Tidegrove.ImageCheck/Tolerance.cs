namespace Tidegrove.ImageCheck;

/// <summary>How far a screenshot may stray from its reference and still match.</summary>
/// <param name="ChannelDelta">The largest channel difference (0 to 255) a pixel may have and still count as equal.</param>
/// <param name="DifferingPixels">How many pixels outside the mask may differ by more.</param>
public sealed record Tolerance(int ChannelDelta, int DifferingPixels);

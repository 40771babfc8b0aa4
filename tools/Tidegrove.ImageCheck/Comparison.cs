namespace Tidegrove.ImageCheck;

/// <summary>
/// One screenshot against its reference: a pixel differs when one of its channels is further apart than
/// <see cref="Tolerance.ChannelDelta"/>; the picture matches when no more than <see cref="Tolerance.DifferingPixels"/>
/// pixels outside the mask differ. The difference image shows the reference in grey, differing pixels in red and
/// the masked rectangles tinted blue.
/// </summary>
public sealed class Comparison
{
    private Comparison(int differing, int largestDelta, Picture? difference, string? sizeProblem)
    {
        Differing = differing;
        LargestDelta = largestDelta;
        Difference = difference;
        SizeProblem = sizeProblem;
    }

    /// <summary>Differing pixels outside the mask.</summary>
    public int Differing { get; }

    /// <summary>The largest channel difference outside the mask, 0 to 255.</summary>
    public int LargestDelta { get; }

    public Picture? Difference { get; }

    /// <summary>Set when the two pictures are not the same size (they are then not compared pixel by pixel).</summary>
    public string? SizeProblem { get; }

    public bool Matches(Tolerance tolerance) => SizeProblem is null && Differing <= tolerance.DifferingPixels;

    public static Comparison Of(Picture reference, Picture shot, Mask mask, string stage, Tolerance tolerance)
    {
        if (reference.Width != shot.Width || reference.Height != shot.Height)
        {
            return new Comparison(0, 0, null, $"the screenshot is {shot.Width}x{shot.Height}, the reference {reference.Width}x{reference.Height}");
        }
        var picture = new byte[reference.Rgb.Length];
        var differing = 0;
        var largest = 0;
        for (var y = 0; y < reference.Height; y++)
        {
            for (var x = 0; x < reference.Width; x++)
            {
                var at = (y * reference.Width + x) * 3;
                var grey = (byte)((reference.Rgb[at] + reference.Rgb[at + 1] + reference.Rgb[at + 2]) / 6);
                if (mask.Covers(stage, x, y))
                {
                    (picture[at], picture[at + 1], picture[at + 2]) = (grey, grey, (byte)Math.Min(255, grey + 90));
                    continue;
                }
                var delta = 0;
                for (var c = 0; c < 3; c++)
                {
                    delta = Math.Max(delta, Math.Abs(reference.Rgb[at + c] - shot.Rgb[at + c]));
                }
                largest = Math.Max(largest, delta);
                if (delta > tolerance.ChannelDelta)
                {
                    differing++;
                    (picture[at], picture[at + 1], picture[at + 2]) = (255, 0, 0);
                }
                else
                {
                    (picture[at], picture[at + 1], picture[at + 2]) = (grey, grey, grey);
                }
            }
        }
        return new Comparison(differing, largest, new Picture(reference.Width, reference.Height, picture), null);
    }
}

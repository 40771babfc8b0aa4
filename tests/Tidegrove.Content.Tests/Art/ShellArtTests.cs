/*
 * Checks the painted shell pictures by decoding them and sampling single pixels, so a test names a
 * few telling points of a shape and compares no whole image. The tests share one dictionary of
 * encoded pictures, painted once per run of the class and keyed by asset path without extension.
 * Pixel decodes a picture and returns one RGBA value; the tests then read alpha for the shape and
 * the colour channels for the hue.
 */
using StbImageSharp;
using Tidegrove.Content.Art;

namespace Tidegrove.Content.Tests.Art;

public sealed class ShellArtTests
{
    private static readonly IReadOnlyDictionary<string, byte[]> s_Pictures = ShellArt.Paint();

    private static (byte R, byte G, byte B, byte A) Pixel(string path, int x, int y)
    {
        var image = ImageResult.FromMemory(s_Pictures[path], ColorComponents.RedGreenBlueAlpha);
        // Rows are stored one after another at four bytes a pixel: in a picture 48 wide, (24, 30)
        // would start at byte (30 * 48 + 24) * 4 = 5856.
        var i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }

    // Status marks: opaque centre of the mark's own hue, transparent corners; each mark a different colour.
    [Theory]
    [InlineData(0, 'G')]
    [InlineData(1, 'B')]
    [InlineData(2, 'R')]
    [InlineData(3, 'R')]
    public void StatusMarksAreDiscsOfTheirColour(int mark, char strongest)
    {
        var path = $"Sprites/Other/UI_Load_Mark{mark}";
        var centre = Pixel(path, 24, 30);
        var corner = Pixel(path, 1, 1);
        Assert.Equal(255, centre.A);
        Assert.Equal(0, corner.A);
        var channels = new Dictionary<char, byte> { ['R'] = centre.R, ['G'] = centre.G, ['B'] = centre.B };
        Assert.Equal(strongest, channels.MaxBy(p => p.Value).Key);
    }

    [Fact]
    public void MarksDifferAndTheClosedMarkIsGrey()
    {
        var centres = Enumerable.Range(0, 5).Select(i => Pixel($"Sprites/Other/UI_Load_Mark{i}", 24, 30)).ToList();
        // Whole RGBA tuples are compared, so marks 2 and 3, both strongest in red, must still
        // differ.
        Assert.Equal(5, centres.Distinct().Count());
        var grey = centres[4];
        // The spread between the largest and smallest channel measures greyness: (120, 125, 130)
        // gives 10 and passes.
        Assert.InRange(Math.Max(grey.R, Math.Max(grey.G, grey.B)) - Math.Min(grey.R, Math.Min(grey.G, grey.B)), 0, 30);
    }

    [Fact]
    public void RoundedShapeHasTransparentCornersAndAnOpaqueBody()
    {
        const string path = "Sprites/UI/Rounded";
        Assert.Equal(0, Pixel(path, 0, 0).A);
        Assert.Equal(255, Pixel(path, ShellArt.RoundedBorder, 2).A);
        Assert.Equal(255, Pixel(path, ShellArt.RoundedBorder + 8, ShellArt.RoundedBorder + 8).A);
    }

    [Fact]
    public void StarIsSolidAtItsCentreAndTipButNotBetweenItsPoints()
    {
        const string path = "Sprites/UI/Star";
        Assert.Equal(255, Pixel(path, 48, 48).A);
        // y grows downwards, so this point lies 26 pixels above the centre, inside the top point.
        Assert.Equal(255, Pixel(path, 48, 22).A);
        // Between the top point and the next one, beyond the inner radius, only the faint halo remains.
        var between = Pixel(path, 48 + 17, 48 - 24);
        // The sample is about 29 pixels from the centre, on a slant between two points.
        Assert.InRange(between.A, (byte)0, (byte)160);
    }

    [Fact]
    public void BackdropDarkensTowardsTheBottom()
    {
        const string path = "Sprites/UI/Backdrop";
        var top = Pixel(path, 4, 0);
        var bottom = Pixel(path, 4, 255);
        Assert.True(top.G > bottom.G && top.B > bottom.B);
    }
}

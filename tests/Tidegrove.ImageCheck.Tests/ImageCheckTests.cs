/*
 * Runs the tool's compare and refresh commands in-process over a temporary folder and judges them
 * by exit code, error text and the files they leave. The constructor lays out the reference, the
 * screenshot folder and the masks; each test then writes its own screenshots before calling the
 * tool. Pictures are flat grey with an optional brighter square, so the number of differing pixels
 * and the size of the difference are known exactly.
 */
namespace Tidegrove.ImageCheck.Tests;

/// <summary>The golden-image check on small pictures: a run "first" with one stage "panel" whose reference is a flat
/// grey picture.</summary>
public sealed class ImageCheckTests : IDisposable
{
    private const int Width = 40;
    private const int Height = 30;

    private readonly TempFolder m_Temp = new();
    private readonly StringWriter m_Output = new();
    private readonly StringWriter m_Error = new();

    public ImageCheckTests()
    {
        // Creating this folder also creates its parent, which the masks file below is written
        // into.
        Directory.CreateDirectory(References);
        Directory.CreateDirectory(Shots);
        Grey().Write(Path.Combine(References, "panel.png"));
        // Each line gives run/stage, then x, y, width and height. The second line belongs to
        // another run and covers the strip from x = 30, where one theory case places its change to
        // show that the mask is not applied here.
        File.WriteAllText(m_Temp["WindowImages/masks.txt"], "# the corner\nfirst/panel 0 0 10 10\nsecond/* 30 0 10 30\n");
    }

    private string References => m_Temp["WindowImages/first"];

    private string Shots => m_Temp["shots/first"];

    /// <summary>
    /// The stage name is what follows the number, so this file is paired with panel.png among the
    /// references.
    /// </summary>
    private string Shot => Path.Combine(Shots, "01-panel.png");

    public void Dispose() => m_Temp.Dispose();

    /// <summary>
    /// The cases pin both allowances from each side. A difference of 32 over the whole picture
    /// passes while 33 on a 9x9 block fails. A strong change of 8x8 = 64 pixels passes while 81
    /// pixels do not.
    /// </summary>
    [Theory]
    [InlineData("identical", 0, 0, 0, 0, true)]
    [InlineData("noise within the channel allowance everywhere", 0, 0, Width, 32, true)]
    [InlineData("a change inside this run's mask", 0, 0, 10, 200, true)]
    [InlineData("a few pixels, within the pixel allowance", 20, 20, 8, 200, true)]
    [InlineData("a change outside the mask (the other run's mask does not apply)", 30, 0, 10, 200, false)]
    [InlineData("a block just past the channel allowance", 12, 12, 9, 33, false)]
    public void AStageMatchesWhenNoMoreThanTheAllowanceDiffersOutsideItsMask(string what, int x, int y, int size, int delta, bool matches)
    {
        WithSquare(x, y, size, delta).Write(Shot);

        var code = Compare();

        Assert.True((code == 0) == matches, what + ": " + m_Error);
        var difference = Path.Combine(Shots, "01-panel" + Program.DifferenceSuffix);
        Assert.Equal(!matches, File.Exists(difference));
        if (!matches)
        {
            Assert.Contains("stage \"panel\"", m_Error.ToString());
            var picture = Picture.Read(difference);
            // Byte offset of the square's middle pixel at three bytes per pixel. For the square at
            // (30, 0) of size 10 that is (5 * 40 + 35) * 3 = 705; the difference picture must be
            // pure red there.
            var at = ((y + size / 2) * Width + x + size / 2) * 3;
            Assert.Equal([255, 0, 0], picture.Rgb[at..(at + 3)]);
        }
    }

    [Fact]
    public void AStageWithoutAReferenceFailsAndSaysHowToMakeOne()
    {
        // The panel stage matches its reference, so the error text must name the picker alone.
        Grey().Write(Shot);
        Grey().Write(Path.Combine(Shots, "02-picker.png"));

        Assert.Equal(1, Compare());
        Assert.Contains("stage \"picker\" has no reference image", m_Error.ToString());
        Assert.Contains("tools/refresh-window-images", m_Error.ToString());
        Assert.DoesNotContain("\"panel\"", m_Error.ToString());
    }

    [Fact]
    public void AReferenceWhoseStageWasNotShotFails()
    {
        // The picker has both a screenshot and an equal reference, which leaves the missing panel
        // screenshot as the sole reason to fail.
        Grey().Write(Path.Combine(Shots, "01-picker.png"));
        Grey().Write(Path.Combine(References, "picker.png"));

        Assert.Equal(1, Compare());
        Assert.Contains("stage \"panel\" has a reference image but the run saved no screenshot", m_Error.ToString());
    }

    [Fact]
    public void APictureOfAnotherSizeFails()
    {
        new Picture(Width, Height - 1, new byte[Width * (Height - 1) * 3]).Write(Shot);

        Assert.Equal(1, Compare());
        Assert.Contains("the screenshot is 40x29, the reference 40x30", m_Error.ToString());
    }

    [Fact]
    public void RefreshTakesTheRunsStagesAsTheReferencesAndDropsStaleOnes()
    {
        // A size of Width is clipped to the picture's height, so the whole picture changes. The
        // two empty files below are not valid pictures and must not become references; panel.png
        // has no screenshot in this run and has to go.
        WithSquare(0, 0, Width, 200).Write(Path.Combine(Shots, "03-picker.png"));
        File.WriteAllText(Path.Combine(Shots, "04-failed-picker.png"), "");
        File.WriteAllText(Path.Combine(Shots, "03-picker" + Program.DifferenceSuffix), "");

        Assert.Equal(0, Program.Run(["refresh", "--references", References, "--shots", Shots], m_Output, m_Error));

        Assert.Equal(["picker.png"], Directory.GetFiles(References).Select(Path.GetFileName));
        Assert.Equal(0, Compare());
    }

    private int Compare() => Program.Run(["compare", "--references", References, "--shots", Shots], m_Output, m_Error);

    private static Picture Grey() => WithSquare(0, 0, 0, 0);

    /// <summary>The grey picture with a square of <paramref name="size"/> pixels brighter by <paramref name="delta"/>.</summary>
    private static Picture WithSquare(int x, int y, int size, int delta)
    {
        // The base value of 40 leaves room for a delta up to 215 before the byte would wrap. The
        // square is clipped at the right and bottom edges, and a size of 0 leaves plain grey.
        var rgb = Enumerable.Repeat((byte)40, Width * Height * 3).ToArray();
        for (var row = y; row < Math.Min(Height, y + size); row++)
        {
            for (var column = x; column < Math.Min(Width, x + size); column++)
            {
                var at = (row * Width + column) * 3;
                // Just the red channel changes, so a pixel counts as different through a single
                // channel.
                rgb[at] = (byte)(40 + delta);
            }
        }
        return new Picture(Width, Height, rgb);
    }
}

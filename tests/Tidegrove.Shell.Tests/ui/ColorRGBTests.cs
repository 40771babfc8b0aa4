/*
 * Compares the pixels of the hue strip and the colour panel that ColorRGB generates with ramps
 * worked out by hand, and checks which strip row a slider value picks. Interpolated colours go
 * through Bytes on both sides, so they are compared after the same rounding to 8 bits. The strip
 * is built once and only read by the tests, while each panel test builds its own panel.
 */
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Shell.UI;

namespace Tidegrove.Shell.Tests.UI;

public sealed class ColorRGBTests : ShellEngineFixture
{
    private static readonly Texture2D s_Strip = ColorRGB.CalcArrayColorHeightPanel();

    /// <summary>8-bit channels of a colour as the textures store it.</summary>
    private static (byte, byte, byte, byte) Bytes(float r, float g, float b) => new Color(r, g, b).ToRgba32();

    private static (byte, byte, byte, byte) Bytes(Color color) => color.ToRgba32();

    // With H = 256 and k = 85: red to green over rows 0..84, green to blue over 85..169, blue to red over 170..254.
    [Theory]
    [InlineData(0, 1f, 0f, 0f)]
    [InlineData(42, 1f - 42f / 85f, 42f / 85f, 0f)]
    [InlineData(84, 1f - 84f / 85f, 84f / 85f, 0f)]
    [InlineData(85, 0f, 1f, 0f)]
    [InlineData(169, 0f, 1f - 84f / 85f, 84f / 85f)]
    [InlineData(170, 0f, 0f, 1f)]
    [InlineData(254, 84f / 85f, 0f, 1f - 84f / 85f)]
    [InlineData(255, 1f, 0f, 0f)]
    public void TheHueStripRowsFollowTheThreeRampsInEveryColumn(int row, float r, float g, float b)
    {
        Assert.Equal((16, 256), (s_Strip.Width, s_Strip.Height));
        for (var x = 0; x < s_Strip.Width; x++)
        {
            // Row 255 lies past the three ramps of 85 rows and is expected to be pure red again,
            // like row 0.
            Assert.Equal(Bytes(r, g, b), Bytes(s_Strip.GetPixel(x, row)));
        }
    }

    /// <summary>
    /// The expected rows follow (1 - value) * 255 with the fraction cut off: 0.75 gives 63.75, so
    /// row 63. Values outside 0 to 1 end on the border rows: 1.5 reads row 0 and -0.5 reads row
    /// 255.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 127)]
    [InlineData(1f, 0)]
    [InlineData(0f, 255)]
    [InlineData(0.75f, 63)]
    [InlineData(1.5f, 0)]
    [InlineData(-0.5f, 255)]
    public void TheSliderReadsTheStripRowOfItsTruncatedPositionFromTheTop(float value, int row)
    {
        Assert.Equal(s_Strip.GetPixel(0, row), ColorRGB.GetColorBySliderValue(value, s_Strip));
    }

    [Fact]
    public void TheColourPanelFadesFromWhiteToTheColourAcrossTheTopAndToBlackAtTheBottom()
    {
        // The alpha of 0.3 must not reach the panel: the last assertion expects an opaque pixel in
        // the middle.
        var end = new Color(0.2f, 0.6f, 1f, 0.3f);
        var panel = ColorRGB.CalcArrayColorColorPanel(end);
        const int last = 255;

        Assert.Equal((256, 256), (panel.Width, panel.Height));
        Assert.Equal(Bytes(1f, 1f, 1f), Bytes(panel.GetPixel(0, last)));
        Assert.Equal(Bytes(0.2f, 0.6f, 1f), Bytes(panel.GetPixel(last, last)));
        for (var x = 0; x <= last; x++)
        {
            Assert.Equal(Bytes(0f, 0f, 0f), Bytes(panel.GetPixel(x, 0)));
            var top = x / 255f;
            // Blue is 1 at both ends and stays 1. At x = 51, top is 0.2 and red is 1 - 0.8 * 0.2 =
            // 0.84.
            Assert.Equal(Bytes(1f + (0.2f - 1f) * top, 1f + (0.6f - 1f) * top, 1f), Bytes(panel.GetPixel(x, last)));
        }
        for (var y = 0; y <= last; y++)
        {
            Assert.Equal(Bytes(y / 255f, y / 255f, y / 255f), Bytes(panel.GetPixel(0, y)));
            Assert.Equal(Bytes(0.2f * y / 255f, 0.6f * y / 255f, y / 255f), Bytes(panel.GetPixel(last, y)));
        }
        Assert.Equal(1f, panel.GetPixel(128, 128).A);
    }

    [Fact]
    public void ARedPanelIsWhiteTopLeftRedTopRightAndBlackAlongTheBottom()
    {
        var panel = ColorRGB.CalcArrayColorColorPanel(Color.Red);

        // Channels of 0 and 1 survive 8-bit storage exactly, so these colours are compared without
        // Bytes.
        Assert.Equal(Color.White, panel.GetPixel(0, 255));
        Assert.Equal(Color.Red, panel.GetPixel(255, 255));
        Assert.All(Enumerable.Range(0, 256), x => Assert.Equal(Color.Black, panel.GetPixel(x, 0)));
    }
}

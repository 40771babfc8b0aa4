/*
 * Checks colour parsing, conversion to bytes and rectangle geometry on plain values, without
 * starting an engine.
 */
using System.Numerics;
using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Tests.Core;

public class ColorAndRectTests
{
    /// <summary>
    /// The leading # may be left out, and six digits leave alpha at 255: "00ff00" gives (0, 255, 0,
    /// 255).
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("00ff00", 0, 255, 0, 255)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    public void HtmlColoursParse(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(text, out var color));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToRgba32());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GGGGGG")]
    [InlineData("#1234567")]
    public void MalformedHtmlColoursAreRefused(string? text) => Assert.False(Color.TryParseHtml(text, out _));

    [Fact]
    public void LerpClampsAndBytesRoundAndClamp()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 2f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // Channels are clamped before they become bytes: 1.5 gives 255 and -0.2 gives 0. 0.5 × 255
        // = 127.5 must give 128, so plain truncation would fail here.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(1.5f, -0.2f, 0.5f).ToRgba32());
    }

    [Fact]
    public void RectEdgesAndOverlap()
    {
        var rect = new Rect(0, 0, 10, 5);
        Assert.True(rect.Contains(new Vector2(0, 0)));
        // The far edges are exclusive: x = 10 lies outside a rect of width 10, and rects that only
        // share an edge do not overlap.
        Assert.False(rect.Contains(new Vector2(10, 2)));
        Assert.False(rect.Contains(new Vector2(2, 5)));
        Assert.Equal(new Vector2(5, 2.5f), rect.Center);
        Assert.True(rect.Overlaps(new Rect(9, 4, 5, 5)));
        Assert.False(rect.Overlaps(new Rect(10, 0, 5, 5)));
        Assert.Equal(rect, Rect.MinMax(0, 0, 10, 5));
    }
}

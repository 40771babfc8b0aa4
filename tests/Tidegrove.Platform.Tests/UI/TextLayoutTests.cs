/*
 * Checks how text is broken into lines of a given width and how a single line is shortened with an
 * ellipsis. Both functions take the measuring as a callback, so the tests use 10 units per
 * character and need no font.
 */
using Tidegrove.Platform.UI;

namespace Tidegrove.Platform.Tests.UI;

public sealed class TextLayoutTests
{
    // Every character is 10 units wide.
    private static List<string> Break(string text, float width)
    {
        var ranges = new List<(int Start, int Length)>();
        // A width of 60 holds six characters. The space at a break belongs to neither line, a word
        // wider than the line is cut, and trailing spaces do not count against the width:
        // "trailing" alone fills 80.
        TextLayout.BreakLines(text, width, static (_, _, length) => length * 10f, ranges);
        return ranges.Select(r => text.Substring(r.Start, r.Length)).ToList();
    }

    [Theory]
    [InlineData("hello world", 1000f, new[] { "hello world" })]
    [InlineData("hello world", 60f, new[] { "hello", "world" })]
    [InlineData("hello big world", 100f, new[] { "hello big", "world" })]
    [InlineData("unbreakable", 40f, new[] { "unbr", "eaka", "ble" })]
    [InlineData("line one\nline two", 1000f, new[] { "line one", "line two" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("服务端列表错误请重新选择", 40f, new[] { "服务端列", "表错误请", "重新选择" })]
    [InlineData("第1区 Tidegrove", 60f, new[] { "第1区", "Tidegr", "ove" })]
    [InlineData("trailing   ", 80f, new[] { "trailing   " })]
    public void LinesBreakAtSpacesAndBetweenChineseCharacters(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Break(text, width));
    }

    [Theory]
    [InlineData("short", 100f, "short")]
    [InlineData("exactly10!", 100f, "exactly10!")]
    [InlineData("one line too long", 100f, "one line …")]
    [InlineData("two\nlines", 100f, "two…")]
    [InlineData("晨潮之岛的第一区服务器", 50f, "晨潮之岛…")]
    [InlineData("abc", 5f, "…")]
    [InlineData("a\U0001F600bcdef", 30f, "a…")]
    public void EllipsizeKeepsOneLineAndCutsWhatDoesNotFitWithAMark(string text, float width, string expected)
    {
        // The mark uses part of the width: nine characters and the mark make 100. The emoji takes
        // two chars, and cutting between them would leave half a character, so only "a" is kept.
        // The mark is returned even when it does not fit itself.
        Assert.Equal(expected, TextLayout.Ellipsize(text, width, static (_, _, length) => length * 10f));
    }

    [Fact]
    public void EllipsizeMeasuresAMegabyteNameOnlyAFewTimes()
    {
        var measured = 0;
        var name = new string('x', 1 << 20);

        var shown = TextLayout.Ellipsize(name, 200f, (_, _, length) => { measured++; return length * 10f; });

        Assert.Equal(new string('x', 19) + "…", shown);
        // Halving a range of 2^20 takes about 20 measurements, so the limit allows a binary search
        // but not a walk through the characters.
        Assert.True(measured < 30, measured + " measurements");
    }
}

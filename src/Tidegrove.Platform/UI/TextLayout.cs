namespace Tidegrove.Platform.UI;

/// <summary>
/// Breaks a text into lines no wider than a limit: at "\n" always, and where a line grows too wide at the last
/// space or beside a Chinese, Japanese or Korean character (which may break anywhere), or inside a word that
/// alone is too wide. Spaces at a break are dropped. The renderer supplies the width of a piece of text.
/// </summary>
public static class TextLayout
{
    /// <summary>Appends the lines of <paramref name="text"/> to <paramref name="lines"/> as (start, length)
    /// ranges into the text.</summary>
    public static void BreakLines(string text, float maxWidth, Func<string, int, int, float> measure, List<(int Start, int Length)> lines)
    {
        var paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            var end = text.IndexOf('\n', paragraphStart);
            if (end < 0)
            {
                end = text.Length;
            }
            BreakParagraph(text, paragraphStart, end, maxWidth, measure, lines);
            paragraphStart = end + 1;
        }
    }

    /// <summary>The mark put where <see cref="Ellipsize"/> cuts a text.</summary>
    public const string EllipsisMark = "…";

    /// <summary>
    /// The first line of <paramref name="text"/> when it is no wider than <paramref name="maxWidth"/>; otherwise its
    /// longest start that fits with <see cref="EllipsisMark"/> after it, followed by the mark (the mark alone when
    /// nothing fits beside it). Texts that say more than they should on one row (a server's name) are shown so.
    /// </summary>
    public static string Ellipsize(string text, float maxWidth, Func<string, int, int, float> measure)
    {
        var newline = text.IndexOf('\n');
        var line = newline < 0 ? text : text[..newline];
        var cut = newline >= 0;
        if (!cut && (float.IsInfinity(maxWidth) || measure(line, 0, line.Length) <= maxWidth))
        {
            return line;
        }
        var candidate = line + EllipsisMark;
        if (measure(candidate, 0, candidate.Length) <= maxWidth)
        {
            return candidate;
        }
        // The longest start that fits beside the mark, by bisection over the start's length.
        int fits = 0, tooWide = line.Length;
        while (tooWide - fits > 1)
        {
            var middle = (fits + tooWide) / 2;
            var start = line[..middle] + EllipsisMark;
            if (measure(start, 0, start.Length) <= maxWidth)
            {
                fits = middle;
            }
            else
            {
                tooWide = middle;
            }
        }
        if (fits > 0 && char.IsHighSurrogate(line[fits - 1]))
        {
            fits--;
        }
        return line[..fits] + EllipsisMark;
    }

    private static void BreakParagraph(string text, int start, int end, float maxWidth, Func<string, int, int, float> measure, List<(int, int)> lines)
    {
        if (start == end || maxWidth <= 0f || float.IsInfinity(maxWidth) || measure(text, start, end - start) <= maxWidth)
        {
            lines.Add((start, end - start));
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            var lastBreak = -1;
            var i = lineStart;
            while (i < end)
            {
                if (i > lineStart && (text[i - 1] == ' ' || IsBreakAnywhere(text[i]) || IsBreakAnywhere(text[i - 1])))
                {
                    lastBreak = i;
                }
                var next = i + (char.IsHighSurrogate(text[i]) && i + 1 < end ? 2 : 1);
                if (i > lineStart && text[i] != ' ' && measure(text, lineStart, next - lineStart) > maxWidth)
                {
                    break;
                }
                i = next;
            }
            if (i >= end)
            {
                lines.Add((lineStart, end - lineStart));
                return;
            }
            var breakAt = lastBreak > lineStart ? lastBreak : i;
            var lineEnd = breakAt;
            while (lineEnd > lineStart && text[lineEnd - 1] == ' ')
            {
                lineEnd--;
            }
            lines.Add((lineStart, lineEnd - lineStart));
            lineStart = breakAt;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private static bool IsBreakAnywhere(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}

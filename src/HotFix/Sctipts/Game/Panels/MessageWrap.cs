using System.Text;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>
/// Breaks a message into lines for a label of a set width, so that the lines are known (the message's back fits
/// them): at spaces and beside Chinese characters, and a long path, which has neither and would be cut in the middle
/// of a name, after a folder separator, so each line ends with a whole folder name.
/// </summary>
public static class MessageWrap
{
    /// <summary><paramref name="text"/> with line breaks where a line would be wider than <paramref name="columns"/>:
    /// before the word or Chinese character that does not fit, or after "/" or "\" in a run without spaces wider
    /// than that (a Chinese character counts two columns, as it is drawn about twice as wide).</summary>
    public static string Wrap(string text, int columns)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new StringBuilder(text.Length + 8);
        var line = 0;
        var start = 0;
        while (start < text.Length)
        {
            var end = start;
            while (end < text.Length && !IsBreak(text[end]))
            {
                end++;
            }
            var word = text.AsSpan(start, end - start);
            line = AppendWord(result, word, line, columns);
            if (end < text.Length)
            {
                if (Width(text[end]) == 2 && line + 2 > columns)
                {
                    result.Append('\n');
                    line = 0;
                }
                result.Append(text[end]);
                line = text[end] == '\n' ? 0 : line + Width(text[end]);
            }
            start = end + 1;
        }
        return result.ToString();
    }

    /// <summary>Columns of the widest line of <paramref name="text"/>.</summary>
    public static int WidestLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var widest = 0;
        foreach (var line in text.Split('\n'))
        {
            widest = Math.Max(widest, SumWidth(line.TrimEnd()));
        }
        return widest;
    }

    private static int AppendWord(StringBuilder result, ReadOnlySpan<char> word, int line, int columns)
    {
        var width = 0;
        foreach (var c in word)
        {
            width += Width(c);
        }
        if (line + width <= columns)
        {
            result.Append(word);
            return line + width;
        }
        // Too long for the line: cut after the last separator that still fits, again and again.
        while (word.Length > 0)
        {
            var fits = 0;
            var cut = -1;
            for (var i = 0; i < word.Length && line + fits + Width(word[i]) <= columns; i++)
            {
                fits += Width(word[i]);
                if (word[i] is '/' or '\\')
                {
                    cut = i + 1;
                }
            }
            if (fits == SumWidth(word))
            {
                result.Append(word);
                return line + fits;
            }
            // A cut right after a leading separator would leave it alone on the line: start a fresh line instead.
            if (cut <= 0 || (cut == 1 && line > 0))
            {
                if (line > 0)
                {
                    // Start the run on a fresh line before cutting it.
                    result.Append('\n');
                    line = 0;
                    continue;
                }
                // No separator fits at all: the label cuts the run itself.
                result.Append(word);
                return SumWidth(word);
            }
            result.Append(word[..cut]).Append('\n');
            word = word[cut..];
            line = 0;
        }
        return line;
    }

    private static int SumWidth(ReadOnlySpan<char> word)
    {
        var width = 0;
        foreach (var c in word)
        {
            width += Width(c);
        }
        return width;
    }

    private static bool IsBreak(char c) => c is ' ' or '\n' || Width(c) == 2;

    private static int Width(char c) => c >= '\u2E80' ? 2 : 1;
}

using System.Globalization;

namespace Tidegrove.ImageCheck;

/// <summary>
/// The rectangles the comparison leaves out, per stage: a text file of lines "STAGE X Y WIDTH HEIGHT" in screenshot
/// pixels from the top left, "*" for every stage; "#" starts a comment. Each rectangle is there because what it
/// covers changes from run to run by nature (the frame-rate overlay, a download's progress part-way).
/// </summary>
public sealed class Mask
{
    private readonly List<(string Stage, int X, int Y, int Width, int Height)> m_Rectangles = [];

    public static Mask Read(string path)
    {
        var mask = new Mask();
        if (!File.Exists(path))
        {
            return mask;
        }
        var number = 0;
        foreach (var raw in File.ReadLines(path))
        {
            number++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var values = new int[4];
            if (words.Length != 5 || !words.Skip(1).Select((w, i) => int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out values[i])).All(ok => ok))
            {
                throw new FormatException($"{path}:{number}: expected \"STAGE X Y WIDTH HEIGHT\"");
            }
            mask.m_Rectangles.Add((words[0], values[0], values[1], values[2], values[3]));
        }
        return mask;
    }

    /// <summary>True when pixel (<paramref name="x"/>, <paramref name="y"/>) of stage <paramref name="stage"/> is left out.</summary>
    public bool Covers(string stage, int x, int y)
    {
        foreach (var (name, left, top, width, height) in m_Rectangles)
        {
            if ((name == "*" || name == stage) && x >= left && x < left + width && y >= top && y < top + height)
            {
                return true;
            }
        }
        return false;
    }
}

using System.Globalization;

namespace Tidegrove.ImageCheck;

/// <summary>
/// The rectangles the comparison leaves out, per stage: a text file of lines "WHERE X Y WIDTH HEIGHT" in screenshot
/// pixels from the top left, where WHERE is "RUN/STAGE", "*" standing for every run or every stage ("first/*",
/// "*/downloading"); "#" starts a comment. Each rectangle is there because what it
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
            if (words.Length != 5 || words[0].Split('/').Length != 2 || !words.Skip(1).Select((w, i) => int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out values[i])).All(ok => ok))
            {
                throw new FormatException($"{path}:{number}: expected \"RUN/STAGE X Y WIDTH HEIGHT\"");
            }
            mask.m_Rectangles.Add((words[0], values[0], values[1], values[2], values[3]));
        }
        return mask;
    }

    /// <summary>True when pixel (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="stage"/> ("RUN/STAGE")
    /// is left out.</summary>
    public bool Covers(string stage, int x, int y)
    {
        foreach (var (where, left, top, width, height) in m_Rectangles)
        {
            if (x >= left && x < left + width && y >= top && y < top + height && Applies(where, stage))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Applies(string where, string stage)
    {
        var (run, name) = (where.Split('/')[0], where.Split('/')[1]);
        var (stageRun, stageName) = (stage.Split('/')[0], stage.Split('/')[1]);
        return (run == "*" || run == stageRun) && (name == "*" || name == stageName);
    }
}

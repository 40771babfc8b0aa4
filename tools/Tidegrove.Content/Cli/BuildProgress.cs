using System.Diagnostics;

namespace Tidegrove.Content.Cli;

/// <summary>Progress of a long step, printed as "title [done/total] item" at most a few times a second and
/// always for the last item, so long builds show they are moving without flooding the output.</summary>
public sealed class BuildProgress(TextWriter output, string title, int total)
{
    private static readonly TimeSpan s_Interval = TimeSpan.FromMilliseconds(250);
    private readonly Stopwatch m_SinceLast = Stopwatch.StartNew();
    private int m_Done;
    private bool m_Printed;

    /// <summary>Counts one item as done.</summary>
    public void Step(string item)
    {
        m_Done++;
        if (m_Done == total || !m_Printed || m_SinceLast.Elapsed >= s_Interval)
        {
            output.WriteLine(title + " [" + m_Done + "/" + total + "] " + item);
            m_SinceLast.Restart();
            m_Printed = true;
        }
    }
}

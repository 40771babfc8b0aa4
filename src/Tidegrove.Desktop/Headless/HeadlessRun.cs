using Tidegrove.Desktop.Autoplay;
using Tidegrove.Platform.Core;
using Tidegrove.Shell;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Desktop.Headless;

/// <summary>
/// Plays the update panel without a window, making the scripted window run's decisions: enter with the server the
/// panel shows (the recommended one), confirm the download when asked, and stop once the scripts have started. A
/// failing prompt, or no progress for <see cref="StallSeconds"/> (a copy or download under way counts as progress), ends the run as failed with the reason on the
/// standard error. Main thread only.
/// </summary>
internal sealed class HeadlessRun(GameStart start)
{
    /// <summary>Seconds without a step forward before the run gives up.</summary>
    public const double StallSeconds = 90;

    private readonly PanelProbe m_Probe = new(start);
    private bool m_Entered;
    private bool m_Confirmed;
    private double m_SteppedAt = GameTime.RealtimeSinceStartupAsDouble;

    /// <summary>0 once the scripts have started, 1 when the run failed, null while it goes on.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>Injects this frame's input and moves the run on.</summary>
    public void BeforeFrame()
    {
        m_Probe.ReleasePending();
        if (start.m_HotFixPanel is null)
        {
            CheckStall("the update panel did not open");
            return;
        }
        if (m_Probe.ScriptsStarted())
        {
            Console.WriteLine("headless: the scripts have started");
            ExitCode = 0;
            return;
        }
        if (m_Probe.FailingPrompt() is { } prompt)
        {
            Fail($"the panel shows the prompt \"{prompt}\"");
            return;
        }
        if (!m_Entered && m_Probe.PanelShowsServer())
        {
            Step("enter with " + m_Probe.Panel.NickUIText?.Content, m_Probe.Click(m_Probe.Panel.m_BtnAffirm));
            m_Entered = true;
        }
        else if (m_Entered && !m_Confirmed && m_Probe.DownloadAsked())
        {
            Step("confirm the download", m_Probe.Click(m_Probe.Panel.m_HintConfirm));
            m_Confirmed = true;
        }
        else
        {
            CheckStall(m_Entered ? "the update did not finish" : "the panel never showed a server");
        }
    }

    private void Step(string what, bool clicked)
    {
        if (!clicked)
        {
            Fail("nothing to click to " + what);
            return;
        }
        Console.WriteLine("headless: " + what);
        m_SteppedAt = GameTime.RealtimeSinceStartupAsDouble;
    }

    private void CheckStall(string why)
    {
        if (HotPatchManager.Instance is { StartDownload: true } or { StartUnPack: true })
        {
            // A long copy or download is progress; its own watchdog ends a stalled transfer.
            m_SteppedAt = GameTime.RealtimeSinceStartupAsDouble;
        }
        if (GameTime.RealtimeSinceStartupAsDouble - m_SteppedAt > StallSeconds)
        {
            Fail($"{why} within {StallSeconds} s");
        }
    }

    private void Fail(string why)
    {
        Console.Error.WriteLine("headless: failed: " + why);
        ExitCode = 1;
    }
}

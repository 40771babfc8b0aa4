/*
 * Runs the launcher as a child of xvfb-run and gathers its standard output and error in one
 * buffer. Start launches the process and begins reading; a test can then poll with WaitFor, send a
 * signal, or wait for the end and read the exit code and output. The reader callbacks and the
 * Output getter share the buffer under one lock. Disposing ends whatever still runs, so a test
 * that fails halfway leaves no processes behind.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tidegrove.DevLauncher.Tests;

/// <summary>The development launcher under "xvfb-run -a" with its output collected; signals go to the program
/// itself, not to the wrapper.</summary>
internal sealed class WindowRun : IDisposable
{
    private readonly Process m_Wrapper;
    /// <summary>
    /// Also the lock object: the two stream readers append from other threads while a test may be
    /// reading.
    /// </summary>
    private readonly System.Text.StringBuilder m_Output = new();

    private WindowRun(Process wrapper)
    {
        m_Wrapper = wrapper;
    }

    public bool HasExited => m_Wrapper.HasExited;

    /// <summary>The exit status of the wrapper, which is the program's.</summary>
    public int ExitCode => m_Wrapper.ExitCode;

    /// <summary>Polls <paramref name="condition"/> until it holds; false when <paramref name="cap"/> passed first.</summary>
    public static bool WaitFor(Func<bool> condition, TimeSpan cap)
    {
        // The condition is checked before the time, so one that already holds succeeds even with a
        // zero cap. The wait can overrun the cap by about one 50 ms sleep plus the time the
        // condition itself takes.
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed > cap)
            {
                return false;
            }
            Thread.Sleep(50);
        }
        return true;
    }

    public string Output
    {
        get
        {
            lock (m_Output)
            {
                return m_Output.ToString();
            }
        }
    }

    public static WindowRun Start(string serverList, string data, string shots, params string[] more)
    {
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The screen setting after "-s" is one argument with spaces in it, which is why the list
        // goes into ArgumentList and not into a single command string.
        string[] arguments =
        [
            "-a", "-s", "-screen 0 1920x1080x24", "dotnet", typeof(Program).Assembly.Location,
            "--server-list", serverList, "--data", data, "--autoplay", shots, .. more,
        ];
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        var run = new WindowRun(Process.Start(start)!);
        // Handlers are attached before reading begins so that no line is lost. Both pipes have to
        // be drained, or the child would block once one fills up.
        run.m_Wrapper.OutputDataReceived += (_, e) => run.Append(e.Data);
        run.m_Wrapper.ErrorDataReceived += (_, e) => run.Append(e.Data);
        run.m_Wrapper.BeginOutputReadLine();
        run.m_Wrapper.BeginErrorReadLine();
        return run;
    }

    /// <summary>Sends <paramref name="signal"/> ("TERM", "KILL") to the program below the wrapper.</summary>
    public void Signal(string signal)
    {
        var program = ProgramProcess() ?? throw new InvalidOperationException("the program is not running\n" + Output);
        using var kill = Process.Start("kill", ["-" + signal, program.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public bool WaitForExit(TimeSpan cap)
    {
        if (!m_Wrapper.WaitForExit(cap))
        {
            return false;
        }
        // The wait with a cap can return while output lines are still on their way. This second
        // wait also lasts until both streams have ended, so Output is complete afterwards.
        m_Wrapper.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!m_Wrapper.HasExited)
        {
            // Killing the wrapper alone would leave its display server and the launcher running.
            m_Wrapper.Kill(entireProcessTree: true);
            m_Wrapper.WaitForExit();
        }
        m_Wrapper.Dispose();
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
        {
            return;
        }
        lock (m_Output)
        {
            m_Output.AppendLine(line);
        }
    }

    /// <summary>The id of the "dotnet" process the wrapper started (a descendant of it), or null.</summary>
    private int? ProgramProcess()
    {
        // Walks breadth first from the wrapper through /proc. Children are listed per thread, so
        // each task folder is read. A child whose command line contains the launcher's assembly
        // path is the program; the wrapper's own command line has that path too, but the starting
        // process is not tested.
        var pending = new Queue<int>([m_Wrapper.Id]);
        while (pending.TryDequeue(out var id))
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{id}/task"))
            {
                var children = File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries);
                foreach (var child in children.Select(c => int.Parse(c, CultureInfo.InvariantCulture)))
                {
                    if (File.ReadAllText($"/proc/{child}/cmdline").Contains(typeof(Program).Assembly.Location, StringComparison.Ordinal))
                    {
                        return child;
                    }
                    pending.Enqueue(child);
                }
            }
        }
        return null;
    }
}

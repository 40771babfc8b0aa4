using System.Diagnostics;
using System.Globalization;
using Tidegrove.Platform.Prefs;
using Tidegrove.Servers.Game;
using Tidegrove.Servers.Patches;
using Tidegrove.Servers.ServerList;
using Tidegrove.Shell;

namespace Tidegrove.DevLauncher.Tests;

/// <summary>
/// The window program as a child process under its own virtual display, playing the update panel by itself against
/// servers of this test on 127.0.0.1: how it ends when it is told to (SIGTERM) and when it is killed (SIGKILL).
/// </summary>
public sealed class QuitPathTests : IAsyncLifetime, IDisposable
{
    private static readonly TimeSpan s_Cap = TimeSpan.FromSeconds(120);

    private readonly string m_Work = Directory.CreateTempSubdirectory("tidegrove-quit-").FullName;
    private readonly GameWebSocketServer m_Game = new();
    private PatchServer? m_Patches;
    private ServerListServer? m_List;

    private string DataFolder => Path.Combine(m_Work, "data");

    private string TodaysLog => Path.Combine(DataFolder, "LogFile", string.Format(CultureInfo.InvariantCulture, "Log{0:_yyyy_MM_dd}.txt", DateTime.Now));

    public async Task InitializeAsync()
    {
        ShellSettings.Current = ShellSettings.Load(AppContext.BaseDirectory, new Dictionary<string, string>(), []);
        var repository = SampleContent.FindRepository(AppContext.BaseDirectory)!;
        var content = SampleContent.ForRepository(repository).Ensure(TextWriter.Null);
        await m_Game.StartAsync();
        m_Patches = new PatchServer(content.PatchRoot);
        await m_Patches.StartAsync();
        m_List = new ServerListServer(SampleServerList.Document(m_Patches.Url, m_Game.Url));
        await m_List.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await m_Game.DisposeAsync();
        await m_Patches!.DisposeAsync();
        await m_List!.DisposeAsync();
    }

    public void Dispose() => Directory.Delete(m_Work, recursive: true);

    [Fact]
    public void SigtermWhileTheScriptsRunTakesTheQuitPath()
    {
        using var run = WindowRun.Start(m_List!.ListUrl, DataFolder, Path.Combine(m_Work, "shots"));
        Assert.True(WaitFor(() => m_Game.SessionsOpened > 0 || run.HasExited), "the scripts never connected to the game server\n" + run.Output);

        run.Signal("TERM");

        Assert.True(run.WaitForExit(s_Cap), "the program did not end after SIGTERM\n" + run.Output);
        Assert.DoesNotContain("autoplay: the scripts have started", run.Output);
        Assert.True(WaitFor(() => m_Game.ClosesReceived.Count > 0), "the game server heard no close\n" + run.Output);
        Assert.Equal((1000, "Bye!"), m_Game.ClosesReceived[0]);
        Assert.Contains("System Shutdown at ", File.ReadAllText(TodaysLog));
    }

    [Fact]
    public void AKillAfterPickingAServerKeepsTheChoiceAndTheLogUpToASecondBefore()
    {
        using (var run = WindowRun.Start(m_List!.ListUrl, DataFolder, Path.Combine(m_Work, "first")))
        {
            Assert.True(WaitFor(() => run.Output.Contains("autoplay: server-confirmed", StringComparison.Ordinal) || run.HasExited), run.Output);
            Thread.Sleep(TimeSpan.FromSeconds(1.5));
            run.Signal("KILL");
            Assert.True(run.WaitForExit(s_Cap));
        }
        var log = File.ReadAllText(TodaysLog);
        Assert.Contains("[Debug] ### 打开服务端列表 ", log);
        Assert.DoesNotContain("System Shutdown at ", log);
        Preferences.Load(Path.Combine(DataFolder, Preferences.FileName));
        Assert.Equal("tidegrove-2", Preferences.GetString(GameStart.Key_Server));

        using var again = WindowRun.Start(m_List.ListUrl, DataFolder, Path.Combine(m_Work, "second"));
        Assert.True(WaitFor(() => again.Output.Contains("autoplay: panel: ", StringComparison.Ordinal) || again.HasExited), again.Output);
        again.Signal("TERM");
        Assert.True(again.WaitForExit(s_Cap));
        Assert.Contains("autoplay: panel: the server shown is tidegrove-2", again.Output);
    }

    private static bool WaitFor(Func<bool> condition)
    {
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed > s_Cap)
            {
                return false;
            }
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>The development launcher under "xvfb-run -a" with its output collected; signals go to the program
    /// itself, not to the wrapper.</summary>
    private sealed class WindowRun : IDisposable
    {
        private readonly Process m_Wrapper;
        private readonly System.Text.StringBuilder m_Output = new();

        private WindowRun(Process wrapper)
        {
            m_Wrapper = wrapper;
        }

        public bool HasExited => m_Wrapper.HasExited;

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

        public static WindowRun Start(string serverList, string data, string shots)
        {
            var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in new[]
            {
                "-a", "-s", "-screen 0 1920x1080x24", "dotnet", typeof(Program).Assembly.Location,
                "--server-list", serverList, "--data", data, "--autoplay", shots,
            })
            {
                start.ArgumentList.Add(argument);
            }
            var run = new WindowRun(Process.Start(start)!);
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
            m_Wrapper.WaitForExit();
            return true;
        }

        public void Dispose()
        {
            if (!m_Wrapper.HasExited)
            {
                m_Wrapper.Kill(entireProcessTree: true);
                m_Wrapper.WaitForExit();
            }
            m_Wrapper.Dispose();
        }

        private void Append(string? line)
        {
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
}

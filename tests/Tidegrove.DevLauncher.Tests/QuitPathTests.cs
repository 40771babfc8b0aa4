/*
 * Starts the window program as a child process, waits for a marker in its output or at the game
 * server, sends it a signal, and then checks what is left behind. The evidence is the exit, the
 * close frame the game server received, the day's log and the stored preferences. Sample content
 * and servers are prepared before each test and live in the test process, so they outlast the
 * child. The child's data folder is kept between two runs in one test to show what survives a
 * kill.
 */
using System.Diagnostics;
using System.Globalization;
using Tidegrove.Platform.Prefs;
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
    private EmbeddedServers? m_Servers;

    private string DataFolder => Path.Combine(m_Work, "data");

    /// <summary>
    /// Built again at each read from the current local date, under the folder handed to the child
    /// process.
    /// </summary>
    private string TodaysLog => Path.Combine(DataFolder, "LogFile", string.Format(CultureInfo.InvariantCulture, "Log{0:_yyyy_MM_dd}.txt", DateTime.Now));

    public async Task InitializeAsync()
    {
        // The settings are loaded first because building the sample content depends on the bundle
        // cipher settings in them.
        ShellSettings.Current = ShellSettings.Load(AppContext.BaseDirectory, new Dictionary<string, string>(), []);
        var repository = SampleContent.FindRepository(AppContext.BaseDirectory)!;
        var content = SampleContent.ForRepository(repository).Ensure(TextWriter.Null);
        m_Servers = await EmbeddedServers.StartAsync(content.PatchRoot);
    }

    public async Task DisposeAsync() => await m_Servers!.DisposeAsync();

    public void Dispose() => Directory.Delete(m_Work, recursive: true);

    [Fact]
    public void SigtermWhileTheScriptsRunTakesTheQuitPath()
    {
        using var run = WindowRun.Start(m_Servers!.List.ListUrl, DataFolder, Path.Combine(m_Work, "shots"));
        // An exit also ends the wait, so a program that dies early does not use up the full 120
        // seconds; the asserts below then judge the run.
        Assert.True(WaitFor(() => m_Servers!.Game.SessionsOpened > 0 || run.HasExited), "the scripts never connected to the game server\n" + run.Output);

        run.Signal("TERM");

        Assert.True(run.WaitForExit(s_Cap), "the program did not end after SIGTERM\n" + run.Output);
        // The signal has to land after the scripts connected but before autoplay reported them as
        // started, that is, in the middle of their start.
        Assert.DoesNotContain("autoplay: the scripts have started", run.Output);
        // The close is recorded on the server's side and may arrive slightly after the process has
        // ended, so it is waited for. 1000 is the websocket code for a normal closure.
        Assert.True(WaitFor(() => m_Servers!.Game.ClosesReceived.Count > 0), "the game server heard no close\n" + run.Output);
        Assert.Equal((1000, "Bye!"), m_Servers!.Game.ClosesReceived[0]);
        Assert.Contains("System Shutdown at ", File.ReadAllText(TodaysLog));
    }

    [Fact]
    public void AKillAfterPickingAServerKeepsTheChoiceAndTheLogUpToASecondBefore()
    {
        using (var run = WindowRun.Start(m_Servers!.List.ListUrl, DataFolder, Path.Combine(m_Work, "first")))
        {
            Assert.True(WaitFor(() => run.Output.Contains("autoplay: server-confirmed", StringComparison.Ordinal) || run.HasExited), run.Output);
            // Waits longer than the one second that may be lost, so the choice and the log lines
            // should be on disk by the time of the kill.
            Thread.Sleep(TimeSpan.FromSeconds(1.5));
            run.Signal("KILL");
            Assert.True(run.WaitForExit(s_Cap));
        }
        var log = File.ReadAllText(TodaysLog);
        Assert.Contains("[Debug] ### 打开服务端列表 ", log);
        // SIGKILL cannot be handled by the process, so the shutdown line must be missing; this
        // shows that the log was written before the end and not by the quit path.
        Assert.DoesNotContain("System Shutdown at ", log);
        Preferences.Load(Path.Combine(DataFolder, Preferences.FileName));
        Assert.Equal("tidegrove-2", Preferences.GetString(GameStart.Key_Server));

        // The second run uses the same data folder and only a new shots folder, so the server it
        // shows can come from the stored choice.
        using var again = WindowRun.Start(m_Servers.List.ListUrl, DataFolder, Path.Combine(m_Work, "second"));
        Assert.True(WaitFor(() => again.Output.Contains("autoplay: panel: ", StringComparison.Ordinal) || again.HasExited), again.Output);
        again.Signal("TERM");
        Assert.True(again.WaitForExit(s_Cap));
        Assert.Contains("autoplay: panel: the server shown is tidegrove-2", again.Output);
    }

    private static bool WaitFor(Func<bool> condition) => WindowRun.WaitFor(condition, s_Cap);
}

using Tidegrove.Servers.ServerList;
using Tidegrove.Shell;
using Tidegrove.Shell.Json;

namespace Tidegrove.DevLauncher.Tests;

/// <summary>The window's autoplay against a server list that gives it no other open server to switch to.</summary>
public sealed class AutoplayListTests : IDisposable
{
    private readonly string m_Work = Directory.CreateTempSubdirectory("tidegrove-autoplay-").FullName;

    public void Dispose() => Directory.Delete(m_Work, recursive: true);

    [Fact]
    public async Task WithOneOpenServerThePickerIsSkippedAndTheScriptsStillStart()
    {
        ShellSettings.Current = ShellSettings.Load(AppContext.BaseDirectory, new Dictionary<string, string>(), []);
        var content = SampleContent.ForRepository(SampleContent.FindRepository(AppContext.BaseDirectory)!).Ensure(TextWriter.Null);
        await using var servers = await EmbeddedServers.StartAsync(content.PatchRoot);
        var list = SampleServerList.Create(servers.Patches.Url, servers.Game.Url);
        // The first server open, the other two under maintenance.
        list.arr = [list.arr[0], .. list.arr[1..].Select(s => { s.Offline = 1; return s; })];
        await using var onlyOne = new ServerListServer(JsonMapper.ToJson(list));
        await onlyOne.StartAsync();

        // The update path only: this list's game server only acknowledges, it keeps no islands.
        using var run = WindowRun.Start(onlyOne.ListUrl, Path.Combine(m_Work, "data"), Path.Combine(m_Work, "shots"), "--update-only");

        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(120)), run.Output);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("autoplay: picker: skipped, the server list has no other open server to switch to", run.Output);
        Assert.Contains("autoplay: the scripts have started", run.Output);
    }
}

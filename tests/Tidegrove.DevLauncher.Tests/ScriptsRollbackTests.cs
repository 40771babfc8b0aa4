using System.Globalization;
using System.Security.Cryptography;
using Tidegrove.Content.Patches;
using Tidegrove.Shell;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.HotUpdate;
using ContentTool = Tidegrove.Content.Program;

namespace Tidegrove.DevLauncher.Tests;

/// <summary>
/// The window program against a patch server that turns hostile after the sample's newest patch set ran: it serves a set carrying the
/// shipped (older) edition of the scripts, which the panel refuses with its prompt, and then a set with a newer
/// edition, which runs. Three window runs over one data folder; about a minute, most of it the window runs.
/// </summary>
public sealed class ScriptsRollbackTests : IAsyncLifetime, IDisposable
{
    private static readonly TimeSpan s_Cap = TimeSpan.FromSeconds(150);

    private readonly string m_Work = Directory.CreateTempSubdirectory("tidegrove-rollback-").FullName;
    private EmbeddedServers? m_Servers;
    private SampleContentResult? m_Content;

    private string PatchRoot => Path.Combine(m_Work, "patches");

    public async Task InitializeAsync()
    {
        ShellSettings.Current = ShellSettings.Load(AppContext.BaseDirectory, new Dictionary<string, string>(), []);
        m_Content = SampleContent.ForRepository(SampleContent.FindRepository(AppContext.BaseDirectory)!).Ensure(TextWriter.Null);
        CopyFolder(m_Content.PatchRoot, PatchRoot);
        m_Servers = await EmbeddedServers.StartAsync(PatchRoot);
    }

    public async Task DisposeAsync() => await m_Servers!.DisposeAsync();

    public void Dispose() => Directory.Delete(m_Work, recursive: true);

    [Fact]
    public void OlderScriptsAreRefusedWithThePromptAfterNewerOnesRanAndANewerSetIsTaken()
    {
        Assert.Equal(0, Play(SampleContent.HotFixEdition, out var first));
        Assert.Contains("autoplay: the scripts have started", first);

        Publish(SampleContent.PatchSet + 1, Path.Combine(m_Content!.ShippedFolder, SampleContent.HotFixBundle));
        Assert.NotEqual(0, Play("rolled-back", out var refused));
        Assert.Contains($"it is edition {SampleContent.ShippedScriptsEdition}, older than edition {SampleContent.PatchScriptsEdition}", refused);
        Assert.Contains($"the panel shows the prompt \"{ShellTexts.Get(ShellTexts.English, ShellTexts.ScriptsRefused)}\"", refused);
        Assert.Single(Directory.GetFiles(Path.Combine(m_Work, "shots", "rolled-back"), "*failed-*.png"));

        Publish(SampleContent.PatchSet + 2, BuildNewerScripts());
        Assert.Equal(0, Play("newer", out var taken));
        Assert.Contains("autoplay: the scripts have started", taken);
    }

    /// <summary>One autoplay run of the window over the test's data folder, up to the started scripts; its exit
    /// status and output.</summary>
    private int Play(string name, out string output)
    {
        using var run = WindowRun.Start(m_Servers!.List.ListUrl, Path.Combine(m_Work, "data"), Path.Combine(m_Work, "shots", name), "--language", "en", "--update-only");
        Assert.True(run.WaitForExit(s_Cap), "the " + name + " run did not end\n" + run.Output);
        output = run.Output;
        return run.ExitCode;
    }

    /// <summary>Publishes <paramref name="hotfixBundle"/> alone as patch set <paramref name="set"/> of the sample's
    /// version, by hand, as a patch server that does not use the content tool could.</summary>
    private void Publish(int set, string hotfixBundle)
    {
        var url = $"/Tidegrove/Patches/{SampleContent.Version}/{set.ToString(CultureInfo.InvariantCulture)}/{SampleContent.HotFixBundle}";
        var target = Path.Combine(PatchRoot, url.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(hotfixBundle, target, overwrite: true);
        var manifestPath = Path.Combine(PatchRoot, ManifestFile.RelativePath);
        var manifest = ManifestFile.Load(manifestPath);
        var version = manifest.GameVersion!.Single(v => v.Version == SampleContent.Version);
        version.Pathces = [.. version.Pathces!, new Pathces
        {
            Version = set,
            Des = "scripts only",
            Files = [new Patch
            {
                Name = SampleContent.HotFixBundle,
                Url = url,
                Platform = "Android",
                Md5 = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(target))),
                Size = new FileInfo(target).Length / 1024f,
            }],
        }];
        ManifestFile.Save(manifestPath, manifest);
    }

    /// <summary>The scripts' bundle of the newest patch set's content built again with an edition above the set's.</summary>
    private string BuildNewerScripts()
    {
        var build = m_Content!.NewestSetBuild;
        var output = Path.Combine(m_Work, "newer-build");
        var errors = new StringWriter();
        var code = ContentTool.Run(
        [
            "build", "--content", Path.Combine(build, "content"), "--out", output, "--version", SampleContent.Version, "--hotfix",
            "--hotfix-dll", Path.Combine(build, "hotfix", "HotFixdll.bytes"),
            "--hotfix-edition", (SampleContent.PatchScriptsEdition + 1).ToString(CultureInfo.InvariantCulture),
        ], TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        return Path.Combine(output, "shipped", SampleContent.HotFixBundle);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

/*
 * Plays an update from end to end with content built by the real content tool. The constructor
 * builds an "app" and a "next" version, makes the patch root from the second and installs the
 * first as shipped files and built-in records. RunUpdate then follows the order of a start: main
 * files, unpacking, version check, download. Both facts run that same sequence and differ only in
 * the server that hosts the root.
 */
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Resources;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>
/// The whole update, from the content tool's output: the app ships one build, the patch root holds a later one, and
/// the shell copies its shipped bundles, checks the version and downloads what changed. Run against our patch server
/// and against nginx, to show the patch root is plain static hosting.
/// </summary>
public sealed class StaticHostingTests : HotUpdateFixture
{
    private readonly string m_Work;

    public StaticHostingTests()
    {
        m_Work = Path.Combine(TestRoot, "content");
        // Between the two builds a.ab, language.ab and assetbundleconfig are identical, b.ab
        // changes and c.ab is new, so the update must plan just b.ab and c.ab.
        Build("app", ("assetbundleconfig", Bytes(700, 1)), ("language.ab", Bytes(3000, 2)), ("a.ab", Bytes(9000, 3)), ("b.ab", Bytes(5000, 4)));
        Build("next", ("assetbundleconfig", Bytes(700, 1)), ("language.ab", Bytes(3000, 2)), ("a.ab", Bytes(9000, 3)), ("b.ab", Bytes(6000, 5)), ("c.ab", Bytes(20000, 6)));
        Tool("patch", "--files", Path.Combine(m_Work, "next-out", "shipped"), "--out", Path.Combine(m_Work, "root"), "--version", "1.0.0", "--set", "1");
        foreach (var file in Directory.GetFiles(Path.Combine(m_Work, "app-out", "shipped")))
        {
            // The app's own build goes to the shipped folder; the later build is reachable only
            // through the patch root.
            File.Copy(file, Path.Combine(ShippedPath, Path.GetFileName(file)));
        }
        // The packed version and MD5 list come from the app build too. They are registered here,
        // before RunUpdate calls Init, which reads the packed list.
        foreach (var name in new[] { "Version", "ABMD5" })
        {
            BuiltinResources.Register(name, new TextAsset(name, File.ReadAllBytes(Path.Combine(m_Work, "app-out", "builtin", name))));
        }
    }

    private void Build(string name, params (string Name, byte[] Bytes)[] files)
    {
        var content = Path.Combine(m_Work, name, "shipped");
        Directory.CreateDirectory(content);
        foreach (var (file, bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(content, file), bytes);
        }
        Tool("build", "--content", Path.Combine(m_Work, name), "--out", Path.Combine(m_Work, name + "-out"), "--version", "1.0.0");
    }

    private static void Tool(params string[] args)
    {
        var error = new StringWriter();
        // The tool runs in process, and its error text becomes the assertion message when the exit
        // code is not 0.
        Assert.True(Tidegrove.Content.Program.Run(args, TextWriter.Null, error) == 0, error.ToString());
    }

    [Fact]
    public async Task UpdateFromOurPatchServer()
    {
        await using var server = new Tidegrove.Servers.Patches.PatchServer(Path.Combine(m_Work, "root"));
        await server.StartAsync();

        RunUpdate(server.Url);
    }

    [NginxFact]
    public void UpdateFromNginx()
    {
        using var nginx = NginxServer.Start(Path.Combine(m_Work, "root"));

        RunUpdate(nginx.Url);
    }

    private void RunUpdate(string url)
    {
        Manager.Init(Host);
        Manager.SetServerURL(url);
        var unzipped = false;
        // The two main files are copied first, in a routine that needs frames to finish; hence the
        // pump.
        Host.StartRoutine(Manager.HotUnzip(() => unzipped = true));
        Pump(() => unzipped);
        Assert.True(Manager.ComputeUnPackFile());
        var unpacked = false;
        Manager.StartUnackFile(() => unpacked = true);
        Pump(() => unpacked);
        // A second comparison finds the unpacked copies equal to the packed list, so nothing is
        // left to copy.
        Assert.False(Manager.ComputeUnPackFile());

        // Nullable, so that "no answer yet" differs from an answer of false while pumping.
        bool? hot = null;
        Manager.CheckVersion(answer => hot = answer);
        Pump(() => hot is not null);
        Assert.True(hot);
        Assert.Equal(["b.ab", "c.ab"], Manager.DownLoadList.Select(p => p.Name));

        var outcome = Download();

        Assert.Equal((1, 1), (outcome.Callbacks, outcome.LoadOvers));
        Assert.Empty(outcome.ItemErrors);
        Assert.Equal(Bytes(6000, 5), File.ReadAllBytes(Manager.ComputeABPath("b.ab")));
        Assert.Equal(Bytes(20000, 6), File.ReadAllBytes(Manager.ComputeABPath("c.ab")));
        // An empty path means there is no downloaded copy. The unchanged a.ab stays where
        // unpacking put it, in the origin folder.
        Assert.Equal("", Manager.ComputeABPath("a.ab"));
        Assert.Equal(Bytes(9000, 3), File.ReadAllBytes(Path.Combine(OriginPath, "a.ab")));
        // The test's own content folder also lies outside the data folder, so files below it are
        // exempt.
        Assert.DoesNotContain(FilesOutsideDataFolder(), f => !f.StartsWith(m_Work + "/", StringComparison.Ordinal));
    }
}

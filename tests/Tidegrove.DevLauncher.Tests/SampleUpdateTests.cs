/*
 * Plays the shell's update from version check to loaded scripts against embedded servers that
 * serve the built sample. Each test sets ShellSettings.Current, builds the content, stores its
 * public key in those settings and starts the servers; only then does it start an engine. Update
 * runs the version check and fills the manager's download list, the download follows, and
 * AssertScripts loads the result. A second engine on the same data folder stands for the player's
 * next start. Routines advance only while the engine is stepped, so each wait goes through
 * StepUntil.
 */
using System.Net.Http;
using System.Reflection;
using Tidegrove.Content.Patches;
using Tidegrove.Desktop.Launch;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Resource;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.DevLauncher.Tests;

/// <summary>
/// The shell's own update, headless, against what the program serves: the sample content as shipped, the embedded
/// servers, the served list's patch URL. The newest patch set must download, pass the shell's MD5 checks, and carry
/// the newest edition of the scripts signed for the key the program hands the shell, both for a player on the
/// shipped build and for one who took patch set 1 before set 2 was published.
/// </summary>
public sealed class SampleUpdateTests : IDisposable
{
    /// <summary>
    /// Upper limit for each wait, so that a stuck check or download fails with its own message and
    /// does not hang the run.
    /// </summary>
    private static readonly TimeSpan s_Cap = TimeSpan.FromSeconds(60);
    /// <summary>One data folder for every test here, emptied before each: the shell's hot-update manager is created
    /// once per process and keeps the data folder it was created with.</summary>
    private static readonly string s_Data = Directory.CreateTempSubdirectory("launcher-update-").FullName;

    private readonly string m_Data = s_Data;

    public SampleUpdateTests()
    {
        // The folder exists for the first test, but Dispose has deleted it before the next one. It
        // has to come back empty at the same path, as the manager keeps using that path.
        if (Directory.Exists(m_Data))
        {
            Directory.Delete(m_Data, recursive: true);
        }
        Directory.CreateDirectory(m_Data);
    }

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    /// <summary>
    /// An empty component: the update needs an object in the scene on which its routines can run.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public async Task TheServedPatchSetDownloadsAndCarriesTheSignedPatchScriptsThenNothingIsLeftToDownload()
    {
        // Loading replaces the whole settings object, so it has to come before the build, which
        // encrypts with these settings, and before the public key is set on them.
        ShellSettings.Current = ShellSettings.Load(AppContext.BaseDirectory, new Dictionary<string, string>(), []);
        var repository = SampleContent.FindRepository(AppContext.BaseDirectory)!;
        var content = SampleContent.ForRepository(repository).Ensure(TextWriter.Null);
        ShellSettings.Current.HotFixPublicKey = content.HotFixPublicKey;
        // Serves the patch folder until the test ends, so both engines below talk to the same
        // servers.
        await using var servers = await EmbeddedServers.StartAsync(content.PatchRoot);
        using var http = new HttpClient();
        var list = GameStart.SetverArrayDispose.Parse(await http.GetStringAsync(servers.ServerListUrl));

        using (var engine = StartEngine(content))
        {
            var (manager, needed, host) = Update(engine, list);
            Assert.True(needed);
            // A player on the shipped build has no patch yet, so the list must name the complete
            // newest set.
            Assert.Equal(content.PatchFiles, manager.DownLoadList.Select(p => p.Name).Order(StringComparer.Ordinal));
            var done = false;
            host.StartRoutine(manager.StartDownLoadAB(() => done = true));
            Assert.True(engine.StepUntil(() => done, s_Cap, 0.02f), "the download did not finish");
            Assert.Equal(0, manager.TryDownCount);
            Assert.All(content.PatchFiles, name => Assert.True(File.Exists(ContentFolders.DownLoadFile(name)), name));

            AssertScripts(SampleContent.HotFixEdition, labelsGuildHallNew: true);
            engine.Quit();
        }

        // A restart on the same data folder: the files from the first run are still there and
        // match the manifest, so the check must answer no with an empty list.
        using (var engine = StartEngine(content))
        {
            var (manager, needed, _) = Update(engine, list);
            Assert.False(needed);
            Assert.Empty(manager.DownLoadList);
            engine.Quit();
        }
    }

    [Fact]
    public async Task APlayerOnPatchSetOneTakesOnlyWhatSetTwoChangedAndEndsOnItsScripts()
    {
        ShellSettings.Current = ShellSettings.Load(AppContext.BaseDirectory, new Dictionary<string, string>(), []);
        var content = SampleContent.ForRepository(SampleContent.FindRepository(AppContext.BaseDirectory)!).Ensure(TextWriter.Null);
        ShellSettings.Current.HotFixPublicKey = content.HotFixPublicKey;
        // The manifest is changed below, so a copy is served and the repository's built output
        // stays as it is. The copy lies in the data folder and is deleted with it.
        var root = Path.Combine(m_Data, "patches");
        CopyFolder(content.PatchRoot, root);
        var manifestPath = Path.Combine(root, ManifestFile.RelativePath);
        var published = ManifestFile.Load(manifestPath);
        var sets = published.GameVersion!.Single(v => v.Version == SampleContent.Version).Pathces!;
        // The order matters later, where sets[0] is taken as patch set 1 and sets[1] as patch set
        // 2.
        Assert.Equal([1, 2], sets.Select(p => p.Version));
        // Loaded a second time because the next line cuts set 2 out of this object; published must
        // stay complete to be written back later.
        var onlySetOne = ManifestFile.Load(manifestPath);
        onlySetOne.GameVersion!.Single(v => v.Version == SampleContent.Version).Pathces = [sets[0]];
        ManifestFile.Save(manifestPath, onlySetOne);
        await using var servers = await EmbeddedServers.StartAsync(root);
        using var http = new HttpClient();
        var list = GameStart.SetverArrayDispose.Parse(await http.GetStringAsync(servers.ServerListUrl));

        using (var engine = StartEngine(content))
        {
            var (manager, needed, host) = Update(engine, list);
            Assert.True(needed);
            // Only set 1 is published at this point, and it holds just these two bundles.
            Assert.Equal(["hotfix", "notice"], manager.DownLoadList.Select(p => p.Name).Order(StringComparer.Ordinal));
            Download(engine, manager, host);
            AssertScripts(SampleContent.PatchSets[0].Edition, labelsGuildHallNew: false);
            engine.Quit();
        }

        // Publishes set 2 while the servers keep running. The test relies on the next version
        // check being answered from the file as it is now.
        ManifestFile.Save(manifestPath, published);
        using (var engine = StartEngine(content))
        {
            var (manager, needed, host) = Update(engine, list);
            Assert.True(needed);
            // The notice of set 1 (the big download) is the same in set 2 and stays; every other change of set 2 comes.
            var changed = sets[1].Files.Where(f => !sets[0].Files.Any(old => old.Name == f.Name && old.Md5 == f.Md5)).Select(f => f.Name).Order(StringComparer.Ordinal);
            // A file counts as changed unless set 1 has one with the same name and MD5, which
            // covers new and altered files alike. The hotfix bundle is in both sets with different
            // content and is listed; the notice has the same MD5 in both and is left out.
            Assert.Equal(changed, manager.DownLoadList.Select(p => p.Name).Order(StringComparer.Ordinal));
            Assert.DoesNotContain("notice", changed);
            Download(engine, manager, host);
            // The notice was fetched with set 1 and the rest just now, yet the manager must
            // resolve each bundle of the set to a file of that name.
            Assert.All(content.PatchFiles, name => Assert.Equal(name, Path.GetFileName(manager.ComputeABPath(name))));
            AssertScripts(SampleContent.HotFixEdition, labelsGuildHallNew: true);
            engine.Quit();
        }
    }

    /// <summary>
    /// Needs a finished version check, which fills the list of files to fetch. The routine only
    /// gets on while StepUntil steps the engine, and its callback ends the wait.
    /// </summary>
    private static void Download(Engine engine, HotPatchManager manager, Host host)
    {
        var done = false;
        host.StartRoutine(manager.StartDownLoadAB(() => done = true));
        Assert.True(engine.StepUntil(() => done, s_Cap, 0.02f), "the download did not finish");
        Assert.Equal(0, manager.TryDownCount);
    }

    /// <summary>Loads the downloaded scripts as the shell does and checks their edition and whether the shop labels
    /// the guild hall (and not an older type) new.</summary>
    private static void AssertScripts(string edition, bool labelsGuildHallNew)
    {
        var bundle = AssetBundle.LoadFromMemory(AES.AESFileByteDecrypt(ContentFolders.DownLoadFile(SampleContent.HotFixBundle), AES.AESKey));
        Assert.NotNull(bundle);
        // The two constants are paths, while the bundle knows its assets by file name, so the
        // folder part is cut off.
        var image = bundle.LoadAsset<TextAsset>(Path.GetFileName(ScriptHostManager.DLLPATH))!.Bytes;
        var signature = bundle.LoadAsset<TextAsset>(Path.GetFileName(ScriptHostManager.SIGPATH))!.Bytes;
        // The bytes of both assets are already in hand here, so the bundle can go before the
        // scripts are loaded.
        bundle.Unload(true);
        ScriptHostManager.Instance.LoadHotFixAssembly(image, signature);
        // Types are looked up by text, so the spelling has to match the scripts' namespace letter
        // for letter; the compiler would not notice a difference.
        var main = ScriptHostManager.Instance.ScriptDomain!.FindType("HotFix.Sctipts.Main");
        Assert.NotNull(main);
        var scripts = main.ReflectionType.Assembly;
        Assert.Equal(edition, scripts.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "Edition").Value);
        var isNew = scripts.GetType("HotFix.Sctipts.Game.UpdateNews")!.GetMethod("IsNew")!;
        // Asks for the guild hall, 1041, and the type before it, 1040. The newest edition must
        // give true and false, the edition of set 1 false twice. Invoke gets null as its target,
        // so IsNew has to be static.
        Assert.Equal([labelsGuildHallNew, false], new[] { 1041, 1040 }.Select(type => (bool)isNew.Invoke(null, [type])!));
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

    /// <summary>
    /// Each engine of a test gets the same data folder, which is how downloaded files carry over to
    /// the next start.
    /// </summary>
    private Engine StartEngine(SampleContentResult content) => Engine.Start(new EngineOptions
    {
        PersistentDataPath = m_Data,
        ShippedContentPath = content.ShippedFolder,
        BuiltinResourcesPath = content.BuiltinFolder,
        Clock = new SteppedClock(),
    });

    /// <summary>Runs the version check against the list's patch URL for the channel.</summary>
    private static (HotPatchManager Manager, bool Needed, Host Host) Update(Engine engine, GameStart.SetverArrayDispose list)
    {
        // The manager outlives the engines, so it is given a host from the current scene each
        // time. Host and patch URL must be set before the check that uses them.
        var manager = HotPatchManager.Instance;
        var host = new SceneObject("GameStart").AddComponent<Host>();
        manager.Init(host);
        manager.SetServerURL(list.hotFix[SampleServerList.Channel]);
        // Null means no answer yet, which keeps an answer of "nothing needed" apart from a check
        // that never called back.
        bool? answer = null;
        manager.CheckVersion(needed => answer = needed);
        Assert.True(engine.StepUntil(() => answer is not null, s_Cap, 0.02f), "the version check did not answer");
        return (manager, answer == true, host);
    }
}

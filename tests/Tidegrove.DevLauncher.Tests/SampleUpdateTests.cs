/*
 * Runs the shell's update twice against the embedded servers, with an engine stepped by the test
 * instead of a window. The first run downloads the patch set, decrypts the script bundle and loads
 * the scripts with their signature. The second starts a new engine on the same data folder and
 * must find nothing to download. Settings, content, public key and servers have to be set up in
 * that order before an engine starts, and asynchronous work advances only while the test steps the
 * engine.
 */
using System.Net.Http;
using System.Reflection;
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
/// servers, the served list's patch URL. The patch set must download, pass the shell's MD5 checks, and carry the
/// patch edition of the scripts signed for the key the program hands the shell.
/// </summary>
public sealed class SampleUpdateTests : IDisposable
{
    private static readonly TimeSpan s_Cap = TimeSpan.FromSeconds(60);
    private readonly string m_Data = Directory.CreateTempSubdirectory("launcher-update-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    /// <summary>
    /// Has no behaviour of its own; it is the component on which the manager's routines are
    /// started.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public async Task TheServedPatchSetDownloadsAndCarriesTheSignedPatchScriptsThenNothingIsLeftToDownload()
    {
        ShellSettings.Current = ShellSettings.Load(AppContext.BaseDirectory, new Dictionary<string, string>(), []);
        var repository = SampleContent.FindRepository(AppContext.BaseDirectory)!;
        var content = SampleContent.ForRepository(repository).Ensure(TextWriter.Null);
        // Has to be set before the scripts are loaded, because their signature is made for this
        // key, which is known only once the content is built.
        ShellSettings.Current.HotFixPublicKey = content.HotFixPublicKey;
        await using var servers = await EmbeddedServers.StartAsync(content.PatchRoot);
        using var http = new HttpClient();
        var list = GameStart.SetverArrayDispose.Parse(await http.GetStringAsync(servers.ServerListUrl));

        using (var engine = StartEngine(content))
        {
            var (manager, needed, host) = Update(engine, list);
            Assert.True(needed);
            // The download list is sorted before comparing, so only the set of names matters and
            // not the order in which the manager queued them.
            Assert.Equal(content.PatchFiles, manager.DownLoadList.Select(p => p.Name).Order(StringComparer.Ordinal));
            var done = false;
            // Starting the routine only queues the work; the StepUntil below drives it until the
            // callback sets the flag.
            host.StartRoutine(manager.StartDownLoadAB(() => done = true));
            Assert.True(engine.StepUntil(() => done, s_Cap, 0.02f), "the download did not finish");
            Assert.Equal(0, manager.TryDownCount);
            Assert.All(content.PatchFiles, name => Assert.True(File.Exists(ContentFolders.DownLoadFile(name)), name));

            // The downloaded file is still encrypted on disk, so it is decrypted in memory before
            // it can be opened as a bundle.
            var bundle = AssetBundle.LoadFromMemory(AES.AESFileByteDecrypt(ContentFolders.DownLoadFile(SampleContent.HotFixBundle), AES.AESKey));
            Assert.NotNull(bundle);
            var image = bundle.LoadAsset<TextAsset>(Path.GetFileName(ScriptHostManager.DLLPATH))!.Bytes;
            var signature = bundle.LoadAsset<TextAsset>(Path.GetFileName(ScriptHostManager.SIGPATH))!.Bytes;
            ScriptHostManager.Instance.LoadHotFixAssembly(image, signature);
            var main = ScriptHostManager.Instance.ScriptDomain!.FindType("HotFix.Sctipts.Main");
            Assert.NotNull(main);
            // The edition stamped into the assembly tells the patch scripts from the shipped ones.
            // Single also fails if the attribute is missing or present twice.
            Assert.Equal(SampleContent.HotFixEdition, main.ReflectionType.Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "Edition").Value);
            bundle.Unload(true);
            engine.Quit();
        }

        // A fresh engine on the same persistent folder stands for the next start of the program,
        // where the files from the first run must satisfy the check.
        using (var engine = StartEngine(content))
        {
            var (manager, needed, _) = Update(engine, list);
            Assert.False(needed);
            Assert.Empty(manager.DownLoadList);
            engine.Quit();
        }
    }

    /// <summary>
    /// The persistent path is the test's own folder for both engines, which is what carries the
    /// downloads over to the second one.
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
        // The manager is a singleton used by both runs, so each engine gives it a new host and
        // sets the URL again before the check.
        var manager = HotPatchManager.Instance;
        var host = new SceneObject("GameStart").AddComponent<Host>();
        manager.Init(host);
        manager.SetServerURL(list.hotFix[SampleServerList.Channel]);
        // Null means that no answer has come yet, which keeps a pending check apart from the
        // answer "false" (nothing needed).
        bool? answer = null;
        manager.CheckVersion(needed => answer = needed);
        Assert.True(engine.StepUntil(() => answer is not null, s_Cap, 0.02f), "the version check did not answer");
        return (manager, answer == true, host);
    }
}

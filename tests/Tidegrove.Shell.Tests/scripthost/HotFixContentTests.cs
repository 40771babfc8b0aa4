/*
 * Runs the hot-update start end to end: script source is compiled, signed, built into content
 * bundles, copied to the folder the shell reads from, and then loaded by ScriptHostManager.Init. A
 * test calls Install first, because Init can only find what the bundle configuration loaded there
 * lists. The managers are process-wide singletons, so the constructor resets them before handing
 * ResourceManager a component to work with. The loaded type is then inspected by reflection, since
 * the test project has no compile-time reference to it.
 */
using Tidegrove.Content.Build;
using Tidegrove.Content.Bundles;
using Tidegrove.Content.Cli;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Resource;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Shell.Tests.ScriptHost;

/// <summary>The hot-update assembly loaded from encrypted content bundles through the resource cache.</summary>
public class HotFixContentTests : ScriptEngineFixture
{
    /// <summary>
    /// ResourceManager.Init is given a component, so this empty one is attached to a scene object
    /// just to be passed in.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// The two dollar signs make double braces the interpolation marker, so the single braces of
    /// the script stay literal. Edition ends up as a constant in the compiled image, which lets a
    /// test tell which build was loaded. Loaded stays null until the load callback has run.
    /// </summary>
    private static string Entry(string edition) => $$"""
        using Tidegrove.Platform.Assets;
        using Tidegrove.Shell.Resource;
        namespace HotFix.Sctipts
        {
            public class Main
            {
                public const string Edition = "{{edition}}";
                public string Loaded;
                public void OnMsg(object a, object b, object c) { }
                public void LoadNote() => ResourceManager.Instance.AsyncLoadResource("Assets/GameData/Data/HotFix/Note.bytes",
                    (path, asset, p1, p2, p3) => Loaded = path + " " + ((TextAsset)asset).Text + " " + p1, LoadResPriority.RES_HIGHT, false, "first");
            }
        }
        """;

    /// <summary>
    /// xUnit creates a new instance per test, so the GUID gives each test its own folder, apart
    /// from the one the base class keeps.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "tidegrove-hotfix-content", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The base constructor has already started the engine by now, so the scene object is created
    /// in a running one.
    /// </summary>
    public HotFixContentTests()
    {
        Singleton<ResourceManager>.ResetForTests();
        Singleton<AssetBundleManager>.ResetForTests();
        Singleton<HotPatchManager>.ResetForTests();
        Singleton<ScriptHostManager>.ResetForTests();
        TestScripts.Trust();
        ResourceManager.Instance.Init(new SceneObject("loader").AddComponent<Host>());
    }

    public override void Dispose()
    {
        // The base goes first, so the script domain is unloaded and the engine disposed before the
        // folder goes. Delete throws on a missing folder, so a test in this class has to call
        // Install, which creates it.
        base.Dispose();
        Directory.Delete(m_Root, recursive: true);
    }

    /// <summary>Builds the hot-update bundle with <paramref name="assets"/> (asset path to bytes) and installs it as the shipped content.</summary>
    private void Install(Dictionary<string, byte[]> assets)
    {
        // A fresh subfolder for every call keeps the output and build record of one Install out of
        // the next in the same test.
        var build = Path.Combine(m_Root, Guid.NewGuid().ToString("N"));
        var context = new BuildContext
        {
            ContentFolder = Path.Combine(build, "content"),
            OutputFolder = Path.Combine(build, "out"),
            Version = "1.0.0",
            PackageName = "Tests",
            Options = new CommandLine([]),
            Output = TextWriter.Null,
            Record = BuildRecord.Open(Path.Combine(build, "out")),
        };
        Directory.CreateDirectory(context.ContentFolder);
        Directory.CreateDirectory(context.ShippedFolder);
        foreach (var (path, bytes) in assets)
        {
            // Assets are written flat under their file name alone, so two asset paths ending in
            // the same name would overwrite each other.
            var file = Path.Combine(build, Path.GetFileName(path));
            File.WriteAllBytes(file, bytes);
            context.GeneratedAssets[path] = file;
        }
        new BundleBuildStep([]).Run(context);
        Directory.CreateDirectory(ContentFolders.OriginPath);
        foreach (var file in Directory.GetFiles(context.ShippedFolder))
        {
            // Overwriting lets a second Install replace the bundles of the first.
            File.Copy(file, Path.Combine(ContentFolders.OriginPath, Path.GetFileName(file)), overwrite: true);
        }
        Assert.True(AssetBundleManager.Instance.LoadAssetBundleConfig());
    }

    private static Dictionary<string, byte[]> Signed(string edition)
    {
        // The signature has to be made over the very bytes that are stored as the assembly, so
        // both entries come from one image.
        var image = TestScripts.Compile("HotFix", Entry(edition));
        return new() { [ScriptHostManager.DLLPATH] = image, [ScriptHostManager.SIGPATH] = TestScripts.Sign(image) };
    }

    /// <summary>
    /// A constant is a static literal field, so it is read with a null instance.
    /// </summary>
    private static string LoadedEdition() =>
        (string)ScriptHostManager.Instance.ScriptDomain!.FindType("HotFix.Sctipts.Main")!.ReflectionType.GetField("Edition")!.GetValue(null)!;

    [Fact]
    public void InitLoadsTheSignedAssemblyFromTheBundlesWithoutItsSymbols()
    {
        Install(Signed("first"));

        ScriptHostManager.Instance.Init();

        Assert.Equal("first", LoadedEdition());
        Assert.DoesNotContain(Messages, m => m.Severity == LogSeverity.Error);
    }

    /// <summary>
    /// If the second Init were served the asset cached by the first, the edition would still read
    /// "first".
    /// </summary>
    [Fact]
    public void LoadingAgainReadsTheAssetAfresh()
    {
        Install(Signed("first"));
        ScriptHostManager.Instance.Init();

        Install(Signed("second"));
        ScriptHostManager.Instance.Init();

        Assert.Equal("second", LoadedEdition());
    }

    [Fact]
    public void AScriptLambdaIsTheCompletionCallbackOfABackgroundLoad()
    {
        var assets = Signed("first");
        assets["Assets/GameData/Data/HotFix/Note.bytes"] = "岛屿"u8.ToArray();
        Install(assets);
        ScriptHostManager.Instance.Init();
        var main = ScriptHostManager.Instance.ScriptDomain!.FindType("HotFix.Sctipts.Main")!;
        var instance = main.Instantiate();

        main.GetMethod("LoadNote", 0)!.Invoke(instance);
        string? Loaded() => (string?)main.ReflectionType.GetField("Loaded")!.GetValue(instance);
        // The callback arrives while frames are stepped, so the engine runs until Loaded is set or
        // ten seconds pass.
        Assert.True(Engine.StepUntil(() => Loaded() != null, TimeSpan.FromSeconds(10)));

        Assert.Equal("Assets/GameData/Data/HotFix/Note.bytes 岛屿 first", Loaded());
    }

    /// <summary>
    /// The first row leaves the signature and Other.bytes in the bundle, the second the assembly
    /// and Other.bytes, so in both the bundle itself loads and only the one asset is absent.
    /// </summary>
    [Theory]
    [InlineData("no assembly", "the asset Assets/GameData/Data/HotFix/HotFixdll.bytes cannot be loaded")]
    [InlineData("no signature", "the hot-update assembly has no signature")]
    public void MissingAssetsStopTheStartWithTheReason(string fault, string reason)
    {
        var assets = Signed("first");
        assets.Remove(fault == "no assembly" ? ScriptHostManager.DLLPATH : ScriptHostManager.SIGPATH);
        assets["Assets/GameData/Data/HotFix/Other.bytes"] = [1];
        Install(assets);

        Assert.Throws<InvalidDataException>(() => ScriptHostManager.Instance.Init());

        Assert.Contains(Messages, m => m.Severity == LogSeverity.Error && m.Message == "hot-update assembly not loaded: " + reason);
        Assert.Contains(Messages, m => m.Message == "Ostrel AppDomain LoadAssembly Loading Fail...");
        // A failed Init still leaves a domain behind, but one without types.
        Assert.Empty(ScriptHostManager.Instance.ScriptDomain!.LoadedTypes);
    }
}

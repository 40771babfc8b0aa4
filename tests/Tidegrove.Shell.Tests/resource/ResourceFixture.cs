/*
 * Builds a small set of real bundles once and gives each test freshly reset managers over a copy
 * of them. BuildOnce writes the content folder with its manifest and runs the bundle build step;
 * the constructor copies the output to OriginPath, initialises the managers and loads the
 * configuration. The nested factories define the prefabs whose values the pool tests expect to see
 * restored, so changing a number here changes what those tests must assert.
 */
using System.Numerics;
using System.Text.Json;
using Tidegrove.Content.Build;
using Tidegrove.Content.Bundles;
using Tidegrove.Content.Bundles.Prefabs;
using Tidegrove.Content.Cli;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Effects;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Resource;
using Tidegrove.Shell.Tests.HotUpdate;

namespace Tidegrove.Shell.Tests.Resource;

/// <summary>Runs the resource cache's routine.</summary>
public sealed class LoaderHost : Behaviour
{
}

/// <summary>A component that refers to a sprite of another bundle.</summary>
public sealed class IconHolder : Component
{
    /// <summary>
    /// Refers into "art" while the prefab lives in "prefabs", so loading the card needs both
    /// bundles.
    /// </summary>
    public Sprite? Icon;
}

/// <summary>
/// A stepped engine with fresh resource managers over real encrypted bundles that the content pipeline built from
/// a small content folder into the data folder's "/Origin", and the configuration loaded.
/// </summary>
public abstract class ResourceFixture : ShellEngineFixture
{
    public const string Icon = "Assets/Art/icon.png";
    public const string Sky = "Assets/Art/sky.png";
    /// <summary>
    /// Four bytes that are no PNG image. The asset is bundled and configured like the others and
    /// fails when it is loaded, which gives tests a path that is known but unusable.
    /// </summary>
    public const string Broken = "Assets/Art/broken.png";
    public const string TextA = "Assets/Data/a.txt";
    public const string TextB = "Assets/Data/b.txt";
    public const string Panel = "Assets/Prefabs/Panel.prefab";
    public const string Plain = "Assets/Prefabs/Plain.prefab";
    public const string Effect = "Assets/Prefabs/Effect.prefab";
    public const string IconCard = "Assets/Prefabs/IconCard.prefab";
    public const string WithDeps = "Assets/Deps/main.txt";
    /// <summary>
    /// Has to be above 500, because the eviction tests fill the cache with items 0 to 499 and then
    /// load item 500. With 520 the valid indexes run from 0 to 519.
    /// </summary>
    public const int ManyCount = 520;

    /// <summary>The pipeline's output, built once per test run (the build is deterministic).</summary>
    private static readonly Lazy<string> s_Shipped = new(BuildOnce);

    /// <summary>
    /// Order matters here: the singletons are reset before anything uses them, and the bundles are
    /// in place before LoadAssetBundleConfig reads them. The base constructor has run by then.
    /// </summary>
    protected ResourceFixture()
    {
        Singleton<ObjectManager>.ResetForTests();
        Singleton<ResourceManager>.ResetForTests();
        Singleton<AssetBundleManager>.ResetForTests();
        Singleton<HotPatchManager>.ResetForTests();
        Log = new LogCapture();
        Directory.CreateDirectory(OriginPath);
        // The first test to get here triggers the build and the later ones copy its result. If the
        // build throws, Lazy keeps the exception and throws it again for the later tests, so they
        // all fail with the same cause.
        foreach (var file in Directory.GetFiles(s_Shipped.Value))
        {
            File.Copy(file, Path.Combine(OriginPath, Path.GetFileName(file)), overwrite: true);
        }
        // The start-up component's order: the managers are initialised, then the configuration is loaded.
        var host = new SceneObject("Loader").AddComponent<LoaderHost>();
        // Pooled instances are parented here, while setSceneObj places those in use under
        // SceneRoot; tests tell the two states apart by the parent.
        RecycleRoot = new SceneObject("RecyclePool").Transform;
        SceneRoot = new SceneObject("Scene").Transform;
        AssetBundleManager.Instance.Init(_ => "");
        ResourceManager.Instance.Init(host);
        ObjectManager.Instance.Init(RecycleRoot, SceneRoot);
        Assert.True(AssetBundleManager.Instance.LoadAssetBundleConfig());
    }

    protected LogCapture Log { get; }

    protected TransformNode RecycleRoot { get; }

    protected TransformNode SceneRoot { get; }

    /// <summary>
    /// Looks the singleton up at each access, so it follows a reset: a test may call ResetForTests
    /// and go on using this property.
    /// </summary>
    protected static ResourceManager Resources => ResourceManager.Instance;

    protected static AssetBundleManager Bundles => AssetBundleManager.Instance;

    protected static ObjectManager Objects => ObjectManager.Instance;

    protected string OriginPath => ContentFolders.OriginPath;

    /// <summary>
    /// Used for the manifest and by the tests alike, so that an index means the same asset in both.
    /// </summary>
    public static string Many(int i) => $"Assets/Many/m{i}.txt";

    /// <summary>
    /// The key of a path in AssetDic, in the object pool and in the bundle configuration.
    /// </summary>
    public static uint Crc(string path) => Crc32Util.GetCrc32(path);

    /// <summary>
    /// Undoes the set-up in reverse: the log capture was created after the base constructor had
    /// run, so it goes before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        Log.Dispose();
        base.Dispose();
    }

    /// <summary>Runs the pipeline's bundle step over the test content folder; returns the shipped folder.</summary>
    private static string BuildOnce()
    {
        // A new folder name per run keeps test processes that run at the same time out of each
        // other's output.
        var root = Path.Combine(Path.GetTempPath(), "tidegrove-resource-content", Guid.NewGuid().ToString("N"));
        // The folder is shared through s_Shipped, so it has to last until the process ends;
        // deleting it after one test would leave the next with nothing to copy.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, recursive: true);
        var content = Path.Combine(root, "content");
        var output = Path.Combine(root, "out");
        WriteContent(content);
        var context = new BuildContext
        {
            ContentFolder = content,
            OutputFolder = output,
            Version = "1.0.0",
            PackageName = "Tests",
            Options = new CommandLine([]),
            Output = TextWriter.Null,
            Record = BuildRecord.Open(output),
        };
        Directory.CreateDirectory(context.ShippedFolder);
        // A prefab entry in the manifest names its factory, "Panel" for instance, so a new prefab
        // needs both an entry there and a factory in this list.
        new BundleBuildStep([new PanelPrefab(), new PlainPrefab(), new SampleEffectPrefab(), new IconCardPrefab()]).Run(context);
        return context.ShippedFolder;
    }

    protected static byte[] Png(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        // One colour fills the whole image, so reading a single pixel such as (0, 0) is enough to
        // recognise it.
        var pixels = new Color[width * height];
        Array.Fill(pixels, color);
        texture.SetPixels(pixels);
        return texture.EncodeToPng();
    }

    private static void WriteContent(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "files"));
        File.WriteAllBytes(Path.Combine(folder, "files", "icon.png"), Png(4, 4, Color.Red));
        File.WriteAllBytes(Path.Combine(folder, "files", "sky.png"), Png(2, 2, Color.Blue));
        File.WriteAllBytes(Path.Combine(folder, "files", "broken.png"), [1, 2, 3, 4]);
        File.WriteAllText(Path.Combine(folder, "files", "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(folder, "files", "b.txt"), "beta");
        var many = new List<object>();
        // The files m0.txt to m519.txt go into one bundle, whose reference count therefore shows
        // how many of them are cached.
        for (var i = 0; i < ManyCount; i++)
        {
            File.WriteAllText(Path.Combine(folder, "files", $"m{i}.txt"), "item " + i);
            many.Add(new { Path = Many(i), File = $"files/m{i}.txt" });
        }
        var manifest = new
        {
            Bundles = new object[]
            {
                new
                {
                    // A cached asset adds one to its bundle's count however often it is loaded:
                    // a.txt alone makes 1, a.txt with sky.png makes 2. Moving an asset to another
                    // bundle changes the counts that tests expect.
                    Name = "art",
                    Assets = new object[]
                    {
                        new { Path = Icon, File = "files/icon.png", Kind = "Sprite" },
                        new { Path = Sky, File = "files/sky.png", Kind = "Texture" },
                        new { Path = Broken, File = "files/broken.png", Kind = "Texture" },
                        new { Path = TextA, File = "files/a.txt", Kind = "Bytes" },
                        new { Path = TextB, File = "files/b.txt", Kind = "Bytes" },
                    },
                },
                new
                {
                    Name = "prefabs",
                    Prefabs = new object[]
                    {
                        new { Path = Panel, Factory = "Panel" },
                        new { Path = Plain, Factory = "Plain" },
                        new { Path = Effect, Factory = "SampleEffect" },
                        new { Path = IconCard, Factory = "IconCard" },
                    },
                },
                new { Name = "many", Assets = many },
                new { Name = "depx", Assets = new object[] { new { Path = "Assets/Deps/x.txt", File = "files/a.txt" } } },
                new { Name = "depy", Assets = new object[] { new { Path = "Assets/Deps/y.txt", File = "files/b.txt" } } },
                new
                {
                    Name = "withdeps",
                    Dependencies = new[] { "depy", "depx" },
                    Assets = new object[] { new { Path = WithDeps, File = "files/a.txt" } },
                },
            },
        };
        // JsonSerializer writes the property names of the anonymous objects as they stand, so
        // renaming one of them changes the manifest's keys.
        File.WriteAllText(Path.Combine(folder, ContentManifest.FileName), JsonSerializer.Serialize(manifest));
    }

    /// <summary>An interface panel: "Header", "Body" with a hidden "Detail", bound into a UI snapshot.</summary>
    private sealed class PanelPrefab : IPrefabFactory
    {
        public string Name => "Panel";

        public SceneObject Build(PrefabContext context)
        {
            var root = SceneObject.CreateTemplate("Panel");
            root.AddComponent<RectNode>().SizeDelta = new Vector2(800, 600);
            var header = new SceneObject("Header", root.Transform).AddComponent<RectNode>();
            header.AnchorMin = new Vector2(0, 1);
            header.AnchorMax = new Vector2(1, 1);
            header.Pivot = new Vector2(0.5f, 1);
            header.SizeDelta = new Vector2(0, 100);
            // The RectNode serves as Body's transform: Detail and Sparkle take it as their parent,
            // and the pool test casts the result of Find("Body") to it. Anchors and pivot keep
            // their initial values, which that test expects to be 0.5.
            var body = new SceneObject("Body", root.Transform).AddComponent<RectNode>();
            body.AnchoredPosition = new Vector2(10, -20);
            body.SizeDelta = new Vector2(300, 200);
            var detail = new SceneObject("Detail", body);
            detail.Transform.LocalScale = new Vector3(2, 2, 1);
            // Inactive before the snapshot is bound, so a reset has to hide Detail again after a
            // user has shown it.
            detail.SetActive(false);
            new SceneObject("Sparkle", body).AddComponent<ParticleSystem>();
            // Has to follow the set-up of the children, because the snapshot records the hierarchy
            // as it stands. A child missing from it that the object manager didn't create is
            // destroyed when the instance is reset.
            root.AddComponent<UIOfflineData>().BindData();
            return root;
        }
    }

    /// <summary>A world object with two children, bound into a plain snapshot.</summary>
    private sealed class PlainPrefab : IPrefabFactory
    {
        public string Name => "Plain";

        public SceneObject Build(PrefabContext context)
        {
            var root = SceneObject.CreateTemplate("Plain");
            var arm = new SceneObject("Arm", root.Transform);
            arm.Transform.LocalPosition = new Vector3(1, 0, 0);
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
            // Sits below Arm and not below the root, so a reset has to reach nested nodes as well
            // as direct children.
            var hand = new SceneObject("Hand", arm.Transform);
            hand.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            root.AddComponent<OfflineData>().BindData();
            return root;
        }
    }

    /// <summary>A template that refers to the sprite of the "art" bundle.</summary>
    private sealed class IconCardPrefab : IPrefabFactory
    {
        public string Name => "IconCard";

        public SceneObject Build(PrefabContext context)
        {
            var root = SceneObject.CreateTemplate("IconCard");
            // The manifest gives no dependencies for "prefabs", yet a test expects "art" for this
            // card: the link arises from the sprite requested here.
            root.AddComponent<IconHolder>().Icon = context.Asset<Sprite>(Icon);
            return root;
        }
    }
}

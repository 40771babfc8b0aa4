using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Xml.Serialization;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Scene;
using Tidegrove.Servers.Patches;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>
/// A fresh engine and hot-update manager with a real patch server on 127.0.0.1 serving a temporary patch folder,
/// built-in resources registered in memory, and a capture of the console log.
/// </summary>
public abstract class HotUpdateFixture : ShellEngineFixture, IAsyncLifetime
{
    /// <summary>Frame length while waiting on background I/O: short, so tests are quick, and paced to the wall clock
    /// so that the 30-second time-outs on the engine clock only pass when a test steps past them on purpose.</summary>
    private const float PacedFrame = 0.002f;
    private static readonly TimeSpan s_RealCap = TimeSpan.FromSeconds(30);
    private int m_StallsStepped;

    protected HotUpdateFixture()
        : this(null)
    {
    }

    /// <param name="certificate">Server certificate with its key to serve the patches over https; null for http.</param>
    /// <param name="configure">Changes the engine's options before it starts.</param>
    protected HotUpdateFixture(X509Certificate2? certificate, Func<EngineOptions, EngineOptions>? configure = null)
        : base(configure)
    {
        Singleton<HotPatchManager>.ResetForTests();
        Log = new LogCapture();
        Host = new SceneObject("GameStart").AddComponent<RoutineHost>();
        Manager = HotPatchManager.Instance;
        Server = new PatchServer(PatchRoot, certificate: certificate);
    }

    protected sealed class RoutineHost : Behaviour
    {
    }

    protected HotPatchManager Manager { get; }

    protected RoutineHost Host { get; }

    protected PatchServer Server { get; }

    protected LogCapture Log { get; }

    protected string PatchRoot => Path.GetFullPath(Path.Combine(DataPath, "..", "patches"));

    /// <summary>The folder that holds the data, shipped, patch and built-in folders of the test.</summary>
    protected string TestRoot => Path.GetFullPath(Path.Combine(DataPath, ".."));

    protected string OriginPath => Path.Combine(DataPath, "Origin");

    protected string DownLoadPath => Path.Combine(DataPath, "DownLoad");

    public virtual async Task InitializeAsync()
    {
        Directory.CreateDirectory(PatchRoot);
        await Server.StartAsync();
        WriteVersionRecord("Version|1.0.0;PackageName|base\n");
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();

    public override void Dispose()
    {
        Log.Dispose();
        base.Dispose();
    }

    protected static byte[] Bytes(int length, int seed) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + seed)).ToArray();

    protected static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    protected static void WriteVersionRecord(string text) => BuiltinResources.Register("Version", new TextAsset("Version", Encoding.UTF8.GetBytes(text)));

    protected static void WritePackedList(byte[] payload) => BuiltinResources.Register("ABMD5", new TextAsset("ABMD5", payload));

    /// <summary>Makes the built-in resource <paramref name="name"/> absent.</summary>
    protected static void RemoveBuiltin(string name)
    {
        var gone = new TextAsset(name, []);
        BuiltinResources.Register(name, gone);
        SceneObject.DestroyImmediate(gone);
    }

    /// <summary>Puts <paramref name="bytes"/> on the server as patch set <paramref name="set"/>'s file and describes it.</summary>
    protected Patch Serve(string name, byte[] bytes, int set = 1, float? size = null)
    {
        var url = "/Tidegrove/Patches/1.0.0/" + set + "/" + name;
        var path = Path.Combine(PatchRoot, url.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return new Patch { Name = name, Url = url, Platform = "Android", Md5 = Md5(bytes), Size = size ?? bytes.Length / 1024f };
    }

    /// <summary>Publishes a manifest with one entry per version, each with the given patch sets in order.</summary>
    protected void WriteManifest(params (string Version, Pathces[] Sets)[] versions)
    {
        var manifest = new ServerInfo { GameVersion = [.. versions.Select(v => new VersionInfo { Version = v.Version, Pathces = v.Sets })] };
        var path = Path.Combine(PatchRoot, "Tidegrove", "AndroidServerInfo.html");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        new XmlSerializer(typeof(ServerInfo)).Serialize(stream, manifest);
    }

    protected void WriteManifest(params Patch[] files) => WriteManifest(("1.0.0", [new Pathces { Version = 1, Files = [.. files] }]));

    /// <summary>Init, server URL and one version check; the answer, or null when the check raised the server-info error.</summary>
    protected bool? Check(string? serverUrl = null)
    {
        if (!m_Initialized)
        {
            Manager.Init(Host);
            m_Initialized = true;
        }
        Manager.SetServerURL(serverUrl ?? Server.Url);
        bool? answer = null;
        var serverInfoError = false;
        void OnError() => serverInfoError = true;
        Manager.ServerInfoError += OnError;
        Manager.CheckVersion(hot => answer = hot);
        Pump(() => answer is not null || serverInfoError);
        Manager.ServerInfoError -= OnError;
        return answer;
    }

    private bool m_Initialized;

    /// <summary>How one download pass (with its retries) ended.</summary>
    protected sealed record PassOutcome(int Callbacks, int LoadOvers, IReadOnlyList<string> ItemErrors);

    /// <summary>Runs the download of <paramref name="patches"/> (the plan when null) until it ends.</summary>
    protected PassOutcome Download(List<Patch>? patches = null, Action? eachFrame = null) => Download(patches, eachFrame, null);

    /// <summary>The names the manager's storage error reported during the last <see cref="Download(List{Patch}?, Action?)"/>.</summary>
    protected IReadOnlyList<string> StorageErrors { get; private set; } = [];

    /// <summary>
    /// Runs the download of the plan; once <paramref name="stalled"/> holds (a request the server holds has received
    /// what the test wants), calls <paramref name="whileHeld"/>, steps the engine clock past the stall watchdog and
    /// lets the pass run on to its end.
    /// </summary>
    protected PassOutcome DownloadThroughStall(Func<bool> stalled, Action whileHeld) => Download(null, null, () =>
    {
        Assert.True(Engine.StepUntil(() => Server.HeldRequests > 0 && stalled(), s_RealCap, PacedFrame), "the stalled request never got that far");
        whileHeld();
        m_StallsStepped++;
        Engine.Step(31, 1f);
    });

    private PassOutcome Download(List<Patch>? patches, Action? eachFrame, Action? first)
    {
        var callbacks = 0;
        var loadOvers = 0;
        var itemErrors = new List<string>();
        var storageErrors = new List<string>();
        void OnLoadOver() => loadOvers++;
        void OnItemError(string names) => itemErrors.Add(names);
        void OnStorageError(string names) => storageErrors.Add(names);
        Manager.LoadOver += OnLoadOver;
        Manager.ItemError += OnItemError;
        Manager.StorageError += OnStorageError;
        Host.StartRoutine(Manager.StartDownLoadAB(() => callbacks++, patches));
        first?.Invoke();
        Pump(() =>
        {
            eachFrame?.Invoke();
            return !Manager.StartDownload && (callbacks > 0 || loadOvers > 0 || itemErrors.Count > 0 || storageErrors.Count > 0);
        });
        Engine.Step(PacedFrame);
        Manager.LoadOver -= OnLoadOver;
        Manager.ItemError -= OnItemError;
        Manager.StorageError -= OnStorageError;
        StorageErrors = storageErrors;
        return new PassOutcome(callbacks, loadOvers, itemErrors);
    }

    /// <summary>
    /// Steps frames paced to the wall clock until <paramref name="done"/> holds; whenever the server has begun to stall
    /// a request, steps the engine clock past the 30-second time-out at once instead of waiting it out.
    /// </summary>
    protected void Pump(Func<bool> done)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(wall.Elapsed < s_RealCap, "the hot-update run did not finish in time");
            Engine.StepUntil(() => done() || Server.StallCount > m_StallsStepped, s_RealCap - wall.Elapsed, PacedFrame);
            if (Server.StallCount > m_StallsStepped)
            {
                m_StallsStepped++;
                Engine.Step(31, 1f);
            }
        }
    }

    /// <summary>Every file below the test's root folder outside the data, patch and shipped folders: none should appear.</summary>
    protected string[] FilesOutsideDataFolder() =>
        [.. Directory.GetFiles(TestRoot, "*", SearchOption.AllDirectories).Where(f => !f.StartsWith(Path.GetFullPath(DataPath) + "/", StringComparison.Ordinal)
            && !f.StartsWith(PatchRoot + "/", StringComparison.Ordinal) && !f.StartsWith(Path.GetFullPath(ShippedPath) + "/", StringComparison.Ordinal))];
}

using System.Diagnostics;
using System.Security.Cryptography;
using System.Xml.Serialization;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Scene;
using Tidegrove.Servers.Patches;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Bench;

/// <summary>
/// Shared set-up of the hot-update benchmarks: a work folder under /tmp (deleted at dispose), a patch server on
/// 127.0.0.1 over a patch root, an engine on the wall clock whose frames run back to back (no frame cap), and the
/// external reference tools run as child processes.
/// </summary>
public sealed class HotUpdateBench : IAsyncDisposable
{
    private sealed class Host : Behaviour
    {
    }

    private readonly Engine m_Engine;
    private readonly Host m_Host;

    private HotUpdateBench(string work, PatchServer server, Engine engine)
    {
        Work = work;
        Server = server;
        m_Engine = engine;
        m_Host = new SceneObject("GameStart").AddComponent<Host>();
        BuiltinResources.Register("Version", new TextAsset("Version", "Version|1.0.0;PackageName|bench\n"));
        BuiltinResources.Register("ABMD5", new TextAsset("ABMD5", ABMD5Reader.Write(new ABMD5())));
        HotPatchManager.Instance.Init(m_Host);
        HotPatchManager.Instance.SetServerURL(server.Url);
    }

    public string Work { get; }

    public PatchServer Server { get; }

    public string DataPath => Path.Combine(Work, "data");

    public string PatchRoot => Path.Combine(Work, "root");

    /// <summary>Creates the work folder and the patch root with <paramref name="files"/> random files of
    /// <paramref name="size"/> bytes published as one patch set; the manifest lists them in order.</summary>
    public static async Task<HotUpdateBench> Create(string name, int files, int size)
    {
        var work = Path.Combine("/tmp", "tidegrove-bench-" + name + "-" + Environment.ProcessId);
        if (Directory.Exists(work))
        {
            Directory.Delete(work, recursive: true);
        }
        var folder = Path.Combine(work, "root", "Tidegrove", "Patches", "1.0.0", "1");
        Directory.CreateDirectory(folder);
        var patches = new List<Patch>();
        var random = new Random(7);
        // Files are written a piece at a time, so that a benchmark of a large file does not start with it in memory.
        var buffer = new byte[Math.Min(size, 1 << 20)];
        for (var i = 0; i < files; i++)
        {
            var file = "bundle" + i.ToString("D4") + ".ab";
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            await using (var output = File.Create(Path.Combine(folder, file)))
            {
                for (var written = 0L; written < size; written += buffer.Length)
                {
                    var piece = (int)Math.Min(buffer.Length, size - written);
                    random.NextBytes(buffer.AsSpan(0, piece));
                    await output.WriteAsync(buffer.AsMemory(0, piece));
                    md5.AppendData(buffer, 0, piece);
                }
            }
            patches.Add(new Patch { Name = file, Url = "/Tidegrove/Patches/1.0.0/1/" + file, Platform = "Android", Md5 = Convert.ToHexStringLower(md5.GetHashAndReset()), Size = size / 1024f });
        }
        var manifest = new ServerInfo { GameVersion = [new VersionInfo { Version = "1.0.0", Pathces = [new Pathces { Version = 1, Files = patches }] }] };
        await using (var stream = File.Create(Path.Combine(work, "root", "Tidegrove", "AndroidServerInfo.html")))
        {
            new XmlSerializer(typeof(ServerInfo)).Serialize(stream, manifest);
        }
        var server = new PatchServer(Path.Combine(work, "root"));
        await server.StartAsync();
        var engine = Engine.Start(new EngineOptions
        {
            PersistentDataPath = Path.Combine(work, "data"),
            ShippedContentPath = Path.Combine(work, "shipped"),
            Clock = new RealClock(),
        });
        return new HotUpdateBench(work, server, engine);
    }

    /// <summary>Frames a second the engine runs at, as the window paces them; 0 (the default) runs frames back to back.</summary>
    public int FramesPerSecond { get; set; }

    /// <summary>The patch files as the server holds them.</summary>
    public string[] PatchFiles => [.. Directory.GetFiles(Path.Combine(PatchRoot, "Tidegrove", "Patches", "1.0.0", "1")).Order(StringComparer.Ordinal)];

    /// <summary>A version check; its answer and the seconds from the call to the answer.</summary>
    public (bool Hot, double Seconds) CheckVersion()
    {
        bool? hot = null;
        var watch = Stopwatch.StartNew();
        HotPatchManager.Instance.CheckVersion(answer => hot = answer);
        RunUntil(() => hot is not null);
        return (hot!.Value, watch.Elapsed.TotalSeconds);
    }

    /// <summary>Runs the planned download pass to its end; true when it verified completely.</summary>
    public bool Download()
    {
        var over = false;
        var failed = false;
        void OnOver() => over = true;
        void OnFailed(string names) => failed = true;
        HotPatchManager.Instance.LoadOver += OnOver;
        HotPatchManager.Instance.ItemError += OnFailed;
        m_Host.StartRoutine(HotPatchManager.Instance.StartDownLoadAB(null));
        RunUntil(() => over || failed);
        HotPatchManager.Instance.LoadOver -= OnOver;
        HotPatchManager.Instance.ItemError -= OnFailed;
        return over;
    }

    private void RunUntil(Func<bool> done)
    {
        var cap = Stopwatch.StartNew();
        var frames = 0L;
        while (!done())
        {
            if (cap.Elapsed > TimeSpan.FromMinutes(5))
            {
                throw new TimeoutException("the hot-update run did not finish");
            }
            m_Engine.Tick();
            frames++;
            if (FramesPerSecond > 0 && TimeSpan.FromSeconds((double)frames / FramesPerSecond) - cap.Elapsed is { Ticks: > 0 } early)
            {
                // The wait the window's frame pacing makes between two frames.
                Thread.Sleep(early);
            }
            else
            {
                // Frames run back to back, but give the core away when background work is waiting for one.
                Thread.Yield();
            }
        }
    }

    /// <summary>Runs <paramref name="command"/> through bash and returns its wall time in seconds; fails on a non-zero exit.</summary>
    public static double Shell(string command)
    {
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(new ProcessStartInfo("bash", ["-c", command]) { RedirectStandardOutput = true, UseShellExecute = false })!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var seconds = watch.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("reference command failed (" + process.ExitCode + "): " + command);
        }
        return seconds;
    }

    public async ValueTask DisposeAsync()
    {
        m_Engine.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(Work, recursive: true);
    }

    public static string Quote(string text) => "'" + text.Replace("'", "'\\''") + "'";

    public static string Seconds(double value) => value.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s";

}

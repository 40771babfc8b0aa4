/*
 * Builds its own encrypted bundles and their configuration in a temporary folder, then takes the
 * same asset paths through the resource manager twice: one synchronous load at a time for the
 * reference, then as queued requests served by stepped frames. WriteContent has to finish before
 * the configuration is loaded, and the configuration has to be loaded before a path is requested.
 * The passes share the singleton managers, so ReleaseAll drops the references of one pass before
 * the next begins.
 */
using System.Diagnostics;
using System.Globalization;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Formats;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Bench;

/// <summary>
/// A frame-time trace of the background-loading routine serving 1,000 queued requests (100 encrypted bundles of 10
/// assets, all three priorities), frames run back to back. The ratio is the worst frame over 20 ms (the routine's
/// budget) plus the longest single synchronous load of the same assets, measured first in the same run.
/// </summary>
public static class AsyncBudgetBenchmark
{
    /// <summary>
    /// An empty behaviour that exists only to give ResourceManager.Init a component on a scene
    /// object.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    public static int Run(string[] args)
    {
        var bundles = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        const int perBundle = 10;
        var work = Directory.CreateTempSubdirectory("bench-async-budget").FullName;
        using var engine = Engine.Start(new EngineOptions { PersistentDataPath = Path.Combine(work, "data"), ShippedContentPath = Path.Combine(work, "shipped"), Clock = new RealClock() });
        try
        {
            var paths = WriteContent(Path.Combine(work, "data", "Origin"), bundles, perBundle);
            if (!AssetBundleManager.Instance.LoadAssetBundleConfig())
            {
                throw new InvalidOperationException("the configuration did not load");
            }
            ResourceManager.Instance.Init(new SceneObject("Loader").AddComponent<Host>());

            // Warm-up of both paths, then the reference: the longest single synchronous load (bundle decrypted included).
            Serve(engine, paths.Take(20).ToList());
            // The first 20 paths are the ten assets of each of the first two bundles.
            ReleaseAll(paths.Take(20));
            var longest = 0.0;
            foreach (var path in paths)
            {
                // A new watch per asset, because the reference is the slowest single load and not
                // an average.
                var watch = Stopwatch.StartNew();
                if (ResourceManager.Instance.LoadResource(path) == null)
                {
                    throw new InvalidOperationException(path + " did not load");
                }
                longest = Math.Max(longest, watch.Elapsed.TotalSeconds);
            }
            ReleaseAll(paths);

            var (frames, worst) = Serve(engine, paths);
            // MAXLOADRESTIME is counted in ticks of 100 ns: 200,000 ticks over 10,000,000 a second
            // give 0.02 s.
            var budget = ResourceManager.MAXLOADRESTIME / (double)TimeSpan.TicksPerSecond;
            Console.WriteLine($"{paths.Count} requests served in {frames} frames: worst frame {worst * 1000:0.00} ms, longest single load {longest * 1000:0.00} ms, budget {budget * 1000:0} ms");
            // One whole load is added to the budget, so a frame that overshoots by no more than
            // one load stays within 1: with 20 ms and 5 ms, a 25 ms frame gives exactly 1.
            return BenchReport.Ratio("async-budget", worst / (budget + longest), 1);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Queues every path at once and steps frames until all are served; the frame count and the worst frame.</summary>
    private static (int Frames, double Worst) Serve(Engine engine, List<string> paths)
    {
        var done = 0;
        for (var i = 0; i < paths.Count; i++)
        {
            ResourceManager.Instance.AsyncLoadResource(paths[i], (_, obj, _, _, _) =>
            {
                if (obj == null)
                {
                    throw new InvalidOperationException("a request was served without its asset");
                }
                // Consecutive requests get priorities 0, 1, 2, 0 and so on, which mixes the three
                // evenly through the queue.
                done++;
            }, (LoadResPriority)(i % 3));
        }
        var frames = 0;
        var worst = 0.0;
        var total = Stopwatch.StartNew();
        while (done < paths.Count)
        {
            // Ends a run whose queue has stalled; without it the loop would step frames forever.
            // An empty path list never enters the loop and returns zero frames.
            if (total.Elapsed > TimeSpan.FromMinutes(2))
            {
                throw new TimeoutException($"only {done} of {paths.Count} requests served");
            }
            // Times the engine step alone, leaving the cap check and the counting out of the
            // frame.
            var frame = Stopwatch.StartNew();
            engine.Step(1 / 60f);
            worst = Math.Max(worst, frame.Elapsed.TotalSeconds);
            frames++;
        }
        return (frames, worst);
    }

    private static void ReleaseAll(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            // Entries are keyed by the CRC of the path. The lookup is repeated after each release
            // because an item can hold several references and its entry may be gone after the
            // last; a path that was never loaded is skipped.
            while (ResourceManager.Instance.AssetDic.TryGetValue(Crc32Util.GetCrc32(path), out var item) && item.RefCount > 0)
            {
                ResourceManager.Instance.ReleaseResouce(path, destoryObj: true);
            }
        }
    }

    private static List<string> WriteContent(string origin, int bundles, int perBundle)
    {
        Directory.CreateDirectory(origin);
        // The fixed seed gives the same asset bytes in each run.
        var random = new Random(3);
        var config = new AssetBundleConfig();
        var paths = new List<string>();
        for (var b = 0; b < bundles; b++)
        {
            var name = "bench" + b;
            var builder = new AssetBundleBuilder(name);
            for (var a = 0; a < perBundle; a++)
            {
                var bytes = new byte[32 * 1024];
                random.NextBytes(bytes);
                var path = $"Assets/Bench/{name}/asset{a}.bytes";
                builder.AddBytes(Path.GetFileName(path), bytes);
                // Links the full path to the bundle and to the name inside it:
                // "Assets/Bench/bench3/asset7.bytes" is found as "asset7.bytes" in "bench3".
                // AssetName must equal the name given to the builder above.
                config.ABList.Add(new ABBase { Path = path, Crc = Crc32Util.GetCrc32(path), ABName = name, AssetName = Path.GetFileName(path) });
                paths.Add(path);
            }
            File.WriteAllBytes(Path.Combine(origin, name), AES.EncryptToFileBytes(builder.Build(), AES.AESKey));
        }
        // The configuration is itself a bundle with a single entry of the same name, encrypted
        // like the others. It is written last because it lists the assets of all of them.
        var configBundle = new AssetBundleBuilder("assetbundleconfig").AddBytes("assetbundleconfig", NrbfWriter.Serialize(config)).Build();
        File.WriteAllBytes(Path.Combine(origin, "assetbundleconfig"), AES.EncryptToFileBytes(configBundle, AES.AESKey));
        return paths;
    }
}

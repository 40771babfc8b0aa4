using System.Globalization;

namespace Tidegrove.Bench;

/// <summary>
/// 5,000 patch files of 4 KB planned, downloaded and verified by the hot-update manager from the local patch server,
/// with frames at 60 a second as the window runs them, against curl fetching the same files one by one on one
/// connection. Shows that a file costs no frame: at one file a frame the pass alone would take 83 s.
/// </summary>
public static class SmallFilesBenchmark
{
    public static int Run(string[] args)
    {
        var files = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5000;
        var size = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4096;
        return Measure(files, size).GetAwaiter().GetResult();
    }

    private static async Task<int> Measure(int files, int size)
    {
        await using var bench = await HotUpdateBench.Create("smallfiles", files, size);
        bench.FramesPerSecond = 60;
        var referenceFolder = Path.Combine(bench.Work, "curl");
        Directory.CreateDirectory(referenceFolder);
        // One curl for every file: it keeps one connection open and fetches them one after another.
        var config = Path.Combine(bench.Work, "curl.config");
        await File.WriteAllLinesAsync(config, bench.PatchFiles.SelectMany(file => new[]
        {
            "url = \"" + bench.Server.Url + "/Tidegrove/Patches/1.0.0/1/" + Path.GetFileName(file) + "\"",
            "output = \"" + Path.Combine(referenceFolder, Path.GetFileName(file)) + "\"",
        }));
        var reference = HotUpdateBench.Shell("curl -sf -K " + HotUpdateBench.Quote(config));
        var fetched = Directory.GetFiles(referenceFolder).Length;
        if (fetched != files)
        {
            throw new InvalidOperationException("curl fetched " + fetched + " of " + files + " files");
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (hot, _) = bench.CheckVersion();
        if (!hot || !bench.Download())
        {
            throw new InvalidOperationException("the update did not verify");
        }
        var ours = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"{files} files of {size} bytes: curl on one connection {HotUpdateBench.Seconds(reference)}, plan + download + verify at 60 frames a second {HotUpdateBench.Seconds(ours)} ({files / ours:0} files a second)");
        return BenchReport.Ratio("small-files", ours / reference, 2);
    }
}

using System.Globalization;

namespace Tidegrove.Bench;

/// <summary>
/// A 256 MB patch set (64 files of 4 MB) planned, downloaded and verified by the hot-update manager from the local
/// patch server, against a reference pipeline on the same files and server: curl fetching them one by one to disk,
/// then md5sum over them. Best of three runs each; frames run back to back.
/// </summary>
public static class UpdatePipelineBenchmark
{
    public static int Run(string[] args)
    {
        var files = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 64;
        var size = (args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4) * 1024 * 1024;
        return Measure(files, size).GetAwaiter().GetResult();
    }

    private static async Task<int> Measure(int files, int size)
    {
        await using var bench = await HotUpdateBench.Create("update", files, size);
        var reference = double.MaxValue;
        var ours = double.MaxValue;
        var downloads = Path.Combine(bench.DataPath, "DownLoad");
        var referenceFolder = Path.Combine(bench.Work, "curl");
        for (var run = 0; run < 3; run++)
        {
            Directory.CreateDirectory(referenceFolder);
            var fetch = string.Join("\n", bench.PatchFiles.Select(file =>
                "curl -sf -o " + HotUpdateBench.Quote(Path.Combine(referenceFolder, Path.GetFileName(file))) + " " + HotUpdateBench.Quote(bench.Server.Url + "/Tidegrove/Patches/1.0.0/1/" + Path.GetFileName(file))));
            reference = Math.Min(reference, HotUpdateBench.Shell(fetch + "\nmd5sum " + HotUpdateBench.Quote(referenceFolder) + "/* > /dev/null"));
            Directory.Delete(referenceFolder, recursive: true);

            if (Directory.Exists(downloads))
            {
                Directory.Delete(downloads, recursive: true);
            }
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var (hot, _) = bench.CheckVersion();
            if (!hot || !bench.Download())
            {
                throw new InvalidOperationException("the update did not verify");
            }
            ours = Math.Min(ours, watch.Elapsed.TotalSeconds);
        }
        Console.WriteLine($"{files} files of {size / 1048576} MB: curl one by one + md5sum {HotUpdateBench.Seconds(reference)}, plan + download + verify {HotUpdateBench.Seconds(ours)} (best of 3)");
        return BenchReport.Ratio("update-pipeline", ours / reference, 1.25);
    }
}

using System.Globalization;

namespace Tidegrove.Bench;

/// <summary>
/// A version check over 1 GB of local bundles (256 files of 4 MB in "/Origin", all current), against md5sum over the
/// same files on every core (xargs -P nproc). Best of five runs each; frames run back to back.
/// </summary>
public static class VersionCheckBenchmark
{
    public static int Run(string[] args)
    {
        var files = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 256;
        var size = (args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4) * 1024 * 1024;
        return Measure(files, size).GetAwaiter().GetResult();
    }

    private static async Task<int> Measure(int files, int size)
    {
        await using var bench = await HotUpdateBench.Create("versioncheck", files, size);
        var origin = Path.Combine(bench.DataPath, "Origin");
        Directory.CreateDirectory(origin);
        foreach (var file in bench.PatchFiles)
        {
            File.Copy(file, Path.Combine(origin, Path.GetFileName(file)));
        }
        var reference = double.MaxValue;
        var ours = double.MaxValue;
        for (var run = 0; run < 5; run++)
        {
            reference = Math.Min(reference, HotUpdateBench.Shell("cd " + HotUpdateBench.Quote(origin) + " && printf '%s\\0' * | xargs -0 -n 8 -P \"$(nproc)\" md5sum > /dev/null"));
            var (hot, seconds) = bench.CheckVersion();
            if (hot)
            {
                throw new InvalidOperationException("the check planned files that are current");
            }
            ours = Math.Min(ours, seconds);
        }
        Console.WriteLine($"{files} files of {size / 1048576} MB on {Environment.ProcessorCount} cores: md5sum -P nproc {HotUpdateBench.Seconds(reference)}, version check {HotUpdateBench.Seconds(ours)} (best of 5)");
        return BenchReport.Ratio("version-check", ours / reference, 1.5);
    }
}

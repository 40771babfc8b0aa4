using System.Globalization;
using Tidegrove.Servers.Patches;

namespace Tidegrove.Bench;

/// <summary>
/// One 256 MB patch file whose first download drops half-way; the retry continues it with a Range request. The ratio
/// is the body bytes the patch server sent for it over the file's size (a download started over would be 1.5).
/// </summary>
public static class UpdateResumeBenchmark
{
    public static int Run(string[] args)
    {
        var megabytes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 256;
        return Measure(megabytes).GetAwaiter().GetResult();
    }

    private static async Task<int> Measure(int megabytes)
    {
        await using var bench = await HotUpdateBench.Create("resume", 1, megabytes << 20);
        var url = "/Tidegrove/Patches/1.0.0/1/" + Path.GetFileName(bench.PatchFiles[0]);
        bench.Server.SetFault(url, PatchFault.DropHalfway(times: 1));

        var (hot, _) = bench.CheckVersion();
        if (!hot || !bench.Download())
        {
            throw new InvalidOperationException("the update did not verify");
        }
        var size = new FileInfo(bench.PatchFiles[0]).Length;
        var sent = bench.Server.BytesSent(url);
        Console.WriteLine($"one file of {megabytes} MB dropped half-way: {bench.Server.RequestCount(url)} requests ({string.Join(", ", bench.Server.RangesAsked(url).Select(r => r.Length == 0 ? "whole" : r))}), {sent} bytes sent for {size}");
        return BenchReport.Ratio("update-resume", (double)sent / size, 1.05);
    }
}

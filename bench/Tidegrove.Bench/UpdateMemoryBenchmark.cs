using System.Globalization;

namespace Tidegrove.Bench;

/// <summary>
/// One 512 MB patch file downloaded and verified from the local patch server: the peak resident memory of the process
/// during the pass above its figure just before, over a budget of 64 MB (the file streams to disk through a fixed
/// buffer, so the growth does not follow the file's size). Linux only: it reads and resets the peak in /proc.
/// </summary>
public static class UpdateMemoryBenchmark
{
    private const long Budget = 64L << 20;

    public static int Run(string[] args)
    {
        var megabytes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 512;
        return Measure(megabytes).GetAwaiter().GetResult();
    }

    private static async Task<int> Measure(int megabytes)
    {
        await using var bench = await HotUpdateBench.Create("memory", 1, megabytes << 20);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var idle = Status("VmRSS");
        // Writing 5 resets the peak resident size to the current one.
        await File.WriteAllTextAsync("/proc/self/clear_refs", "5");

        var (hot, _) = bench.CheckVersion();
        if (!hot || !bench.Download())
        {
            throw new InvalidOperationException("the update did not verify");
        }
        var peak = Status("VmHWM");
        var growth = peak - idle;
        Console.WriteLine($"one file of {megabytes} MB: resident {idle >> 20} MB before, peak {peak >> 20} MB during plan + download + verify, growth {growth >> 20} MB (budget {Budget >> 20} MB)");
        return BenchReport.Ratio("update-memory", (double)growth / Budget, 1);
    }

    /// <summary>A size line of /proc/self/status ("VmRSS:  123 kB"), in bytes.</summary>
    private static long Status(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(key + ":", StringComparison.Ordinal))
            {
                return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            }
        }
        throw new InvalidOperationException("no " + key + " in /proc/self/status");
    }
}

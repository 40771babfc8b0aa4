/*
 * Runs one benchmark per process: the first argument picks a delegate from a fixed table, the
 * remaining ones go to it, and its return value becomes the exit code.
 */
namespace Tidegrove.Bench;

/// <summary>Benchmarks by name; each prints its last line as "NAME ratio=R target=T". Add a benchmark with one line in <see cref="s_Benchmarks"/>.</summary>
public static class Program
{
    /// <summary>
    /// Names match by exact case, so "Startup" is refused; a key entered twice would silently keep
    /// only the later delegate.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> s_Benchmarks = new(StringComparer.Ordinal)
    {
        ["frame-loop"] = FrameLoopBenchmark.Run,
        ["script-calls"] = ScriptCallsBenchmark.Run,
        ["web-download"] = WebDownloadBenchmark.Run,
        ["update-pipeline"] = UpdatePipelineBenchmark.Run,
        ["update-memory"] = UpdateMemoryBenchmark.Run,
        ["update-resume"] = UpdateResumeBenchmark.Run,
        ["small-files"] = SmallFilesBenchmark.Run,
        ["version-check"] = VersionCheckBenchmark.Run,
        ["websocket-roundtrip"] = WebSocketRoundTripBenchmark.Run,
        ["bundle-load"] = BundleLoadBenchmark.Run,
        ["async-budget"] = AsyncBudgetBenchmark.Run,
        ["panel-frames"] = PanelFramesBenchmark.Run,
        ["island-frames"] = IslandFramesBenchmark.Run,
        ["skeleton-pose"] = SkeletonPoseBenchmark.Run,
        ["startup"] = StartupBenchmark.Run,
        ["camera-capture"] = CameraCaptureBenchmark.Run,
        ["recycling-list"] = RecyclingListBenchmark.Run,
    };

    public static int Main(string[] args)
    {
        // The length test must come first, since args[0] would throw on an empty array.
        if (args.Length == 0 || !s_Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"usage: Tidegrove.Bench NAME [ARGS]; NAME is one of: {string.Join(", ", s_Benchmarks.Keys.Order())}");
            // Differs from the 1 that benchmarks such as panel-frames return when their run fails.
            return 2;
        }

        // With only a name given, the slice is an empty array, not null.
        return run(args[1..]);
    }
}

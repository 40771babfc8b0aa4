namespace Tidegrove.Bench;

/// <summary>Benchmarks by name; each prints its last line as "NAME ratio=R target=T". Add a benchmark with one line in <see cref="Benchmarks"/>.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.Ordinal)
    {
        ["frame-loop"] = FrameLoopBenchmark.Run,
        ["script-calls"] = ScriptCallsBenchmark.Run,
        ["web-download"] = WebDownloadBenchmark.Run,
        ["update-pipeline"] = UpdatePipelineBenchmark.Run,
        ["version-check"] = VersionCheckBenchmark.Run,
        ["websocket-roundtrip"] = WebSocketRoundTripBenchmark.Run,
        ["bundle-load"] = BundleLoadBenchmark.Run,
        ["async-budget"] = AsyncBudgetBenchmark.Run,
        ["panel-frames"] = PanelFramesBenchmark.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"usage: Tidegrove.Bench NAME [ARGS]; NAME is one of: {string.Join(", ", Benchmarks.Keys.Order())}");
            return 2;
        }

        return run(args[1..]);
    }
}

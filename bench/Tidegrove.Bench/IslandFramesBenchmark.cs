using System.Globalization;
using Tidegrove.Desktop;
using Tidegrove.Desktop.Launch;
using Tidegrove.DevLauncher;

namespace Tidegrove.Bench;

/// <summary>
/// Frame times of the island game in the real window (run under Xvfb by bench/scripts/island-frames.sh): an island of
/// 500 buildings (<see cref="IslandFramesContent"/>) with its strolling islanders while the camera pans and zooms for
/// <see cref="IslandFramesPlayer.TimedFrames"/> frames, unpaced. Prints p50 and p99 in milliseconds; the ratio is p99
/// over the 16.7 ms budget of 60 frames per second.
/// </summary>
public static class IslandFramesBenchmark
{
    private const double Budget = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        var repository = SampleContent.FindRepository(AppContext.BaseDirectory);
        if (repository == null)
        {
            Console.Error.WriteLine("island-frames: the benchmark builds its content from the repository, and none is above " + AppContext.BaseDirectory);
            return 1;
        }
        var root = Path.Combine(Path.GetTempPath(), "tidegrove-island-frames-" + Guid.NewGuid().ToString("N"));
        IslandFramesPlayer? player = null;
        var code = Launcher.RunAsync(
            ["--data", Path.Combine(root, "data"), .. args],
            Environment.GetEnvironmentVariables(),
            AppContext.BaseDirectory,
            Console.Out,
            Console.Error,
            context => DesktopApp.Run(context, (window, start) =>
            {
                var play = new IslandFramesPlayer(start);
                player = play;
                window.Unpaced = true;
                window.Mouse.Enabled = false;
                window.BeforeFrame += play.BeforeFrame;
                window.FrameEnded += play.FrameEnded;
            }),
            new IslandFramesContent(repository, Path.Combine(root, "game"))).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
        if (player is not { Failure: null } || player.Frames.Count < IslandFramesPlayer.TimedFrames)
        {
            Console.Error.WriteLine($"island-frames: the run stopped short (exit {code}, {player?.Frames.Count ?? 0} frames timed): {player?.Failure ?? "the window closed"}");
            return 1;
        }
        var frames = player.Frames.Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"island frames while panning and zooming: {frames.Count} with {IslandFramesContent.Buildings} buildings and {player.Islanders} islanders, p50 {Percentile(frames, 0.50):F2} ms, p99 {Percentile(frames, 0.99):F2} ms, budget {Budget:F2} ms"));
        return BenchReport.Ratio("island-frames", Percentile(frames, 0.99) / Budget, 1);
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}

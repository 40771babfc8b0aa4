using System.Globalization;
using Tidegrove.Desktop;
using Tidegrove.Desktop.Launch;
using Tidegrove.DevLauncher;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Bench;

/// <summary>
/// Frame times of the update panel in the real window (run under Xvfb by bench/scripts/panel-frames.sh): the
/// program runs its autoplay from a fresh data folder, unpaced, and the frames from the player's "enter" until the
/// scripts have started (copying, version check, download with progress) are timed whole (engine frame, drawing,
/// buffer swap), leaving out the frames in which the autoplay saved a screenshot. Prints p50 and p99 in milliseconds; the ratio is p99 over the 16.7 ms budget of 60 frames per second.
/// </summary>
public static class PanelFramesBenchmark
{
    private const double Budget = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "tidegrove-panel-frames-" + Guid.NewGuid().ToString("N"));
        var updating = new List<double>();
        var downloading = new List<double>();
        var code = Launcher.RunAsync(
            ["--data", Path.Combine(root, "data"), "--autoplay", Path.Combine(root, "shots")],
            Environment.GetEnvironmentVariables(),
            AppContext.BaseDirectory,
            TextWriter.Null,
            Console.Error,
            context => DesktopApp.Run(context, (window, start) =>
            {
                window.Unpaced = true;
                window.FrameEnded += ms =>
                {
                    var panel = start.m_HotFixPanel;
                    var entered = panel?.m_Slider is { ActiveSelf: true };
                    var started = start.SceneObject.GetComponent<HotFixBehaviour>() is { FixInstance: not null };
                    if (entered && !started && !window.FrameCaptured)
                    {
                        updating.Add(ms);
                        if (HotPatchManager.Instance.StartDownload)
                        {
                            downloading.Add(ms);
                        }
                    }
                };
            }),
            new SampleLaunchContent(AppContext.BaseDirectory)).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
        if (code != 0 || updating.Count == 0)
        {
            Console.Error.WriteLine($"panel-frames: the autoplay run failed (exit {code}, {updating.Count} frames timed)");
            return 1;
        }
        updating.Sort();
        downloading.Sort();
        var p50 = Percentile(updating, 0.50);
        var p99 = Percentile(updating, 0.99);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"panel frames during the update: {updating.Count} (of which {downloading.Count} while downloading), p50 {p50:F2} ms, p99 {p99:F2} ms, budget {Budget:F2} ms"));
        if (downloading.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"while downloading: p50 {Percentile(downloading, 0.50):F2} ms, p99 {Percentile(downloading, 0.99):F2} ms"));
        }
        return BenchReport.Ratio("panel-frames", p99 / Budget, 1);
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}

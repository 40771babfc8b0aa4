using System.Diagnostics;
using System.Globalization;
using Tidegrove.Desktop;

namespace Tidegrove.Bench;

/// <summary>
/// Start-up of the published player (run by bench/scripts/startup.sh under a virtual display): the time from
/// starting the program to its first drawn frame of the update panel, on a second start with the same data folder,
/// against the same program opening an empty window and stopping at its first frame ("--startup-probe empty").
/// Both are measured alternately, several times each; the ratio is the median panel start over the median empty
/// start. The server list named is not served: the panel's first frame comes before any answer could.
/// </summary>
public static class StartupBenchmark
{
    private const int Rounds = 7;
    private const double Target = 1.5;

    public static int Run(string[] args)
    {
        if (args.Length != 1 || !File.Exists(Path.Combine(args[0], "Tidegrove.Desktop")))
        {
            Console.Error.WriteLine("usage: startup PUBLISHED-PLAYER-FOLDER");
            return 2;
        }
        var program = Path.Combine(args[0], "Tidegrove.Desktop");
        var data = Directory.CreateTempSubdirectory("tidegrove-startup-").FullName;
        try
        {
            // The first start copies nothing yet measured: it fills the data folder (log folder, preferences).
            Start(program, data, "panel");
            var panel = new List<double>();
            var empty = new List<double>();
            for (var i = 0; i < Rounds; i++)
            {
                empty.Add(Start(program, data, "empty"));
                panel.Add(Start(program, data, "panel"));
            }
            var panelMedian = Median(panel);
            var emptyMedian = Median(empty);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup: first panel frame {panelMedian:0} ms, first empty-window frame {emptyMedian:0} ms (medians of {Rounds})"));
            return BenchReport.Ratio("startup", panelMedian / emptyMedian, Target);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Starts the player with the probe and answers the milliseconds until it printed its first-frame line.</summary>
    private static double Start(string program, string data, string probe)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "--startup-probe", probe, "--data", data, "--server-list", "http://127.0.0.1:9/serverList" })
        {
            start.ArgumentList.Add(argument);
        }
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + program);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? seen = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (seen is null && line == DesktopApp.StartupProbeLine)
            {
                seen = clock.Elapsed.TotalMilliseconds;
            }
        }
        process.WaitForExit();
        return seen ?? throw new InvalidOperationException($"{program} --startup-probe {probe} ended (exit {process.ExitCode}) without drawing its first frame");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}

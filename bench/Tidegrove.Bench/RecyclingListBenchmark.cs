using System.Globalization;
using Tidegrove.Desktop;
using Tidegrove.Desktop.Launch;
using Tidegrove.DevLauncher;
using Tidegrove.Platform.Core;
using Tidegrove.Screens.Gallery;

namespace Tidegrove.Bench;

/// <summary>
/// Frame times of the real window (run under Xvfb by bench/scripts/recycling-list.sh, unpaced) while the gallery's
/// recycling column is swept from its top to its bottom at an even speed, holding 10,000 rows and holding 10 in
/// alternating rounds of the same run. Each frame sets the scroll position, so every frame of the long list
/// rebinds items and the short one hardly any. Prints the medians and means and the most live item objects seen;
/// the ratio is the long list's median over the short list's (a list's cost must not grow with its data).
/// </summary>
public static class RecyclingListBenchmark
{
    private const int SweepFrames = 200;
    private const int SettleFrames = 20;

    // Short rounds taken in turn, so that a change of the machine's load falls on both lists alike.
    private const int Rounds = 8;

    public static int Run(string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "tidegrove-recycling-list-" + Guid.NewGuid().ToString("N"));
        var times = new Dictionary<int, List<double>> { [10] = [], [RecyclingListPage.RowCount] = [] };
        var phases = new Queue<int>();
        for (var i = 0; i < Rounds; i++)
        {
            phases.Enqueue(10);
            phases.Enqueue(RecyclingListPage.RowCount);
        }
        var maxLive = 0;
        var pool = 0;
        var code = Launcher.RunAsync(
            ["--gallery", "--data", Path.Combine(root, "data")],
            Environment.GetEnvironmentVariables(),
            AppContext.BaseDirectory,
            TextWriter.Null,
            Console.Error,
            context => DesktopApp.Run(context, null, (window, gallery) =>
            {
                window.Unpaced = true;
                var page = gallery.Pages.OfType<RecyclingListPage>().Single();
                var rows = 0;
                var frame = -SettleFrames;
                window.BeforeFrame += () =>
                {
                    if (rows == 0)
                    {
                        if (!phases.TryDequeue(out rows))
                        {
                            GameApplication.Quit();
                            return;
                        }
                        page.FillColumn(rows);
                        frame = -SettleFrames;
                    }
                    frame++;
                    if (frame > 0)
                    {
                        page.Column!.m_Scrollrect!.VerticalNormalizedPosition = 1f - (float)frame / SweepFrames;
                    }
                };
                window.FrameEnded += ms =>
                {
                    if (frame <= 0 || rows == 0)
                    {
                        return;
                    }
                    times[rows].Add(ms);
                    if (rows == RecyclingListPage.RowCount)
                    {
                        maxLive = Math.Max(maxLive, page.LiveColumnItems);
                        pool = page.Column!.Items.Count;
                    }
                    if (frame >= SweepFrames)
                    {
                        rows = 0;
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
        var longList = times[RecyclingListPage.RowCount];
        var shortList = times[10];
        if (code != 0 || longList.Count == 0 || shortList.Count == 0)
        {
            Console.Error.WriteLine($"recycling-list: the window run failed (exit {code}, {longList.Count} and {shortList.Count} frames timed)");
            return 1;
        }
        var longMedian = Median(longList);
        var shortMedian = Median(shortList);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"10,000 rows: {longList.Count} frames, median {longMedian:F3} ms, mean {longList.Average():F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"10 rows: {shortList.Count} frames, median {shortMedian:F3} ms, mean {shortList.Average():F3} ms"));
        Console.WriteLine($"live item objects of the 10,000-row list: at most {maxLive}, pool size {pool}");
        if (maxLive > pool)
        {
            Console.Error.WriteLine("recycling-list: the list made more item objects than its pool");
            return 1;
        }
        return BenchReport.Ratio("recycling-list", longMedian / shortMedian, 1.2);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}

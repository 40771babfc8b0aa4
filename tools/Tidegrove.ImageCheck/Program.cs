/*
 * Turns a command line into an exit code by handing it to one of three commands. Compare, Refresh
 * and Measure find their screenshots through Stages, which maps a stage name to its file. Compare
 * and Measure then pass pairs of pictures to Comparison.Of under a "RUN/STAGE" key, the form the
 * mask splits at its slash. Nothing is kept in memory between commands: Refresh leaves a reference
 * folder on disk and a later Compare reads it.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tidegrove.ImageCheck;

/// <summary>
/// "Tidegrove.ImageCheck compare|refresh|measure": the golden-image check of the window runs. A run saves its
/// stages as "NN-STAGE.png"; the reference of a stage is "STAGE.png" in the run's reference folder.
/// </summary>
public static partial class Program
{
    /// <summary>Repeated runs differ in no pixel outside the mask (measured with "measure", see docs/window-images.md);
    /// the allowance takes a slightly different font rasteriser or software renderer elsewhere, and is still smaller
    /// than one changed character of the smallest text.</summary>
    public static readonly Tolerance Default = new(ChannelDelta: 32, DifferingPixels: 64);

    /// <summary>
    /// Still ends in ".png", so a saved difference image also fits the stage pattern; Stages has to
    /// drop it by this suffix, or "03-menu.diff.png" would come back as a stage "menu.diff".
    /// </summary>
    public const string DifferenceSuffix = ".diff.png";

    /// <summary>
    /// The order here is the column order Measure prints. 32 is also the ChannelDelta of Default,
    /// so that column can be read directly against its pixel allowance.
    /// </summary>
    private static readonly int[] s_MeasuredDeltas = [0, 8, 16, 32, 48, 64, 96];

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Returns 0 for success, 1 for a failed comparison or a caught error, 2 for a command line it
    /// can't read. Exceptions outside the filter below go on to the caller.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        try
        {
            // Options are matched by position, so "--shots" before "--references" ends in the
            // usage text. "measure" needs at least five words because two folders are the fewest
            // that make a pair.
            return args.Count switch
            {
                5 when args[0] == "compare" && args[1] == "--references" && args[3] == "--shots" => Compare(args[2], args[4], output, error),
                5 when args[0] == "refresh" && args[1] == "--references" && args[3] == "--shots" => Refresh(args[2], args[4], output),
                >= 5 when args[0] == "measure" && args[1] == "--mask" => Measure(Mask.Read(args[2]), args.Skip(3).ToList(), output),
                _ => Usage(error),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            error.WriteLine("image check: error: " + e.Message);
            return 1;
        }
    }

    /// <summary>The mask file that sits beside the runs' reference folders.</summary>
    public static string MaskFileFor(string references) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(references))!, "masks.txt");

    private static int Usage(TextWriter error)
    {
        error.WriteLine("usage: Tidegrove.ImageCheck compare --references DIR --shots DIR");
        error.WriteLine("       Tidegrove.ImageCheck refresh --references DIR --shots DIR");
        error.WriteLine("       Tidegrove.ImageCheck measure --mask FILE SHOTS-DIR SHOTS-DIR...   (the same run repeated)");
        return 2;
    }

    private static int Compare(string references, string shots, TextWriter output, TextWriter error)
    {
        var mask = Mask.Read(MaskFileFor(references));
        var stages = Stages(shots);
        var failures = 0;
        // A failing stage is counted and the loop goes on, so one run reports all stages that need
        // attention.
        foreach (var (stage, shot) in stages)
        {
            var reference = Path.Combine(references, stage + ".png");
            if (!File.Exists(reference))
            {
                error.WriteLine($"image check: stage \"{stage}\" has no reference image {reference}; look at {shot} and, if it is right, "
                    + "run tools/refresh-window-images to take it as the reference");
                failures++;
                continue;
            }
            var comparison = Comparison.Of(Picture.Read(reference), Picture.Read(shot), mask, RunOf(references) + "/" + stage, Default);
            // Has to come before the pixel counts are used: pictures of unequal size carry 0
            // differing pixels and no difference image, which would pass for a perfect result in
            // the text below.
            if (comparison.SizeProblem is { } problem)
            {
                error.WriteLine($"image check: stage \"{stage}\": {problem}");
                failures++;
                continue;
            }
            var text = $"stage \"{stage}\": {comparison.Differing} pixels differ by more than {Default.ChannelDelta} (largest difference {comparison.LargestDelta})";
            if (comparison.Matches(Default))
            {
                output.WriteLine("image check: " + text);
                continue;
            }
            // "03-menu.png" gives "03-menu.diff.png" in the same folder.
            var difference = Path.ChangeExtension(shot, null) + DifferenceSuffix;
            comparison.Difference!.Write(difference);
            error.WriteLine($"image check: {text}, more than the {Default.DifferingPixels} allowed; differences in red in {difference}");
            failures++;
        }
        // The opposite direction: a reference whose stage was not shot is a failure too. A missing
        // reference folder counts as empty here, its stages having been reported in the loop
        // above.
        foreach (var reference in (Directory.Exists(references) ? Directory.GetFiles(references, "*.png") : []).Order(StringComparer.Ordinal))
        {
            var stage = Path.GetFileNameWithoutExtension(reference);
            if (!stages.ContainsKey(stage))
            {
                error.WriteLine($"image check: stage \"{stage}\" has a reference image but the run saved no screenshot of it");
                failures++;
            }
        }
        return failures == 0 ? 0 : 1;
    }

    private static int Refresh(string references, string shots, TextWriter output)
    {
        var stages = Stages(shots);
        // Checked before anything is deleted, so an empty screenshot folder leaves the old
        // references in place.
        if (stages.Count == 0)
        {
            throw new InvalidOperationException("no stage screenshots in " + shots);
        }
        Directory.CreateDirectory(references);
        // Clearing first removes references of stages that no longer exist, which Compare would
        // report as missing shots, and lets File.Copy below succeed, since it throws when the
        // target exists.
        foreach (var old in Directory.GetFiles(references, "*.png"))
        {
            File.Delete(old);
        }
        foreach (var (stage, shot) in stages)
        {
            // Drops the number: "03-menu.png" becomes "menu.png", so a stage keeps its reference
            // name when its position changes.
            File.Copy(shot, Path.Combine(references, stage + ".png"));
        }
        output.WriteLine($"image check: {stages.Count} reference images in {references}");
        return 0;
    }

    /// <summary>For runs of the same stages, the most pixels of any pair that differ by more than each of a row of
    /// channel differences, outside the mask: what the tolerance must absorb.</summary>
    private static int Measure(Mask mask, IReadOnlyList<string> runs, TextWriter output)
    {
        var all = runs.Select(Stages).ToList();
        // The first folder's name stands for all runs in the mask lookup, so it must be the run
        // name the mask file uses.
        var run = RunOf(runs[0]);
        output.WriteLine("stage: most differing pixels over every pair of runs, by channel difference above " + string.Join(", ", s_MeasuredDeltas));
        foreach (var stage in all[0].Keys)
        {
            var worst = new int[s_MeasuredDeltas.Length];
            var largest = 0;
            for (var a = 0; a < all.Count; a++)
            {
                // Starting after a takes each pair once: three runs give 0-1, 0-2 and 1-2.
                for (var b = a + 1; b < all.Count; b++)
                {
                    if (!all[a].TryGetValue(stage, out var first) || !all[b].TryGetValue(stage, out var second))
                    {
                        continue;
                    }
                    var (one, two) = (Picture.Read(first), Picture.Read(second));
                    for (var i = 0; i < s_MeasuredDeltas.Length; i++)
                    {
                        // The pixel allowance of 0 has no effect, as Matches is not called; only
                        // the counts are read.
                        var comparison = Comparison.Of(one, two, mask, run + "/" + stage, new Tolerance(s_MeasuredDeltas[i], 0));
                        // Each column keeps its own maximum, so the numbers in one row may come
                        // from different pairs.
                        worst[i] = Math.Max(worst[i], comparison.Differing);
                        largest = Math.Max(largest, comparison.LargestDelta);
                    }
                }
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{stage}: {string.Join(", ", worst)} (largest difference {largest})"));
        }
        return 0;
    }

    /// <summary>The run a reference or screenshot folder is of: its name ("first", "gallery").</summary>
    private static string RunOf(string folder) => Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));

    /// <summary>The stage screenshots of a run folder ("NN-STAGE.png", failure shots left out), by stage name.</summary>
    private static SortedDictionary<string, string> Stages(string shots)
    {
        var stages = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(shots))
        {
            throw new InvalidOperationException("no screenshot folder " + shots);
        }
        // Files come in ordinal order and a later one replaces an earlier one of the same stage:
        // of "01-menu.png" and "02-menu.png" the second is kept.
        foreach (var file in Directory.GetFiles(shots, "*.png").Order(StringComparer.Ordinal))
        {
            var match = StageShot().Match(Path.GetFileName(file));
            if (match.Success && !file.EndsWith(DifferenceSuffix, StringComparison.Ordinal) && !match.Groups[1].Value.StartsWith("failed-", StringComparison.Ordinal))
            {
                stages[match.Groups[1].Value] = file;
            }
        }
        return stages;
    }

    /// <summary>
    /// Group 1 is everything between the first hyphen and ".png", further hyphens included:
    /// "02-main-menu.png" gives "main-menu".
    /// </summary>
    [GeneratedRegex(@"^\d+-(.+)\.png$")]
    private static partial Regex StageShot();
}

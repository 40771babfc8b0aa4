/*
 * Mirrors the flat "shipped" folder of the content into the shipped output folder, asking the
 * build record for each file whether a copy was needed and counting the answers for the summary.
 */
using Tidegrove.Content.Cli;

namespace Tidegrove.Content.Build;

/// <summary>Copies ready-made files from the content folder's "shipped" sub-folder (if any) into the shipped
/// folder unchanged: bundles built elsewhere, test data.</summary>
public sealed class ShippedFilesStep : IBuildStep
{
    public string Name => "shipped files";

    public void Run(BuildContext context)
    {
        var source = Path.Combine(context.ContentFolder, BuildContext.ShippedFolderName);
        if (!Directory.Exists(source))
        {
            context.Output.WriteLine("no " + source + ": nothing to copy");
            return;
        }
        // Checked before the first copy, so a stray sub-folder stops the step with nothing copied
        // by it.
        if (Directory.EnumerateDirectories(source).FirstOrDefault() is { } folder)
        {
            throw new ContentException(folder, "shipped files are stored flat under their bundle names; sub-folders are not allowed");
        }
        // Directory listings come in no fixed order, so sorting keeps the progress output the same
        // between runs.
        var files = Directory.GetFiles(source).Order(StringComparer.Ordinal).ToArray();
        var progress = new BuildProgress(context.Output, "copy", files.Length);
        var copied = 0;
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (context.Record.CopyIfChanged(file, Path.Combine(context.ShippedFolder, name)))
            {
                copied++;
            }
            progress.Step(name);
        }
        context.Output.WriteLine("shipped files: " + copied + " copied, " + (files.Length - copied) + " up to date");
    }
}

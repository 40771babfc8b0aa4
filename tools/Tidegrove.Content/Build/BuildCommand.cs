/*
 * Checks the content folder, empties the output folder if asked, then passes one shared
 * BuildContext through the steps in the order the constructor received them. What a step leaves in
 * the context is there for the steps after it, so that order matters. A step that throws ends the
 * run; otherwise the command returns 0.
 */
using Tidegrove.Content.Cli;

namespace Tidegrove.Content.Build;

/// <summary>"build": turns a content folder into the shipped-content folder and the built-in resources by running
/// the registered steps in order.</summary>
public sealed class BuildCommand(IReadOnlyList<IBuildStep> steps) : IContentCommand
{
    public string Name => "build";

    public string Usage => "--content DIR --out DIR --version X [--package NAME] [--clean] [--hotfix [--hotfix-dll FILE] [--hotfix-key FILE] [--settings FILE]]";

    public int Run(CommandLine options, TextWriter output)
    {
        var content = options.Folder("--content");
        if (!Directory.Exists(content))
        {
            throw new ContentException(content, "no such content folder");
        }
        var outFolder = options.Folder("--out");
        if (options.Switch("--clean") && Directory.Exists(outFolder))
        {
            // Happens before BuildRecord.Open is called on this folder, so the record does not
            // start from files of the last build.
            Directory.Delete(outFolder, recursive: true);
        }
        var context = new BuildContext
        {
            ContentFolder = content,
            OutputFolder = outFolder,
            Version = VersionRecordStep.CheckField("--version", options.Required("--version")),
            PackageName = VersionRecordStep.CheckField("--package", options.Optional("--package", "Tidegrove")!),
            Options = options,
            Output = output,
            Record = BuildRecord.Open(outFolder),
        };
        Directory.CreateDirectory(context.ShippedFolder);
        Directory.CreateDirectory(context.BuiltinFolder);
        try
        {
            foreach (var step in steps)
            {
                output.WriteLine("== " + step.Name);
                step.Run(context);
            }
        }
        finally
        {
            // Runs after a failed step too, and the exception then goes on to the caller.
            context.Record.Save();
        }
        output.WriteLine("built " + context.Version + " into " + outFolder);
        return 0;
    }
}

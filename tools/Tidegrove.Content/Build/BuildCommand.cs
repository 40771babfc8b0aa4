using Tidegrove.Content.Cli;
using Tidegrove.Content.Overlay;

namespace Tidegrove.Content.Build;

/// <summary>"build": turns a content folder into the shipped-content folder and the built-in resources by running
/// the registered steps in order. With "--overlay DIR" (repeatable, laid in order) the steps read the content folder
/// with the overlays laid over it (<see cref="ContentOverlay"/>), kept in the output's "content/" folder; errors in a
/// line an overlay brought name the overlay's file and line.</summary>
public sealed class BuildCommand(IReadOnlyList<IBuildStep> steps) : IContentCommand
{
    /// <summary>The output's folder holding the content with its overlays laid over it.</summary>
    public const string OverlaidFolderName = "content";

    public string Name => "build";

    public string Usage => "--content DIR --out DIR --version X [--overlay DIR ...] [--package NAME] [--clean] [--hotfix [--hotfix-dll FILE] [--hotfix-key FILE] [--settings FILE]]";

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
            Directory.Delete(outFolder, recursive: true);
        }
        var overlay = options.All("--overlay") is { Count: > 0 } overlays
            ? ContentOverlay.Lay(content, overlays, Path.Combine(outFolder, OverlaidFolderName))
            : null;
        var context = new BuildContext
        {
            ContentFolder = overlay?.Folder ?? content,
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
        catch (ContentException e) when (overlay is not null)
        {
            var located = overlay.Locate(e);
            if (ReferenceEquals(located, e))
            {
                throw;
            }
            throw located;
        }
        finally
        {
            context.Record.Save();
        }
        output.WriteLine("built " + context.Version + " into " + outFolder);
        return 0;
    }
}

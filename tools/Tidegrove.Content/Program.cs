using Tidegrove.Content.Art;
using Tidegrove.Content.Build;
using Tidegrove.Content.Bundles;
using Tidegrove.Content.Bundles.Prefabs;
using Tidegrove.Content.Cli;
using Tidegrove.Content.HotFix;
using Tidegrove.Content.Language;
using Tidegrove.Content.Patches;
using Tidegrove.Content.Place;
using Tidegrove.Content.Skeletons;
using Tidegrove.Content.Tables;

namespace Tidegrove.Content;

/// <summary>
/// The content tool: "Tidegrove.Content COMMAND --option value ...". Commands and build steps are registered here,
/// one line each; build steps run in the order listed.
/// </summary>
public static class Program
{
    /// <summary>The prefabs the bundle step can build, by the names content manifests give in "Factory".</summary>
    public static IReadOnlyList<IPrefabFactory> PrefabFactories { get; } =
    [
        new SamplePanelPrefab(),
        new SampleEffectPrefab(),
        new BuildingPrefab(),
        new IslanderPrefab(),
    ];

    /// <summary>The steps of "build", in order: whatever fills the shipped folder comes before the packed MD5 list.</summary>
    public static IReadOnlyList<IBuildStep> BuildSteps { get; } =
    [
        new HotFixStep(),
        new LanguageTablesStep(),
        new TablesStep(),
        new IslandArtStep(),
        new CharacterArtStep(),
        new SkeletonPackStep(),
        new BundleBuildStep(PrefabFactories),
        new ShippedFilesStep(),
        new PackedMd5Step(),
        new VersionRecordStep(),
        new ShellArtStep(),
    ];

    public static IReadOnlyList<IContentCommand> Commands { get; } =
    [
        new BuildCommand(BuildSteps),
        new PatchCommand(),
        new PlaceCommand(),
    ];

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs one command; failures are printed to <paramref name="error"/> as "file: error: message".</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var command = args.Count > 0 ? Commands.FirstOrDefault(c => c.Name == args[0]) : null;
        if (command is null)
        {
            error.WriteLine("usage: Tidegrove.Content COMMAND [options]");
            foreach (var each in Commands)
            {
                error.WriteLine("  " + each.Name + " " + each.Usage);
            }
            return 2;
        }
        try
        {
            return command.Run(new CommandLine(args.Skip(1)), output);
        }
        catch (ContentException e)
        {
            error.WriteLine(e.ToString());
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(command.Name + ": error: " + e.Message);
            return 1;
        }
    }
}

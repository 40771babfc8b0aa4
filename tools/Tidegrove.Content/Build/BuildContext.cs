using Tidegrove.Content.Cli;

namespace Tidegrove.Content.Build;

/// <summary>What every build step works from and into.</summary>
public sealed class BuildContext
{
    /// <summary>Sub-folder of the output that becomes the app's shipped-content folder.</summary>
    public const string ShippedFolderName = "shipped";

    /// <summary>Sub-folder of the output with the built-in resources, one file per resource name.</summary>
    public const string BuiltinFolderName = "builtin";

    public required string ContentFolder { get; init; }
    public required string OutputFolder { get; init; }
    public required string Version { get; init; }
    public required string PackageName { get; init; }

    /// <summary>Every option of the command line, for steps that take options of their own.</summary>
    public required CommandLine Options { get; init; }

    /// <summary>Where steps print progress and summaries.</summary>
    public required TextWriter Output { get; init; }

    /// <summary>The incremental-build record of the output folder.</summary>
    public required BuildRecord Record { get; init; }

    /// <summary>Assets made by earlier steps (asset path, such as "Assets/GameData/Data/HotFix/HotFixdll.bytes", to
    /// the file holding its bytes), which the bundle step packs like the assets of the content folder.</summary>
    public Dictionary<string, string> GeneratedAssets { get; } = new(StringComparer.Ordinal);

    /// <summary>Generated assets that are pictures to be loaded as sprites (by asset path, with the sprite's pivot
    /// as a fraction of the picture from its bottom-left), unless the manifest lists them otherwise.</summary>
    public Dictionary<string, System.Numerics.Vector2> GeneratedSprites { get; } = new(StringComparer.Ordinal);

    /// <summary>Shipped bundles, stored flat under their bundle names.</summary>
    public string ShippedFolder => Path.Combine(OutputFolder, ShippedFolderName);

    /// <summary>Built-in resources ("ABMD5", "Version", ...).</summary>
    public string BuiltinFolder => Path.Combine(OutputFolder, BuiltinFolderName);
}

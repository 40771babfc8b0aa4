using System.Numerics;
using Tidegrove.Content.Build;
using Tidegrove.Content.Skeletons;

namespace Tidegrove.Content.Art;

/// <summary>
/// Paints the sample character (<see cref="CharacterArt"/>) when the content folder has its skeleton
/// "skeletons/hero.json": the region pictures go where the skeleton step looks for painted pictures, and the
/// sparkle frames become the sprites "Assets/GameData/Art/Sequences/Sparkle_N.png" (bundle "sequences.ab").
/// Pictures whose bytes are already there are left alone.
/// </summary>
public sealed class CharacterArtStep : IBuildStep
{
    public const string Skeleton = "hero";
    public const string SequenceFolder = "Assets/GameData/Art/Sequences/";

    public string Name => "character art";

    public void Run(BuildContext context)
    {
        if (!File.Exists(Path.Combine(context.ContentFolder, SkeletonPackStep.FolderName, Skeleton + ".json")))
        {
            return;
        }
        var written = 0;
        var folder = SkeletonPackStep.GeneratedPictures(context, Skeleton);
        var regions = CharacterArt.Regions();
        foreach (var (region, png) in regions)
        {
            written += OutputFiles.WriteIfChanged(Path.Combine(folder, region + ".png"), png) ? 1 : 0;
        }
        for (var i = 0; i < CharacterArt.SparkleFrames; i++)
        {
            var file = Path.Combine(context.OutputFolder, "generated", "Sequences", $"Sparkle_{i}.png");
            written += OutputFiles.WriteIfChanged(file, CharacterArt.Sparkle(i)) ? 1 : 0;
            var asset = $"{SequenceFolder}Sparkle_{i}.png";
            context.GeneratedAssets[asset] = file;
            context.GeneratedSprites[asset] = new Vector2(0.5f, 0.5f);
        }
        context.Output.WriteLine($"character art: {regions.Count + CharacterArt.SparkleFrames} pictures, {written} written");
    }
}

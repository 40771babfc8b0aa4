using System.Text.Json;
using System.Text.Json.Nodes;
using Tidegrove.Content.Build;
using Tidegrove.Content.Cli;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Skeletal;

namespace Tidegrove.Content.Skeletons;

/// <summary>
/// Packs every skeleton of the content folder ("skeletons/NAME.json", the format of docs/skeleton-format.md without
/// its "regions") with its pictures into a sprite sheet. A region's picture is "skeletons/NAME/REGION.png" of the
/// content folder, or the one an earlier step painted into the output's "generated/skeletons/NAME/". The packed file,
/// with the regions filled in, is then read back the way the game reads it, so a faulty skeleton fails the build.
/// The results are the assets "Assets/GameData/Art/Skeletons/NAME.json" (bytes) and "NAME.png" (a sprite over the
/// whole sheet), in the bundle "skeletons.ab" unless the manifest lists them elsewhere.
/// </summary>
public sealed class SkeletonPackStep : IBuildStep
{
    public const string FolderName = "skeletons";
    public const string AssetFolder = "Assets/GameData/Art/Skeletons/";

    private static readonly JsonDocumentOptions s_Json = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string Name => "skeletons";

    /// <summary>Where earlier steps put the pictures of a skeleton they paint.</summary>
    public static string GeneratedPictures(BuildContext context, string skeleton) =>
        Path.Combine(context.OutputFolder, "generated", FolderName, skeleton);

    public void Run(BuildContext context)
    {
        var folder = Path.Combine(context.ContentFolder, FolderName);
        if (!Directory.Exists(folder))
        {
            return;
        }
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();
        var written = 0;
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var relative = FolderName + "/" + Path.GetFileName(file);
            var (json, sheet) = Pack(context, name, relative, File.ReadAllText(file));
            var output = Path.Combine(context.OutputFolder, "generated", FolderName);
            written += OutputFiles.WriteIfChanged(Path.Combine(output, name + ".json"), System.Text.Encoding.UTF8.GetBytes(json)) ? 1 : 0;
            written += OutputFiles.WriteIfChanged(Path.Combine(output, name + ".png"), sheet.EncodeToPng()) ? 1 : 0;
            context.GeneratedAssets[AssetFolder + name + ".json"] = Path.Combine(output, name + ".json");
            context.GeneratedAssets[AssetFolder + name + ".png"] = Path.Combine(output, name + ".png");
            context.GeneratedSprites[AssetFolder + name + ".png"] = new System.Numerics.Vector2(0.5f, 0.5f);
        }
        context.Output.WriteLine($"skeletons: {files.Length} packed, {written} files written");
    }

    /// <summary>The packed skeleton file and its sheet.</summary>
    /// <exception cref="ContentException">The file is not a skeleton, a picture is missing, or the packed skeleton does not read.</exception>
    public static (string Json, Texture2D Sheet) Pack(BuildContext context, string name, string relative, string text)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: s_Json) as JsonObject
                ?? throw new ContentException(relative, "a skeleton file is a JSON object");
        }
        catch (JsonException e)
        {
            throw new ContentException(relative, "not JSON: " + e.Message, e);
        }
        if (root.ContainsKey("regions"))
        {
            throw new ContentException(relative, "\"regions\" are filled in by the build from the pictures; remove them");
        }

        var regionNames = RegionNames(root, relative);
        var pictures = new List<Texture2D>();
        foreach (var region in regionNames)
        {
            var own = Path.Combine(context.ContentFolder, FolderName, name, region + ".png");
            var painted = Path.Combine(GeneratedPictures(context, name), region + ".png");
            var picture = File.Exists(own) ? own : File.Exists(painted) ? painted
                : throw new ContentException(relative, $"region \"{region}\" has no picture {FolderName}/{name}/{region}.png");
            try
            {
                pictures.Add(Texture2D.Decode(region, File.ReadAllBytes(picture)));
            }
            catch (InvalidDataException e)
            {
                throw new ContentException(picture, e.Message, e);
            }
        }

        var (sheet, rects) = SheetPacker.Pack(name, pictures);
        var regions = new JsonObject();
        for (var i = 0; i < regionNames.Count; i++)
        {
            var rect = rects[i];
            regions[regionNames[i]] = new JsonArray(rect.X, rect.Y, rect.Width, rect.Height);
        }
        root["regions"] = regions;
        var json = root.ToJsonString();
        try
        {
            SkeletonJson.Read(json, sheet);
        }
        catch (SkeletonFormatException e)
        {
            throw new ContentException(relative, e.Message, e);
        }
        return (json, sheet);
    }

    /// <summary>The regions the skins' attachments show (an attachment without "region" shows the region of its
    /// own name), sorted, each once.</summary>
    private static List<string> RegionNames(JsonObject root, string relative)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        if (root["skins"] is not JsonObject skins)
        {
            return [];
        }
        foreach (var (_, slots) in skins)
        {
            foreach (var (_, attachments) in slots as JsonObject ?? [])
            {
                foreach (var (attachment, value) in attachments as JsonObject ?? [])
                {
                    var region = value is JsonObject fields && fields["region"] is JsonValue given && given.TryGetValue(out string? named) ? named : attachment;
                    if (region.Length == 0 || region.IndexOfAny(['/', '\\']) >= 0 || region.Contains(".."))
                    {
                        throw new ContentException(relative, $"region \"{region}\" is not a picture name");
                    }
                    names.Add(region);
                }
            }
        }
        return [.. names];
    }
}

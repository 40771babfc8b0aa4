using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Skeletal;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Screens.Gallery;

/// <summary>
/// The sample animation content the content pipeline built into the shipped folder: the islander skeleton
/// ("skeletons.ab") and the sparkle frames ("sequences.ab"), read straight from the encrypted bundles. Loaded once;
/// what is missing is null, and the pages say so. Main thread only.
/// </summary>
public static class SampleAnimationContent
{
    public const string SkeletonBundle = "skeletons.ab";
    public const string SequenceBundle = "sequences.ab";
    public const int SparkleFrames = 8;

    private static bool s_Loaded;
    private static SkeletonData? s_Hero;
    private static List<Sprite>? s_Sparkle;

    /// <summary>The islander: skins "default" and "coral", animations "idle", "walk" and "jump".</summary>
    public static SkeletonData? Hero
    {
        get
        {
            Load();
            return s_Hero;
        }
    }

    /// <summary>The eight frames of the sparkle.</summary>
    public static List<Sprite>? Sparkle
    {
        get
        {
            Load();
            return s_Sparkle;
        }
    }

    private static void Load()
    {
        if (s_Loaded)
        {
            return;
        }
        s_Loaded = true;
        if (Open(SkeletonBundle) is { } skeletons
            && skeletons.LoadAsset("hero.json") is TextAsset json
            && skeletons.LoadAsset("hero.png") is Sprite sheet)
        {
            try
            {
                s_Hero = SkeletonJson.Read(json.Text, sheet.Texture);
            }
            catch (SkeletonFormatException e)
            {
                ConsoleLog.LogError("hero.json: " + e.Message);
            }
        }
        if (Open(SequenceBundle) is { } sequences)
        {
            var frames = new List<Sprite>();
            for (var i = 0; i < SparkleFrames && sequences.LoadAsset($"Sparkle_{i}.png") is Sprite frame; i++)
            {
                frames.Add(frame);
            }
            s_Sparkle = frames.Count == SparkleFrames ? frames : null;
        }
    }

    private static AssetBundle? Open(string name)
    {
        var path = Path.Combine(GameApplication.ShippedContentPath, name);
        if (!File.Exists(path) || AES.AESFileByteDecrypt(path, AES.AESKey) is not { } bytes)
        {
            ConsoleLog.LogError("The gallery finds no sample bundle " + path);
            return null;
        }
        return AssetBundle.LoadFromMemory(bytes);
    }
}

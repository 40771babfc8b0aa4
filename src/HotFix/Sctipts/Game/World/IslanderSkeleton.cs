using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Skeletal;
using Tidegrove.Shell.Log;
using Tidegrove.Shell.Resource;

namespace HotFix.Sctipts.Game.World;

/// <summary>The islander's skeleton ("hero": skins "default" and "coral", animations "idle", "walk", "jump"),
/// read once from the skeleton bundle; null (logged) when it is missing or does not read.</summary>
public static class IslanderSkeleton
{
    public const string JsonPath = "Assets/GameData/Art/Skeletons/hero.json";
    public const string SheetPath = "Assets/GameData/Art/Skeletons/hero.png";

    public static SkeletonData? Load()
    {
        var json = ResourceManager.Instance.LoadResource<TextAsset>(JsonPath);
        var sheet = ResourceManager.Instance.LoadResource<Sprite>(SheetPath);
        if (json == null || sheet == null)
        {
            GLog.E("Game: the islander's skeleton is missing from the bundles");
            return null;
        }
        try
        {
            return SkeletonJson.Read(json.Text, sheet.Texture);
        }
        catch (SkeletonFormatException e)
        {
            GLog.E("Game: the islander's skeleton does not read: {0}", e.Message);
            return null;
        }
    }
}

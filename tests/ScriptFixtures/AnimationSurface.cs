using Tidegrove.Platform.Core;
using Tidegrove.Shell.UI;

namespace ScriptApiSurface;

/// <summary>Touches the animation players' members the scripts are built against. Never run: compiled inside a domain.</summary>
public static class AnimationSurface
{
    public static void SkeletonFunction(UISkeletonFunction skeleton)
    {
        skeleton.Play(0, "idle", true);
        skeleton.Add(0, "walk", true, 0.5f);
        skeleton.SetTimeScale(1.5f);
        skeleton.UnreliablePlay(1, "jump", false);
        skeleton.SetColor(new Color(1f, 0.8f, 0.8f));
        skeleton.SetSkin("blue");
    }
}

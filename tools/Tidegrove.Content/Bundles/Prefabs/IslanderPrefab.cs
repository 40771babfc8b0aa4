using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Skeletal;
using Tidegrove.Shell.UI;

namespace Tidegrove.Content.Bundles.Prefabs;

/// <summary>"Islander": a figure for a canvas, a skeleton graphic (standing on the node's point) with its
/// <see cref="UISkeletonFunction"/>; the game gives it the islander's skeleton.</summary>
public sealed class IslanderPrefab : IPrefabFactory
{
    public string Name => "Islander";

    public SceneObject Build(PrefabContext context)
    {
        var root = SceneObject.CreateTemplate("Islander");
        var node = root.AddComponent<RectNode>();
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f, 0.5f);
        node.SizeDelta = new Vector2(10f, 10f);
        var graphic = root.AddComponent<SkeletonGraphic>();
        graphic.HitTestTarget = false;
        root.AddComponent<UISkeletonFunction>();
        return root;
    }
}

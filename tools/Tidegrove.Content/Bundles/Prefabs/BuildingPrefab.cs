using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Content.Bundles.Prefabs;

/// <summary>"Building": a world object with a sprite renderer; the game gives it its type's picture and tint.</summary>
public sealed class BuildingPrefab : IPrefabFactory
{
    public string Name => "Building";

    public SceneObject Build(PrefabContext context)
    {
        var root = SceneObject.CreateTemplate("Building");
        root.AddComponent<SpriteRenderer>();
        return root;
    }
}

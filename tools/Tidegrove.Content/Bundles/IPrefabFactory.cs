using Tidegrove.Platform.Scene;

namespace Tidegrove.Content.Bundles;

/// <summary>
/// Builds one kind of prefab as code: a template hierarchy made with the platform's scene API (with
/// <see cref="SceneObject.CreateTemplate"/>), its layout snapshot bound where it has one. The pipeline saves it.
/// </summary>
public interface IPrefabFactory
{
    /// <summary>The name content manifests use in "Factory".</summary>
    string Name { get; }

    SceneObject Build(PrefabContext context);
}

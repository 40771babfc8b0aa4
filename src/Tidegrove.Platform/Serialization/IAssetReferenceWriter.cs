using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Serialization;

/// <summary>
/// Names the objects a saved prefab refers to outside itself (textures, sprites, other prefabs), so the
/// loader can find them again through an <see cref="IAssetResolver"/>. Called on the saving thread.
/// </summary>
public interface IAssetReferenceWriter
{
    /// <summary>The name under which <paramref name="target"/> can be found when loading, or null to save the reference as empty.</summary>
    string? GetReferenceName(EngineObject target);
}

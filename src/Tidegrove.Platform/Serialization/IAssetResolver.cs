using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Serialization;

/// <summary>Finds the objects a loaded prefab refers to by the names its <see cref="IAssetReferenceWriter"/> gave them. Called on the loading thread.</summary>
public interface IAssetResolver
{
    /// <summary>The object saved as <paramref name="name"/>, expected to be a <paramref name="expectedType"/>; null when it cannot be found.</summary>
    EngineObject? Resolve(string name, Type expectedType);
}

using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Serialization;

/// <summary>
/// Saves a scene-object hierarchy as a prefab and loads it back as a template. The same object format
/// carries <see cref="SceneObject.Instantiate{T}(T, TransformNode?, bool)"/>'s copies, so what survives a
/// copy survives a save: names, active flags, transform and rect nodes, components with their enabled flag
/// and serialized fields (public instance fields and fields marked <see cref="SerializedAttribute"/>,
/// arrays and lists of them, nested plain classes and structs). References inside the hierarchy stay
/// inside it; references to other assets are saved by name.
/// Saving and loading touch no engine state: they may run on a background thread as long as the
/// hierarchy is not changed meanwhile.
/// </summary>
public static class PrefabSerializer
{
    /// <summary>Saves <paramref name="root"/> and everything below it; <paramref name="references"/> names outside references (null ones are saved empty).</summary>
    public static byte[] Save(SceneObject root, IAssetReferenceWriter? references = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        using var stream = new MemoryStream();
        ObjectWriter.Write(stream, root, target => references?.GetReferenceName(target));
        return stream.ToArray();
    }

    /// <summary>
    /// Loads a prefab as a template (outside the scene; copy it with Instantiate). Component types are
    /// found through <see cref="ComponentTypes"/>; unknown ones are left out and reported.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a prefab, or are damaged.</exception>
    public static SceneObject Load(byte[] data, IAssetResolver? resolver = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var stream = new MemoryStream(data, writable: false);
        var (root, active) = ObjectReader.Read(
            stream,
            graph: null,
            parent: null,
            (name, type) => resolver?.Resolve(name, type),
            ComponentTypes.Resolve);
        root.SetActive(active);
        return root;
    }

    /// <summary>True when the bytes start like a prefab saved by <see cref="Save"/>.</summary>
    public static bool IsPrefab(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && BitConverter.ToUInt32(data[..4]) == ObjectWriter.Magic;
}

using System.Globalization;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Serialization;

/// <summary>
/// Instantiate's copy: the hierarchy goes through the object format in memory, as a prefab save and
/// load would, with every outside reference written as an index into a table of the original objects,
/// so the copy points at the same assets and outside objects. Component types are taken from the
/// original, never looked up by name. Main thread.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject source, TransformNode? parent, bool worldPositionStays)
    {
        var graph = parent is not null ? parent.SceneObject.Graph : Engine.Current.Graph;
        var externals = new List<EngineObject>();
        var externalIndex = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        using var stream = new MemoryStream();
        var writer = ObjectWriter.Write(stream, source, target =>
        {
            if (!externalIndex.TryGetValue(target, out var index))
            {
                index = externals.Count;
                externals.Add(target);
                externalIndex.Add(target, index);
            }

            return index.ToString(CultureInfo.InvariantCulture);
        });
        stream.Position = 0;
        var types = writer.WrittenTypes;
        var (copy, active) = ObjectReader.Read(
            stream,
            graph,
            parent,
            (name, _) => externals[int.Parse(name, CultureInfo.InvariantCulture)],
            name => types.GetValueOrDefault(name));
        copy.Name = source.Name + "(Clone)";
        if (parent is null || worldPositionStays)
        {
            copy.Transform.Position = source.Transform.Position;
            copy.Transform.Rotation = source.Transform.Rotation;
        }

        copy.SetActive(active);
        return copy;
    }
}

/*
 * Turns a live object tree into bytes, working from one flat list. Write is the way in: it makes
 * an instance for a single run, and WriteHierarchy then has Collect number the objects and
 * components, runs the save hooks, writes the structure and last the field blocks. Numbering has
 * to be complete before any field is written, because WriteReference looks its targets up there.
 * WriteFields and WriteValue call each other down through nested values, taking their fields from
 * SerializableFields. The returned instance serves for its WrittenTypes, since its writer is
 * disposed by then.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Serialization;

/// <summary>
/// Writes a scene-object hierarchy in the object format: first the structure (objects in depth-first
/// order with their parent, active flag, transform and component types), then each component's fields
/// in a length-prefixed block. References to objects and components inside the hierarchy are written as
/// indexes; references to anything else go through <c>external</c>, which names them (or returns null).
/// </summary>
internal sealed class ObjectWriter
{
    /// <summary>
    /// BinaryWriter puts the low byte first, so the stream begins 54 47 50 46, which reads TGPF;
    /// PrefabSerializer.IsPrefab tests these four bytes.
    /// </summary>
    public const uint Magic = 0x46504754; // "TGPF"
    public const int FormatVersion = 1;
    /// <summary>
    /// Counts nested plain objects, not lists. A component's own fields are at depth 0, so ten
    /// objects nested in one another are written and an eleventh becomes Null. This also ends the
    /// recursion when plain objects refer to each other in a circle.
    /// </summary>
    private const int MaxDepth = 10;

    private readonly BinaryWriter m_Writer;
    private readonly Func<EngineObject, string?> m_External;
    /// <summary>
    /// Keyed by identity, so an Equals override on a script type cannot merge two entries.
    /// </summary>
    private readonly Dictionary<SceneObject, int> m_ObjectIndex = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Object is a position in m_Objects; Component is a position in that object's Components,
    /// counting slot 0.
    /// </summary>
    private readonly Dictionary<Component, (int Object, int Component)> m_ComponentIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> m_Objects = [];

    private ObjectWriter(BinaryWriter writer, Func<EngineObject, string?> external)
    {
        m_Writer = writer;
        m_External = external;
    }

    /// <summary>The component types written, by the names written for them.</summary>
    public Dictionary<string, Type> WrittenTypes { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Disposing the binary writer on return flushes it, while the stream itself stays open for the
    /// caller.
    /// </summary>
    public static ObjectWriter Write(Stream stream, SceneObject root, Func<EngineObject, string?> external)
    {
        using var binary = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        var objectWriter = new ObjectWriter(binary, external);
        objectWriter.WriteHierarchy(root);
        return objectWriter;
    }

    private void WriteHierarchy(SceneObject root)
    {
        Collect(root);
        // Hooks run before the first byte, so one component's hook may still update fields of
        // another. They must leave the hierarchy alone: the numbering is done, and an object added
        // now would not be written.
        foreach (var obj in m_Objects)
        {
            foreach (var component in obj.Components)
            {
                if (component is ISerializationHooks hooks && component is not TransformNode)
                {
                    hooks.OnBeforeSave();
                }
            }
        }

        m_Writer.Write(Magic);
        m_Writer.Write(FormatVersion);
        m_Writer.Write(m_Objects.Count);
        foreach (var obj in m_Objects)
        {
            m_Writer.Write(obj.Name);
            m_Writer.Write(obj.ActiveSelf);
            // The root gets -1 even when it has a parent in the scene, as that parent has no index
            // and the lookup would throw. For a root with children A and C, and B under A, the
            // order is root, A, B, C and the parents written are -1, 0, 1, 0.
            m_Writer.Write(obj.Transform.Parent is { } parent && obj != root ? m_ObjectIndex[parent.SceneObject] : -1);
            WriteTransform(obj.Transform);
            var components = obj.Components;
            // Slot 0 is left out here and in both loops from 1: it is taken to be the transform,
            // which was written just above.
            m_Writer.Write(components.Count - 1);
            for (var i = 1; i < components.Count; i++)
            {
                var type = components[i].GetType();
                var name = type.FullName ?? type.Name;
                WrittenTypes[name] = type;
                m_Writer.Write(name);
                // 1 is enabled, 0 disabled, and 2 marks a component that is no Behaviour and so
                // has no flag.
                m_Writer.Write(components[i] is Behaviour behaviour ? (behaviour.Enabled ? (byte)1 : (byte)0) : (byte)2);
            }
        }

        // The length goes ahead of the fields but is known only after them, so each block is built
        // in memory first. Blocks carry no index or type name: they match the structure by order
        // alone, so this loop must visit components exactly as the one above does.
        using var block = new MemoryStream();
        using var blockWriter = new BinaryWriter(block, Encoding.UTF8, leaveOpen: true);
        foreach (var obj in m_Objects)
        {
            var components = obj.Components;
            for (var i = 1; i < components.Count; i++)
            {
                // Also moves the position back to the start, so one buffer serves all components.
                block.SetLength(0);
                WriteFields(blockWriter, components[i], 0);
                blockWriter.Flush();
                m_Writer.Write((int)block.Length);
                // GetBuffer returns the whole backing array, which can be longer than this block
                // and hold remains of a larger earlier one, hence the explicit count.
                m_Writer.Write(block.GetBuffer(), 0, (int)block.Length);
            }
        }
    }

    /// <summary>
    /// Adds an object before its children, so a parent's index is lower than theirs and a reader
    /// going forward has met the parent already.
    /// </summary>
    private void Collect(SceneObject obj)
    {
        var index = m_Objects.Count;
        m_Objects.Add(obj);
        m_ObjectIndex[obj] = index;
        var components = obj.Components;
        // Starts at 0, unlike the writing loops, so that a field pointing at a transform resolves
        // to an inner component too.
        for (var i = 0; i < components.Count; i++)
        {
            m_ComponentIndex[components[i]] = (index, i);
        }

        var node = obj.Transform;
        for (var i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// The first byte tells a reader what follows: 1 means eleven floats (five pairs and the local
    /// Z), 0 means three. Rotation and scale, seven floats, come after either.
    /// </summary>
    private void WriteTransform(TransformNode node)
    {
        if (node is RectNode rect)
        {
            m_Writer.Write((byte)1);
            WriteVector(m_Writer, rect.AnchorMin);
            WriteVector(m_Writer, rect.AnchorMax);
            WriteVector(m_Writer, rect.Pivot);
            WriteVector(m_Writer, rect.SizeDelta);
            WriteVector(m_Writer, rect.AnchoredPosition);
            m_Writer.Write(rect.LocalPosition.Z);
        }
        else
        {
            m_Writer.Write((byte)0);
            WriteVector(m_Writer, node.LocalPosition);
        }

        var rotation = node.LocalRotation;
        m_Writer.Write(rotation.X);
        m_Writer.Write(rotation.Y);
        m_Writer.Write(rotation.Z);
        m_Writer.Write(rotation.W);
        WriteVector(m_Writer, node.LocalScale);
    }

    /// <summary>
    /// Field names are stored beside the values, so data can be matched by name rather than by
    /// position. A target without serializable fields yields just a zero count, four bytes.
    /// </summary>
    private void WriteFields(BinaryWriter output, object target, int depth)
    {
        var fields = SerializableFields.Of(target.GetType());
        output.Write(fields.Length);
        foreach (var field in fields)
        {
            output.Write(field.Name);
            WriteValue(output, field.GetValue(target), depth);
        }
    }

    /// <summary>
    /// Chooses by the runtime type of the value, not the declared type of the field. Engine objects
    /// are caught early so that they become references and are not written out field by field.
    /// </summary>
    private void WriteValue(BinaryWriter output, object? value, int depth)
    {
        switch (value)
        {
            case null:
                output.Write((byte)ValueTag.Null);
                return;
            case EngineObject engineObject:
                WriteReference(output, engineObject);
                return;
            case string text:
                output.Write((byte)ValueTag.String);
                output.Write(text);
                return;
            // Stored by number in eight bytes, whatever the underlying type: renaming a member
            // leaves saved data valid, renumbering changes its meaning.
            case Enum:
                output.Write((byte)ValueTag.Enum);
                output.Write(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case bool v:
                output.Write((byte)ValueTag.Boolean);
                output.Write(v);
                return;
            case sbyte v:
                output.Write((byte)ValueTag.SByte);
                output.Write(v);
                return;
            case byte v:
                output.Write((byte)ValueTag.Byte);
                output.Write(v);
                return;
            case short v:
                output.Write((byte)ValueTag.Int16);
                output.Write(v);
                return;
            case ushort v:
                output.Write((byte)ValueTag.UInt16);
                output.Write(v);
                return;
            case int v:
                output.Write((byte)ValueTag.Int32);
                output.Write(v);
                return;
            case uint v:
                output.Write((byte)ValueTag.UInt32);
                output.Write(v);
                return;
            case long v:
                output.Write((byte)ValueTag.Int64);
                output.Write(v);
                return;
            case ulong v:
                output.Write((byte)ValueTag.UInt64);
                output.Write(v);
                return;
            case float v:
                output.Write((byte)ValueTag.Single);
                output.Write(v);
                return;
            case double v:
                output.Write((byte)ValueTag.Double);
                output.Write(v);
                return;
            case char v:
                output.Write((byte)ValueTag.Char);
                // Written as a number to take two bytes for any char; Write(char) would encode it
                // as UTF-8, with varying length, and throws on a lone surrogate.
                output.Write((ushort)v);
                return;
            case Vector2 v:
                output.Write((byte)ValueTag.Vector2);
                WriteVector(output, v);
                return;
            case Vector3 v:
                output.Write((byte)ValueTag.Vector3);
                WriteVector(output, v);
                return;
            case Vector4 v:
                WriteFour(output, ValueTag.Vector4, v.X, v.Y, v.Z, v.W);
                return;
            case Quaternion v:
                WriteFour(output, ValueTag.Quaternion, v.X, v.Y, v.Z, v.W);
                return;
            case Color v:
                WriteFour(output, ValueTag.Color, v.R, v.G, v.B, v.A);
                return;
            case Rect v:
                WriteFour(output, ValueTag.Rect, v.X, v.Y, v.Width, v.Height);
                return;
            // Must stay ahead of the IList case, which a byte array also matches. There each byte
            // would get its own tag: 1000 bytes take 1005 here, against 2005 as a sequence.
            case byte[] bytes:
                output.Write((byte)ValueTag.Bytes);
                output.Write(bytes.Length);
                output.Write(bytes);
                return;
            // Limited to arrays and List<T> itself; a plain class that implements IList is saved
            // by its fields instead. Null items still write a tag, so the count holds. An int
            // array of two takes 1 + 4 + 2 × 5 = 15 bytes.
            case IList list when value.GetType().IsArray || SerializableFields.ListElement(value.GetType()) is not null:
                output.Write((byte)ValueTag.Sequence);
                output.Write(list.Count);
                foreach (var item in list)
                {
                    WriteValue(output, item, depth);
                }

                return;
            default:
                if (depth >= MaxDepth)
                {
                    output.Write((byte)ValueTag.Null);
                    return;
                }

                // The earlier hook pass covers components only, so nested objects get their call
                // here, just before their fields are read. For a struct, value is a boxed copy:
                // what the hook changes is saved but does not reach the owner's field.
                if (value is ISerializationHooks hooks)
                {
                    hooks.OnBeforeSave();
                }

                output.Write((byte)ValueTag.Object);
                WriteFields(output, value, depth + 1);
                return;
        }
    }

    /// <summary>
    /// Tries the hierarchy's own indexes before the external callback, so a reference inside the
    /// tree stays inside it even if the callback could name the target.
    /// </summary>
    private void WriteReference(BinaryWriter output, EngineObject target)
    {
        if (!EngineObject.IsAlive(target))
        {
            output.Write((byte)ValueTag.Null);
            return;
        }

        if (target is SceneObject obj && m_ObjectIndex.TryGetValue(obj, out var index))
        {
            output.Write((byte)ValueTag.InnerObject);
            output.Write(index);
            return;
        }

        if (target is Component component && m_ComponentIndex.TryGetValue(component, out var at))
        {
            output.Write((byte)ValueTag.InnerComponent);
            output.Write(at.Object);
            output.Write(at.Component);
            return;
        }

        if (m_External(target) is { } name)
        {
            output.Write((byte)ValueTag.External);
            output.Write(name);
            return;
        }

        // Reached when the callback gives no name, as for any outside target when Save has no
        // reference writer; the reference is then saved empty without an error.
        output.Write((byte)ValueTag.Null);
    }

    private static void WriteVector(BinaryWriter output, Vector2 v)
    {
        output.Write(v.X);
        output.Write(v.Y);
    }

    private static void WriteVector(BinaryWriter output, Vector3 v)
    {
        output.Write(v.X);
        output.Write(v.Y);
        output.Write(v.Z);
    }

    private static void WriteFour(BinaryWriter output, ValueTag tag, float a, float b, float c, float d)
    {
        output.Write((byte)tag);
        output.Write(a);
        output.Write(b);
        output.Write(c);
        output.Write(d);
    }
}

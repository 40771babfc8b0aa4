/*
 * Rebuilds a saved hierarchy in two passes over one binary stream. The first pass creates the
 * objects, transforms and components; the second fills the component fields, so a field can refer
 * to something that stands later in the data. Both passes share the object and component tables,
 * which are also handed to the small reader made for each component's block. Values are decoded by
 * a recursive descent through ReadFields, ReadValue, ReadSequence and ReadObject, which consumes a
 * value's bytes even when nothing can take it. Enabled flags and then load hooks follow the second
 * pass, and activating the root is left to the caller.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Serialization;

/// <summary>
/// Reads the object format written by <see cref="ObjectWriter"/> into a new hierarchy: a template, or
/// objects in a scene under an inactive root so that no lifecycle runs until every component and field
/// is in place. Unknown component types and fields are skipped with a report; values of another type
/// than the field's are converted where that is lossless in meaning (numbers, enums) and skipped otherwise.
/// </summary>
internal sealed class ObjectReader
{
    /// <summary>
    /// Marks a value that was read but must not be assigned. It is compared by reference and kept
    /// apart from null, because null is a valid value for a reference field.
    /// </summary>
    private static readonly object s_Unset = new();

    /// <summary>Deepest nesting of plain objects and sequences read; the writer stops at 10, so deeper data is damaged or hostile.</summary>
    private const int MaxDepth = 32;

    /// <summary>
    /// Covers the whole stream in the outer reader, but only one component's bytes in a nested one,
    /// so CheckCount measures against whichever applies. The stream must support Length and
    /// Position.
    /// </summary>
    private readonly BinaryReader m_Reader;
    /// <summary>
    /// Turns a saved outside name and the expected field type into an object. Null is accepted and
    /// clears the field; an object of the wrong type leaves the field as it was.
    /// </summary>
    private readonly Func<string, Type, EngineObject?> m_External;
    /// <summary>
    /// Maps a saved component type name to a type; null makes the reader leave that component out.
    /// </summary>
    private readonly Func<string, Type?> m_ResolveType;
    /// <summary>
    /// Indexed by the objects' order in the data. The first pass fills it parents first, and
    /// references are looked up only in the second pass, when no slot is empty.
    /// </summary>
    private SceneObject[] m_Objects = [];
    /// <summary>
    /// One list per object: slot 0 is the transform, and saved components start at slot 1. A
    /// component that was left out keeps a null slot, so the saved indexes of those after it still
    /// hold.
    /// </summary>
    private Component?[][] m_Components = [];

    private ObjectReader(BinaryReader reader, Func<string, Type, EngineObject?> external, Func<string, Type?> resolveType)
    {
        m_Reader = reader;
        m_External = external;
        m_ResolveType = resolveType;
    }

    /// <summary>
    /// Reads a hierarchy. With a null <paramref name="graph"/> it becomes a template; otherwise it is built in
    /// that scene under <paramref name="parent"/> (or at the root), its root held inactive; the caller
    /// activates it. Returns the root and its saved active flag.
    /// </summary>
    public static (SceneObject Root, bool RootActive) Read(Stream stream, SceneGraph? graph, TransformNode? parent, Func<string, Type, EngineObject?> external, Func<string, Type?> resolveType)
    {
        // The caller owns the stream, so disposing the reader must leave it open.
        using var binary = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        var objectReader = new ObjectReader(binary, external, resolveType);
        try
        {
            return objectReader.ReadHierarchy(graph, parent);
        }
        catch (EndOfStreamException e)
        {
            // Primitive reads past the end land here, including those from a nested block reader,
            // so callers see truncated data as InvalidDataException.
            throw new InvalidDataException("The object data is truncated.", e);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException("The object data holds a malformed text length.", e);
        }
    }

    /// <summary>
    /// Expects marker, version and object count; then for each object its name, active flag, parent
    /// index, transform and component list; then, for all objects in the same order, one
    /// length-prefixed field block per component.
    /// </summary>
    private (SceneObject, bool) ReadHierarchy(SceneGraph? graph, TransformNode? parent)
    {
        if (m_Reader.ReadUInt32() != ObjectWriter.Magic)
        {
            throw new InvalidDataException("Not object data: the format marker is missing.");
        }

        var version = m_Reader.ReadInt32();
        // Only the exact version is accepted, since the layout carries nothing that would let a
        // reader step over unknown parts of the header.
        if (version != ObjectWriter.FormatVersion)
        {
            throw new InvalidDataException($"Object data of format version {version} cannot be read (this build reads {ObjectWriter.FormatVersion}).");
        }

        var count = m_Reader.ReadInt32();
        // Zero is refused here because CheckCount lets it pass, and the result needs a root at
        // index 0.
        if (count <= 0)
        {
            throw new InvalidDataException("Object data holds no object.");
        }

        CheckCount(count, "objects");

        m_Objects = new SceneObject[count];
        m_Components = new Component?[count][];
        var rootActive = true;
        // Saved flags wait here until all fields have been read.
        var enabledFlags = new List<(Behaviour, bool)>();
        for (var i = 0; i < count; i++)
        {
            var name = m_Reader.ReadString();
            var active = m_Reader.ReadBoolean();
            var parentIndex = m_Reader.ReadInt32();
            SceneObject obj;
            if (i == 0)
            {
                if (parentIndex != -1)
                {
                    throw new InvalidDataException("The first object must be the root.");
                }

                obj = new SceneObject(name, graph, parent);
                rootActive = active;
                // Must come before any component is added: the inactive root holds back the
                // lifecycle of the whole hierarchy, so children can take their own active flags at
                // once. The root's saved flag is returned instead.
                obj.SetActive(false);
            }
            else
            {
                // A parent must already have been created: object 3 may name 0, 1 or 2. This keeps
                // the table lookup below valid and rules out cycles.
                if (parentIndex < 0 || parentIndex >= i)
                {
                    throw new InvalidDataException($"Object {i} names parent {parentIndex}, which does not come before it.");
                }

                obj = new SceneObject(name, graph, m_Objects[parentIndex].Transform);
                obj.SetActive(active);
            }

            m_Objects[i] = obj;
            // Comes before obj.Transform is stored in slot 0, because reading a rect transform
            // adds a RectNode to the object.
            ReadTransform(obj);
            var componentCount = m_Reader.ReadInt32();
            if (componentCount < 0)
            {
                throw new InvalidDataException($"Object {i} has a negative component count.");
            }

            CheckCount(componentCount, "components");

            // Two saved components give three slots: 0 for the transform, 1 and 2 for the
            // components.
            var list = new Component?[componentCount + 1];
            list[0] = obj.Transform;
            for (var c = 1; c <= componentCount; c++)
            {
                var typeName = m_Reader.ReadString();
                // Read before the type is checked, so that skipping an unknown component leaves
                // the reader at the next entry. Only 0 and 1 count as a saved flag; a higher value
                // leaves Enabled untouched.
                var enabled = m_Reader.ReadByte();
                var type = m_ResolveType(typeName);
                // Transform types are refused as well, since ReadTransform has already dealt with
                // the object's transform.
                if (type is null || !typeof(Component).IsAssignableFrom(type) || typeof(TransformNode).IsAssignableFrom(type))
                {
                    Engine.ReportException(new InvalidDataException($"Component type \"{typeName}\" of \"{name}\" is unknown; the component is left out."));
                    continue;
                }

                Component component;
                try
                {
                    // Failures of the listed kinds cost only this component; another exception
                    // ends the whole read.
                    component = obj.AddComponent(type);
                }
                catch (Exception e) when (e is MissingMethodException or ArgumentException or TargetInvocationException)
                {
                    Engine.ReportException(new InvalidDataException($"Component \"{typeName}\" of \"{name}\" cannot be created; the component is left out.", e));
                    continue;
                }

                list[c] = component;
                if (component is Behaviour behaviour && enabled <= 1)
                {
                    enabledFlags.Add((behaviour, enabled == 1));
                }
            }

            m_Components[i] = list;
        }

        // Second pass: all objects and components now exist, so references in either direction can
        // be resolved.
        for (var i = 0; i < count; i++)
        {
            var list = m_Components[i];
            for (var c = 1; c < list.Length; c++)
            {
                var length = m_Reader.ReadInt32();
                CheckCount(length, "bytes of fields");
                // Taking the whole block moves the outer reader to the next component, whether
                // this one was left out or its fields use fewer bytes than the block holds.
                var block = m_Reader.ReadBytes(length);

                if (list[c] is { } component)
                {
                    using var blockReader = new BinaryReader(new MemoryStream(block), Encoding.UTF8);
                    // The nested reader borrows both tables, so indexes inside the block mean the
                    // same as in the whole data. It cannot read beyond its own block.
                    new ObjectReader(blockReader, m_External, m_ResolveType) { m_Objects = m_Objects, m_Components = m_Components }.ReadFields(component, 0);
                }
            }
        }

        // Applied before the hooks, so OnAfterLoad already sees the saved Enabled value.
        foreach (var (behaviour, enabled) in enabledFlags)
        {
            behaviour.Enabled = enabled;
        }

        // Hooks run in data order, a parent object before its children. Null slots fail the type
        // test, and a hook that throws is reported without stopping the others.
        foreach (var list in m_Components)
        {
            for (var c = 1; c < list.Length; c++)
            {
                if (list[c] is ISerializationHooks hooks)
                {
                    try
                    {
                        hooks.OnAfterLoad();
                    }
                    catch (Exception e)
                    {
                        Engine.ReportException(e);
                    }
                }
            }
        }

        return (m_Objects[0], rootActive);
    }

    private void ReadTransform(SceneObject obj)
    {
        // Kind 0 is a plain transform with a three-part position; kind 1 is a rect with five
        // vectors and a separate depth. Rotation and scale follow in both cases.
        var kind = m_Reader.ReadByte();
        TransformNode node;
        if (kind == 1)
        {
            var rect = (RectNode)obj.AddComponent(typeof(RectNode));
            rect.AnchorMin = ReadVector2();
            rect.AnchorMax = ReadVector2();
            rect.Pivot = ReadVector2();
            rect.SizeDelta = ReadVector2();
            rect.AnchoredPosition = ReadVector2();
            var z = m_Reader.ReadSingle();
            // Read back after the anchored position has been set, so that only Z is replaced and
            // the X and Y then in force are kept.
            var local = rect.LocalPosition;
            rect.LocalPosition = new Vector3(local.X, local.Y, z);
            node = rect;
        }
        else if (kind == 0)
        {
            node = obj.Transform;
            node.LocalPosition = ReadVector3();
        }
        else
        {
            throw new InvalidDataException($"Unknown transform kind {kind}.");
        }

        node.LocalRotation = new Quaternion(m_Reader.ReadSingle(), m_Reader.ReadSingle(), m_Reader.ReadSingle(), m_Reader.ReadSingle());
        node.LocalScale = ReadVector3();
    }

    private void ReadFields(object target, int depth)
    {
        var type = target.GetType();
        var count = m_Reader.ReadInt32();
        CheckCount(count, "fields");
        for (var i = 0; i < count; i++)
        {
            var name = m_Reader.ReadString();
            var field = SerializableFields.Named(type, name);
            // With no matching field the target type is null, and the value is decoded only to
            // reach the next name.
            var value = ReadValue(field?.FieldType, depth);
            // A field whose value does not fit keeps what it held, such as its initialiser's
            // value, as does a field the data does not mention.
            if (field is not null && value != s_Unset)
            {
                field.SetValue(target, value);
            }
        }

        // Components are excluded because ReadHierarchy calls their hooks after all blocks. A
        // nested plain object's hook runs before that of the object holding it.
        if (target is ISerializationHooks hooks && target is not Component)
        {
            hooks.OnAfterLoad();
        }
    }

    /// <summary>Reads one value; returns <see cref="s_Unset"/> when it does not fit <paramref name="target"/> (null target: read and discard).</summary>
    private object? ReadValue(Type? target, int depth)
    {
        // Bounds the recursion so that deep data cannot exhaust the stack. A component's direct
        // field values have depth 0, and each enclosing sequence or plain object adds one: depth
        // 32 is read, 33 throws.
        if (depth > MaxDepth)
        {
            throw new InvalidDataException($"Values are nested more than {MaxDepth} deep.");
        }

        var tag = (ValueTag)m_Reader.ReadByte();
        switch (tag)
        {
            case ValueTag.Null:
                // A value-type field cannot take null, so it keeps its present value.
                return target is null || target.IsValueType ? s_Unset : null;
            case ValueTag.Boolean:
                return Fit(m_Reader.ReadBoolean(), target);
            case ValueTag.SByte:
                return Number(m_Reader.ReadSByte(), target);
            case ValueTag.Byte:
                return Number(m_Reader.ReadByte(), target);
            case ValueTag.Int16:
                return Number(m_Reader.ReadInt16(), target);
            case ValueTag.UInt16:
                return Number(m_Reader.ReadUInt16(), target);
            case ValueTag.Int32:
                return Number(m_Reader.ReadInt32(), target);
            case ValueTag.UInt32:
                return Number(m_Reader.ReadUInt32(), target);
            case ValueTag.Int64:
                return Number(m_Reader.ReadInt64(), target);
            case ValueTag.UInt64:
                return Number(m_Reader.ReadUInt64(), target);
            case ValueTag.Single:
                return Number(m_Reader.ReadSingle(), target);
            case ValueTag.Double:
                return Number(m_Reader.ReadDouble(), target);
            case ValueTag.Char:
                // Stored as a raw 16-bit unit; ReadChar would decode UTF-8 instead.
                return Fit((char)m_Reader.ReadUInt16(), target);
            case ValueTag.String:
                return Fit(m_Reader.ReadString(), target);
            case ValueTag.Enum:
                var raw = m_Reader.ReadInt64();
                // The stored number goes straight into an enum field; for a field that is now
                // numeric it is converted like other numbers, so a saved 3 becomes 3 in an int
                // field.
                if (target is { IsEnum: true })
                {
                    return Enum.ToObject(target, raw);
                }

                return Number(raw, target);
            case ValueTag.Vector2:
                return Fit(ReadVector2(), target);
            case ValueTag.Vector3:
                return Fit(ReadVector3(), target);
            case ValueTag.Vector4:
                return Fit(new Vector4(m_Reader.ReadSingle(), m_Reader.ReadSingle(), m_Reader.ReadSingle(), m_Reader.ReadSingle()), target);
            case ValueTag.Quaternion:
                return Fit(new Quaternion(m_Reader.ReadSingle(), m_Reader.ReadSingle(), m_Reader.ReadSingle(), m_Reader.ReadSingle()), target);
            case ValueTag.Color:
                return Fit(new Color(m_Reader.ReadSingle(), m_Reader.ReadSingle(), m_Reader.ReadSingle(), m_Reader.ReadSingle()), target);
            case ValueTag.Rect:
                return Fit(new Rect(m_Reader.ReadSingle(), m_Reader.ReadSingle(), m_Reader.ReadSingle(), m_Reader.ReadSingle()), target);
            case ValueTag.Bytes:
                var length = m_Reader.ReadInt32();
                CheckCount(length, "bytes");
                return Fit(m_Reader.ReadBytes(length), target);
            case ValueTag.Sequence:
                return ReadSequence(target, depth + 1);
            case ValueTag.Object:
                return ReadObject(target, depth + 1);
            case ValueTag.InnerObject:
                // A bad index throws even when the value would be discarded.
                return Fit(ObjectAt(m_Reader.ReadInt32()), target);
            case ValueTag.InnerComponent:
                var objectIndex = m_Reader.ReadInt32();
                var componentIndex = m_Reader.ReadInt32();
                return Fit(ComponentAt(objectIndex, componentIndex), target);
            case ValueTag.External:
                var name = m_Reader.ReadString();
                // The name has been consumed by now, so returning early keeps the position right
                // and spares the resolver a pointless lookup.
                if (target is null || !typeof(EngineObject).IsAssignableFrom(target))
                {
                    return s_Unset;
                }

                return Fit(m_External(name, target), target);
            default:
                // The size of an unknown value cannot be known, so nothing after it could be
                // found; the read must end here.
                throw new InvalidDataException($"Unknown value tag {(byte)tag}.");
        }
    }

    private object? ReadSequence(Type? target, int depth)
    {
        var count = m_Reader.ReadInt32();
        if (count < 0)
        {
            throw new InvalidDataException("A sequence has a negative length.");
        }

        CheckCount(count, "items");

        // Null when the target is absent or has no known element type; the items are then read and
        // dropped.
        var element = target is null ? null : target.IsArray ? target.GetElementType() : SerializableFields.ListElement(target);
        // The starting capacity is capped: a claimed count of 1,000,000 reserves 1,024 slots, and
        // the list grows only as items are really read.
        var items = new List<object?>(Math.Min(count, 1024));
        for (var i = 0; i < count; i++)
        {
            var item = ReadValue(element, depth);
            // An item that does not fit becomes the element's default rather than vanishing, so
            // later items keep their positions: 1, "x", 3 read into a list of int gives 1, 0, 3.
            items.Add(item == s_Unset ? (element is { IsValueType: true } ? Activator.CreateInstance(element) : null) : item);
        }

        if (element is null || target is null)
        {
            return s_Unset;
        }

        if (target.IsArray)
        {
            var array = Array.CreateInstance(element, count);
            for (var i = 0; i < count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        var list = (IList)Activator.CreateInstance(target)!;
        foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }

    private object? ReadObject(Type? target, int depth)
    {
        // These targets cannot be filled field by field, so the saved fields are passed over and
        // the holder keeps its value.
        if (target is null || !SerializableFields.IsSupported(target) || target.IsPrimitive || target == typeof(string) || typeof(EngineObject).IsAssignableFrom(target))
        {
            SkipFields(depth);
            return s_Unset;
        }

        object instance;
        try
        {
            // A non-public parameterless constructor will do. It runs before the fields are read,
            // so saved values overwrite its defaults.
            instance = Activator.CreateInstance(target, nonPublic: true)!;
        }
        catch (TargetInvocationException e)
        {
            Engine.ReportException(e.InnerException ?? e);
            // The fields are still in the stream after a failed constructor and must be consumed
            // before the next value can be read.
            SkipFields(depth);
            return s_Unset;
        }

        ReadFields(instance, depth);
        return instance;
    }

    /// <summary>
    /// Values carry no overall length, so the only way past them is to decode each one with a null
    /// target, nested objects included.
    /// </summary>
    private void SkipFields(int depth)
    {
        var count = m_Reader.ReadInt32();
        CheckCount(count, "fields");
        for (var i = 0; i < count; i++)
        {
            m_Reader.ReadString();
            ReadValue(null, depth);
        }
    }

    /// <summary>Refuses a count that the bytes left could not hold (each counted thing takes at least one byte), before anything is allocated for it.</summary>
    private void CheckCount(int count, string what)
    {
        // With 100 bytes left, a count of 100 passes and 101 throws. The subtraction is done in
        // long, so large streams do not overflow it.
        var stream = m_Reader.BaseStream;
        if (count < 0 || count > stream.Length - stream.Position)
        {
            throw new InvalidDataException($"The object data claims {count} {what}, more than the {stream.Length - stream.Position} bytes left.");
        }
    }

    private SceneObject ObjectAt(int index) =>
        index >= 0 && index < m_Objects.Length ? m_Objects[index] : throw new InvalidDataException($"Reference to object {index} of {m_Objects.Length}.");

    private Component? ComponentAt(int objectIndex, int componentIndex)
    {
        // Called only for its range check, which guards the table lookup below.
        ObjectAt(objectIndex);
        var list = m_Components[objectIndex];
        if (list is null || componentIndex < 0 || componentIndex >= list.Length)
        {
            throw new InvalidDataException($"Reference to component {componentIndex} of object {objectIndex}.");
        }

        // Null for a component that was left out; a field referring to it is then set to null.
        return list[componentIndex];
    }

    /// <summary>
    /// Accepts a value only if it already is of the target type or one derived from it; nothing is
    /// converted, so a saved bool does not fill an int field.
    /// </summary>
    private static object? Fit(object? value, Type? target)
    {
        if (target is null)
        {
            return s_Unset;
        }

        if (value is null)
        {
            return target.IsValueType ? s_Unset : null;
        }

        return target.IsInstanceOfType(value) ? value : s_Unset;
    }

    /// <summary>
    /// Converts between numeric types by value: an Int32 7 fits a float field as 7, while 300
    /// overflows a byte field and leaves it unset.
    /// </summary>
    private static object? Number(object value, Type? target)
    {
        if (target is null)
        {
            return s_Unset;
        }

        if (target.IsInstanceOfType(value))
        {
            return value;
        }

        try
        {
            if (target.IsEnum)
            {
                // Goes through Int64, so a UInt64 above the Int64 maximum overflows and leaves the
                // field unset.
                return Enum.ToObject(target, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            }

            // bool and char count as primitive but are not treated as numbers here, and
            // Convert.ChangeType cannot produce the two pointer-sized types.
            if (target.IsPrimitive && target != typeof(bool) && target != typeof(char) && target != typeof(IntPtr) && target != typeof(UIntPtr))
            {
                return Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        catch (OverflowException)
        {
        }

        return s_Unset;
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so the components are read in stream order, X
    /// first; the other multi-part reads rely on this too.
    /// </summary>
    private Vector2 ReadVector2() => new(m_Reader.ReadSingle(), m_Reader.ReadSingle());

    private Vector3 ReadVector3() => new(m_Reader.ReadSingle(), m_Reader.ReadSingle(), m_Reader.ReadSingle());
}

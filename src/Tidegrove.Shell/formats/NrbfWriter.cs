/*
 * Turns an object graph into a flat run of binary records, walking it through a queue instead of
 * by recursion. WriteGraph gives the root the first id, then takes objects off the queue; writing
 * an object's members gives ids to the objects they reach and queues those met for the first time,
 * until none are left. Objects, strings and libraries draw their ids from one counter. Library
 * records go straight to the stream, so they must be out before the record that names them begins.
 * Each call of Write uses its own instance.
 */
using System.Collections;
using System.Reflection;
using System.Text;

namespace Tidegrove.Shell.Formats;

/// <summary>
/// Writes an object graph in the MS-NRBF binary object-graph format, the encoding of the packed MD5 list and of the
/// bundle configuration. Classes are written field by field (every instance field, public or not, in declaration
/// order; base-class fields named "Base+field"), strings and single-dimension arrays as their own records, objects
/// reached more than once as references to one record. Types of the runtime library are written under the
/// "mscorlib" names that other readers of the format expect, so a <c>List&lt;T&gt;</c> appears as
/// "System.Collections.Generic.List`1[[T, asm]]" with its <c>_items</c>, <c>_size</c> and <c>_version</c>.
/// Only the writing side lives here: the shell reads these payloads with System.Formats.Nrbf, which resolves no types.
/// Any thread; no shared state.
/// </summary>
public sealed class NrbfWriter
{
    /// <summary>
    /// Named only where a core type is a generic argument; a core class itself is written as a
    /// system class, which carries no library id.
    /// </summary>
    private const string CoreLibraryName = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// The byte that opens a record. The numbers belong to the format and must not change. Members
    /// declared as primitives and items of primitive arrays have no such byte, because their type
    /// is already stated.
    /// </summary>
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberPrimitiveTyped = 8,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15,
        ArraySingleObject = 16,
        ArraySingleString = 17,
    }

    /// <summary>
    /// How a member or array item is declared. Primitive, PrimitiveArray, SystemClass and Class are
    /// followed by details from WriteAdditionalInfo; the other four say enough by themselves.
    /// </summary>
    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
        ObjectArray = 5,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    private readonly BinaryWriter m_Out;
    /// <summary>
    /// Compares by identity, not Equals, so equal but distinct objects stay separate, and two
    /// string instances with the same text get two records. An object's id can be here before its
    /// record is written.
    /// </summary>
    private readonly Dictionary<object, int> m_Ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Objects and arrays that have an id but no record yet. Strings do not pass through here; they
    /// are written in place where first met.
    /// </summary>
    private readonly Queue<object> m_Pending = new();
    private readonly Dictionary<string, int> m_Libraries = [];
    /// <summary>
    /// Gives, for each class, the id of its first written instance, whose record holds the member
    /// names and types that later instances point back to.
    /// </summary>
    private readonly Dictionary<Type, int> m_ClassMetadata = [];
    private int m_NextId = 1;

    /// <summary>
    /// BinaryWriter writes a string as a 7-bit-encoded byte length and then UTF-8 bytes, which is
    /// the string layout the format uses. The stream stays open for the caller.
    /// </summary>
    private NrbfWriter(Stream stream) => m_Out = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);

    /// <summary>Writes <paramref name="root"/> and everything it reaches to <paramref name="stream"/>.</summary>
    /// <exception cref="NotSupportedException">The graph holds a value of a kind the format writer does not cover
    /// (a struct other than a primitive, an enum, a multi-dimensional array, a delegate or a pointer).</exception>
    public static void Write(Stream stream, object root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var writer = new NrbfWriter(stream);
        // An unsupported value is found only when the walk reaches it, so the stream may already
        // hold earlier records when the exception arrives.
        writer.WriteGraph(root);
    }

    /// <summary>The MS-NRBF bytes of <paramref name="root"/>.</summary>
    public static byte[] Serialize(object root)
    {
        using var buffer = new MemoryStream();
        Write(buffer, root);
        return buffer.ToArray();
    }

    private void WriteGraph(object root)
    {
        // Structs such as decimal pass this test and are refused later by CheckWritableClass, when
        // the root is taken off the queue.
        if (root is string || root.GetType().IsPrimitive)
        {
            throw new NotSupportedException("the root of a graph must be a class or an array, not " + root.GetType().FullName);
        }
        // Has to come before the loop: it yields the id the header needs, which is 1, and puts the
        // root in the queue.
        var rootId = IdOf(root);
        m_Out.Write((byte)RecordType.SerializedStreamHeader);
        m_Out.Write(rootId);
        // After the root id the header holds a header id of -1 and the format version, major 1 and
        // minor 0.
        m_Out.Write(-1);
        m_Out.Write(1);
        m_Out.Write(0);
        // Each object is queued once, when it gets its id, so cycles end and deep graphs do not
        // use up the stack.
        while (m_Pending.TryDequeue(out var next))
        {
            WriteObjectRecord(next);
        }
        m_Out.Write((byte)RecordType.MessageEnd);
        m_Out.Flush();
    }

    private int IdOf(object value)
    {
        if (!m_Ids.TryGetValue(value, out var id))
        {
            id = m_NextId++;
            m_Ids.Add(value, id);
            m_Pending.Enqueue(value);
        }
        return id;
    }

    private void WriteObjectRecord(object value)
    {
        if (value is Array array)
        {
            WriteArray(array);
        }
        else
        {
            WriteClass(value);
        }
    }

    private void WriteClass(object value)
    {
        var type = value.GetType();
        CheckWritableClass(type);
        var fields = SerializedFields(type);
        // The id was given by IdOf when the object was queued.
        var id = m_Ids[value];
        if (m_ClassMetadata.TryGetValue(type, out var metadataId))
        {
            m_Out.Write((byte)RecordType.ClassWithId);
            m_Out.Write(id);
            m_Out.Write(metadataId);
        }
        else
        {
            var isSystem = IsCoreLibrary(type);
            var libraryId = isSystem ? 0 : LibraryId(type.Assembly);
            // LibraryId writes a record the first time it sees an assembly. Doing that here,
            // before the class record starts, makes the later calls in WriteAdditionalInfo plain
            // lookups; otherwise a library record would land in the middle of the class record.
            foreach (var field in fields)
            {
                EnsureLibraryOfMember(field.Field.FieldType);
            }
            m_Out.Write((byte)(isSystem ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes));
            m_Out.Write(id);
            m_Out.Write(TypeName(type));
            m_Out.Write(fields.Count);
            foreach (var field in fields)
            {
                m_Out.Write(field.Name);
            }
            // Names, type bytes and type details are three separate runs in the same field order,
            // not one group per field.
            foreach (var field in fields)
            {
                m_Out.Write((byte)MemberBinaryType(field.Field.FieldType));
            }
            foreach (var field in fields)
            {
                WriteAdditionalInfo(field.Field.FieldType);
            }
            if (!isSystem)
            {
                m_Out.Write(libraryId);
            }
            m_ClassMetadata.Add(type, id);
        }
        foreach (var field in fields)
        {
            WriteMemberValue(field.Field.FieldType, field.Field.GetValue(value));
        }
    }

    private void WriteArray(Array array)
    {
        var type = array.GetType();
        // The second test also refuses one-dimensional arrays with a lower bound other than zero,
        // whose type is not the plain T[].
        if (type.GetArrayRank() != 1 || !type.IsSZArray)
        {
            throw new NotSupportedException("only single-dimension arrays are written, not " + type.FullName);
        }
        var element = type.GetElementType()!;
        var id = m_Ids[array];
        // Primitive items follow the length and type code as bare values, with no record for each
        // item.
        if (PrimitiveCode(element) is { } primitive)
        {
            m_Out.Write((byte)RecordType.ArraySinglePrimitive);
            m_Out.Write(id);
            m_Out.Write(array.Length);
            m_Out.Write(primitive);
            foreach (var item in array)
            {
                WritePrimitive(item);
            }
            return;
        }
        if (element == typeof(string) || element == typeof(object))
        {
            m_Out.Write((byte)(element == typeof(string) ? RecordType.ArraySingleString : RecordType.ArraySingleObject));
            m_Out.Write(id);
            m_Out.Write(array.Length);
        }
        else
        {
            CheckWritableClass(element);
            EnsureLibraryOfMember(element);
            m_Out.Write((byte)RecordType.BinaryArray);
            m_Out.Write(id);
            // Array kind 0 (single) and rank 1, then the one length.
            m_Out.Write((byte)0);
            m_Out.Write(1);
            m_Out.Write(array.Length);
            m_Out.Write((byte)MemberBinaryType(element));
            WriteAdditionalInfo(element);
        }
        // Runs of nulls are gathered into one record. For the items a, null, null, b, null the
        // output is a, a run of 2, b, and a single null from the call after the loop.
        var nulls = 0;
        foreach (var item in array)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(nulls);
            nulls = 0;
            WriteMemberValue(element, item);
        }
        WriteNulls(nulls);
    }

    /// <summary>
    /// Picks the shortest form: 1 is a bare byte, 2 to 255 fit a one-byte count, and 256 or more
    /// take a four-byte count. Zero writes nothing, so callers need not test for it.
    /// </summary>
    private void WriteNulls(int count)
    {
        if (count == 1)
        {
            m_Out.Write((byte)RecordType.ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            m_Out.Write((byte)RecordType.ObjectNullMultiple256);
            m_Out.Write((byte)count);
        }
        else if (count >= 256)
        {
            m_Out.Write((byte)RecordType.ObjectNullMultiple);
            m_Out.Write(count);
        }
    }

    /// <summary>
    /// The declared type decides whether a bare value is enough. An int in an int field is four
    /// bytes, while the same int in an object field needs a record with its type code first.
    /// </summary>
    private void WriteMemberValue(Type declared, object? value)
    {
        if (PrimitiveCode(declared) is not null)
        {
            WritePrimitive(value!);
            return;
        }
        switch (value)
        {
            case null:
                m_Out.Write((byte)RecordType.ObjectNull);
                return;
            case string text:
                if (m_Ids.TryGetValue(text, out var known))
                {
                    m_Out.Write((byte)RecordType.MemberReference);
                    m_Out.Write(known);
                    return;
                }
                // Takes an id from the shared counter but skips the queue, since the full text is
                // written right here.
                var id = m_NextId++;
                m_Ids.Add(text, id);
                m_Out.Write((byte)RecordType.BinaryObjectString);
                m_Out.Write(id);
                m_Out.Write(text);
                return;
        }
        if (PrimitiveCode(value.GetType()) is { } boxed)
        {
            m_Out.Write((byte)RecordType.MemberPrimitiveTyped);
            m_Out.Write(boxed);
            WritePrimitive(value);
            return;
        }
        // Checked before an id is handed out. Arrays are checked in WriteArray instead, when they
        // leave the queue.
        if (value is not Array)
        {
            CheckWritableClass(value.GetType());
        }
        // The reference may point to a record that comes later in the stream.
        m_Out.Write((byte)RecordType.MemberReference);
        m_Out.Write(IdOf(value));
    }

    /// <summary>
    /// Covers the same twelve types as PrimitiveCode; the two must be changed together.
    /// </summary>
    private void WritePrimitive(object value)
    {
        switch (value)
        {
            case bool v: m_Out.Write(v); break;
            case byte v: m_Out.Write(v); break;
            case sbyte v: m_Out.Write(v); break;
            // A char takes as many bytes as its UTF-8 form: one for 'A', three for '中'.
            case char v: m_Out.Write(Encoding.UTF8.GetBytes([v])); break;
            case short v: m_Out.Write(v); break;
            case ushort v: m_Out.Write(v); break;
            case int v: m_Out.Write(v); break;
            case uint v: m_Out.Write(v); break;
            case long v: m_Out.Write(v); break;
            case ulong v: m_Out.Write(v); break;
            case float v: m_Out.Write(v); break;
            case double v: m_Out.Write(v); break;
            default: throw new NotSupportedException("not a primitive: " + value.GetType().FullName);
        }
    }

    /// <summary>
    /// The format's type code, or null for anything not written as a primitive. Enums, decimal and
    /// DateTime give null and, being value types, are then refused by CheckWritableClass.
    /// </summary>
    private static byte? PrimitiveCode(Type type) => type switch
    {
        _ when type == typeof(bool) => 1,
        _ when type == typeof(byte) => 2,
        _ when type == typeof(char) => 3,
        _ when type == typeof(double) => 6,
        _ when type == typeof(short) => 7,
        _ when type == typeof(int) => 8,
        _ when type == typeof(long) => 9,
        _ when type == typeof(sbyte) => 10,
        _ when type == typeof(float) => 11,
        _ when type == typeof(ushort) => 14,
        _ when type == typeof(uint) => 15,
        _ when type == typeof(ulong) => 16,
        _ => null,
    };

    private static BinaryType MemberBinaryType(Type type)
    {
        if (PrimitiveCode(type) is not null)
        {
            return BinaryType.Primitive;
        }
        if (type == typeof(string))
        {
            return BinaryType.String;
        }
        // A member declared as an interface or abstract class never holds an instance of exactly
        // that type, so it is declared as Object and the referenced record names the real class.
        if (type == typeof(object) || type.IsInterface || type.IsAbstract && !type.IsArray)
        {
            return BinaryType.Object;
        }
        if (type == typeof(object[]))
        {
            return BinaryType.ObjectArray;
        }
        if (type == typeof(string[]))
        {
            return BinaryType.StringArray;
        }
        if (type.IsSZArray && PrimitiveCode(type.GetElementType()!) is not null)
        {
            return BinaryType.PrimitiveArray;
        }
        return IsCoreLibrary(type) ? BinaryType.SystemClass : BinaryType.Class;
    }

    private void WriteAdditionalInfo(Type type)
    {
        switch (MemberBinaryType(type))
        {
            case BinaryType.Primitive:
                m_Out.Write(PrimitiveCode(type)!.Value);
                break;
            case BinaryType.PrimitiveArray:
                m_Out.Write(PrimitiveCode(type.GetElementType()!)!.Value);
                break;
            case BinaryType.SystemClass:
                m_Out.Write(TypeName(type));
                break;
            case BinaryType.Class:
                m_Out.Write(TypeName(type));
                m_Out.Write(LibraryId(ElementAssembly(type)));
                break;
        }
    }

    private void EnsureLibraryOfMember(Type type)
    {
        if (MemberBinaryType(type) == BinaryType.Class)
        {
            LibraryId(ElementAssembly(type));
        }
    }

    /// <summary>
    /// Keyed by the assembly's full name. The first call writes a record to the stream, so it may
    /// only happen between records.
    /// </summary>
    private int LibraryId(Assembly assembly)
    {
        var name = assembly.FullName!;
        if (!m_Libraries.TryGetValue(name, out var id))
        {
            id = m_NextId++;
            m_Libraries.Add(name, id);
            m_Out.Write((byte)RecordType.BinaryLibrary);
            m_Out.Write(id);
            m_Out.Write(name);
        }
        return id;
    }

    private static Assembly ElementAssembly(Type type)
    {
        while (type.IsArray)
        {
            type = type.GetElementType()!;
        }
        return type.Assembly;
    }

    /// <summary>
    /// Arrays are judged by their element, and a constructed generic by its definition: a List of a
    /// shell class is still a core type.
    /// </summary>
    private static bool IsCoreLibrary(Type type) => ElementAssembly(type) == typeof(object).Assembly;

    /// <summary>The type's name as the format records it: generic arguments as "[[name, assembly]]".</summary>
    private static string TypeName(Type type)
    {
        if (type.IsArray)
        {
            return TypeName(type.GetElementType()!) + "[]";
        }
        if (!type.IsGenericType)
        {
            return type.FullName!;
        }
        var definition = type.GetGenericTypeDefinition().FullName!;
        // Built by hand because Type.FullName would name the running runtime's core assembly. A
        // List<int> becomes "System.Collections.Generic.List`1[[System.Int32, mscorlib, ...]]".
        var arguments = type.GetGenericArguments().Select(argument => "[" + TypeName(argument) + ", " + AssemblyName(argument) + "]");
        return definition + "[" + string.Join(",", arguments) + "]";
    }

    private static string AssemblyName(Type type) => IsCoreLibrary(type) ? CoreLibraryName : ElementAssembly(type).FullName!;

    private static void CheckWritableClass(Type type)
    {
        if (type.IsValueType || type.IsPointer || typeof(Delegate).IsAssignableFrom(type) || type.IsArray && !type.IsSZArray)
        {
            throw new NotSupportedException("values of type " + type.FullName + " are not written");
        }
    }

    private static List<(string Name, FieldInfo Field)> SerializedFields(Type type)
    {
        var fields = new List<(string, FieldInfo)>();
        // Reflection does not return a base class's private fields from the derived type, so each
        // level is read by itself, most derived first. With B deriving from A, field b stays "b"
        // and A's field a becomes "A+a". Later instances are written as values only, so this order
        // must be the same on every call for a type.
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                fields.Add((current == type ? field.Name : current.Name + "+" + field.Name, field));
            }
        }
        return fields;
    }
}

using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Tidegrove.Shell.Formats;

/// <summary>
/// Reading helpers over the records that System.Formats.Nrbf decodes (no type is ever resolved or instantiated):
/// lists as <see cref="NrbfWriter"/> writes them, a <c>List&lt;T&gt;</c> record with its <c>_items</c> array and
/// <c>_size</c>. Each helper throws <see cref="InvalidDataException"/> with a plain description when the payload
/// does not have the expected shape, so that callers can report one clear error. Any thread.
/// </summary>
public static class NrbfGraph
{
    /// <summary>Decodes a payload whose root must be a class record of <paramref name="expected"/>.</summary>
    public static ClassRecord DecodeRoot(Stream payload, Type expected)
    {
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(payload, leaveOpen: true);
        }
        catch (Exception e) when (IsReaderFailure(e))
        {
            throw new InvalidDataException("not an MS-NRBF payload: " + e.Message, e);
        }
        if (root is not ClassRecord record || !record.TypeNameMatches(expected))
        {
            throw new InvalidDataException("the payload holds " + root.TypeName.FullName + ", not " + expected.FullName);
        }
        return record;
    }

    /// <summary>The class records of the list in member <paramref name="member"/> (null items stay null).</summary>
    public static ClassRecord?[] GetClassList(ClassRecord owner, string member)
    {
        var items = ListItems<SerializationRecord>(owner, member);
        var records = new ClassRecord?[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            records[i] = items[i] switch
            {
                null => null,
                ClassRecord record => record,
                var other => throw new InvalidDataException(member + "[" + i + "] holds " + other.RecordType + ", not an object"),
            };
        }
        return records;
    }

    /// <summary>The strings of the list in member <paramref name="member"/>.</summary>
    public static string?[] GetStringList(ClassRecord owner, string member) => ListItems<string>(owner, member);

    /// <summary>The string in member <paramref name="member"/>; null when the member holds null.</summary>
    public static string? GetString(ClassRecord owner, string member) => Member(owner, member, () => owner.GetString(member));

    /// <summary>The 32-bit float in member <paramref name="member"/>.</summary>
    public static float GetSingle(ClassRecord owner, string member) => Member(owner, member, () => owner.GetSingle(member));

    /// <summary>The unsigned 32-bit integer in member <paramref name="member"/>.</summary>
    public static uint GetUInt32(ClassRecord owner, string member) => Member(owner, member, () => owner.GetUInt32(member));

    /// <summary>The signed 32-bit integer in member <paramref name="member"/>.</summary>
    public static int GetInt32(ClassRecord owner, string member) => Member(owner, member, () => owner.GetInt32(member));

    private static T?[] ListItems<T>(ClassRecord owner, string member)
    {
        var list = Member(owner, member, () => owner.GetClassRecord(member));
        if (list is null)
        {
            return [];
        }
        if (!list.TypeName.FullName.StartsWith("System.Collections.Generic.List`1", StringComparison.Ordinal))
        {
            throw new InvalidDataException(member + " holds " + list.TypeName.FullName + ", not a list");
        }
        var size = Member(list, "_size", () => list.GetInt32("_size"));
        var array = Member(list, "_items", () => list.GetArrayRecord("_items"));
        if (array is not SZArrayRecord<T> typed)
        {
            throw new InvalidDataException(member + " is not a list of " + (typeof(T) == typeof(string) ? "strings" : "objects"));
        }
        // Items that refer to records which are missing or of another kind only fail here, when they are resolved.
        var items = Member(list, "_items", () => typed.GetArray());
        if (size < 0 || size > items.Length)
        {
            throw new InvalidDataException(member + " claims " + size + " items but holds " + items.Length);
        }
        return items[..size];
    }

    private static T Member<T>(ClassRecord owner, string member, Func<T> read)
    {
        if (!owner.HasMember(member))
        {
            throw new InvalidDataException(owner.TypeName.FullName + " has no member " + member);
        }
        try
        {
            return read();
        }
        catch (Exception e) when (IsReaderFailure(e))
        {
            throw new InvalidDataException(owner.TypeName.FullName + "." + member + " has the wrong type or is unreadable: " + e.Message, e);
        }
    }

    // What the decoder and the record accessors throw on damaged or ill-typed input.
    private static bool IsReaderFailure(Exception e) => e is SerializationException or InvalidOperationException or InvalidCastException
        or NotSupportedException or FormatException or ArgumentException or OverflowException or EndOfStreamException;
}

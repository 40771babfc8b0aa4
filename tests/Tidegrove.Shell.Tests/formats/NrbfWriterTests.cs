/*
 * Serializes small object graphs with NrbfWriter and inspects the decoded records for type names,
 * values, object identity and null runs. RoundTrip is the common path: it writes the graph to
 * memory and decodes it again, expecting the graph's own runtime type at the root. The private
 * classes below are the graphs' shapes, and their field names matter because records are queried
 * by them. Values that the writer does not support must fail with NotSupportedException while
 * writing.
 */
using System.Formats.Nrbf;
using Tidegrove.Shell.Formats;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.Formats;

/// <summary>The writer's output is read back with System.Formats.Nrbf, the only reader the shell uses.</summary>
public sealed class NrbfWriterTests
{
    private sealed class Entry
    {
        public string? Name;
        public uint Crc;
        public string? Bundle;
        public string? Asset;
        public List<string>? Depends;
    }

    /// <summary>
    /// Items and Shared can reach the same entry by two paths, and Self can point back to the root,
    /// which gives the sharing and the cycle that the writer must not expand.
    /// </summary>
    private sealed class Root
    {
        public List<Entry>? Items;
        public Root? Self;
        public Entry? Shared;
    }

    /// <summary>
    /// Together with Derived this gives a record with fields from two levels of a class hierarchy.
    /// </summary>
    private class Base
    {
        public int Inherited;
    }

    private sealed class Derived : Base
    {
        public int Own;
    }

    private sealed class Primitives
    {
        public bool Bool;
        public byte Byte;
        public sbyte SByte;
        public char Char;
        public short Short;
        public ushort UShort;
        public int Int;
        public uint UInt;
        public long Long;
        public ulong ULong;
        public float Float;
        public double Double;
    }

    /// <summary>
    /// The field is declared as object, so the type of its value is known from the value alone and
    /// has to be written along with it.
    /// </summary>
    private sealed class Holder
    {
        public object? Value;
    }

    private static ClassRecord RoundTrip(object graph) => NrbfGraph.DecodeRoot(new MemoryStream(NrbfWriter.Serialize(graph)), graph.GetType());

    [Fact]
    public void ListOfRecordsReadsBackWithTypeNamesAndValues()
    {
        var entries = new List<Entry>();
        for (var i = 0; i < 300; i++)
        {
            // The fields vary with the index: Crc counts down from 4294967295 and so does not fit
            // a signed int, Bundle repeats just three texts, and Asset is null in the even
            // entries.
            entries.Add(new Entry { Name = "Assets/a" + i + ".prefab", Crc = uint.MaxValue - (uint)i, Bundle = "b" + (i % 3), Asset = i % 2 == 0 ? null : "a" + i, Depends = ["x", "y" + i] });
        }
        var record = RoundTrip(new Root { Items = entries });

        var items = NrbfGraph.GetClassList(record, "Items");
        // The list itself is a record of its own, so its generic type name is checked apart from
        // that of its items.
        Assert.True(record.GetClassRecord("Items")!.TypeNameMatches(typeof(List<Entry>)));
        Assert.Equal(entries.Count, items.Length);
        for (var i = 0; i < entries.Count; i++)
        {
            var item = items[i]!;
            Assert.True(item.TypeNameMatches(typeof(Entry)));
            Assert.Equal(entries[i].Name, NrbfGraph.GetString(item, "Name"));
            Assert.Equal(entries[i].Crc, NrbfGraph.GetUInt32(item, "Crc"));
            Assert.Equal(entries[i].Bundle, NrbfGraph.GetString(item, "Bundle"));
            Assert.Equal(entries[i].Asset, NrbfGraph.GetString(item, "Asset"));
            Assert.Equal(entries[i].Depends!, NrbfGraph.GetStringList(item, "Depends"));
            Assert.True(item.GetClassRecord("Depends")!.TypeNameMatches(typeof(List<string>)));
        }
    }

    [Fact]
    public void SharedObjectsAndCyclesBecomeOneRecord()
    {
        var shared = new Entry { Name = "same" };
        // The checks ask for the same record instance, not equal ones, since two copies with equal
        // fields would mean that the sharing was lost. Without tracking of objects already
        // written, the Self reference would never end.
        var root = new Root { Items = [shared, shared], Shared = shared };
        root.Self = root;
        var record = RoundTrip(root);

        var items = NrbfGraph.GetClassList(record, "Items");
        Assert.Same(record, record.GetClassRecord("Self"));
        Assert.Same(items[0], items[1]);
        Assert.Same(items[0], record.GetClassRecord("Shared"));
    }

    /// <summary>
    /// The format has separate records for a single null, for a run whose count fits in one byte
    /// and for longer runs. The sizes 1, 2, 255 and 256 stand at the borders between them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(1000)]
    public void NullRunsInArraysKeepTheirLength(int nulls)
    {
        // The capacity is exactly the number of items, so the list's backing array has no unused
        // null slots at its end and the run between "first" and "last" is as long as the case
        // says.
        var list = new List<Entry?>(nulls + 2) { new() { Name = "first" } };
        for (var i = 0; i < nulls; i++)
        {
            list.Add(null);
        }
        list.Add(new Entry { Name = "last" });
        var record = RoundTrip(new Holder { Value = list });

        var items = NrbfGraph.GetClassList(record, "Value");
        Assert.Equal(nulls + 2, items.Length);
        Assert.Equal("first", items[0]!.GetString("Name"));
        Assert.All(items[1..^1], Assert.Null);
        Assert.Equal("last", items[^1]!.GetString("Name"));
    }

    [Fact]
    public void EveryPrimitiveKeepsItsValue()
    {
        var value = new Primitives
        {
            Bool = true, Byte = 200, SByte = -100, Char = '岛', Short = -30000, UShort = 60000, Int = int.MinValue,
            UInt = uint.MaxValue, Long = long.MinValue, ULong = ulong.MaxValue, Float = 1234.5f, Double = -1e300,
        };
        var record = RoundTrip(value);

        // The values are compared boxed, so a field that came back as another numeric type would
        // not pass by having the same number.
        foreach (var field in typeof(Primitives).GetFields())
        {
            Assert.Equal(field.GetValue(value), record.GetRawValue(field.Name));
        }
    }

    /// <summary>
    /// The string passes here as a member value, although a bare string as the root of a graph is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(42)]
    [InlineData(1.25f)]
    [InlineData("text")]
    [InlineData(true)]
    public void BoxedValuesInObjectMembersKeepTheirType(object boxed)
    {
        var record = RoundTrip(new Holder { Value = boxed });

        Assert.Equal(boxed, record.GetRawValue("Value"));
    }

    [Fact]
    public void PrimitiveAndStringArraysReadBack()
    {
        var ints = RoundTrip(new Holder { Value = new[] { 3, -1, 7 } }).GetArrayRecord("Value");
        // The repeated "a" and the null between them must keep their places, and the cast to a
        // typed array record checks the element type too.
        var strings = RoundTrip(new Holder { Value = new[] { "a", null, "a" } }).GetArrayRecord("Value");

        Assert.Equal(new[] { 3, -1, 7 }, ((SZArrayRecord<int>)ints!).GetArray());
        Assert.Equal(new[] { "a", null, "a" }, ((SZArrayRecord<string>)strings!).GetArray());
    }

    [Fact]
    public void BaseClassFieldsAreNamedAfterTheirClass()
    {
        // The inherited field is found under its class name, a plus sign and its own name, while
        // the field of the object's own class has a plain name.
        var record = RoundTrip(new Derived { Inherited = 5, Own = 6 });

        Assert.Equal(6, record.GetInt32("Own"));
        Assert.Equal(5, record.GetInt32("Base+Inherited"));
    }

    /// <summary>
    /// An enum, a generic struct, a two-dimensional array and a delegate are refused as member
    /// values, so the failure comes from inside the graph; the string is refused as a root.
    /// </summary>
    public static TheoryData<object> UnsupportedValues => new()
    {
        new Holder { Value = DayOfWeek.Friday },
        new Holder { Value = new KeyValuePair<int, int>(1, 2) },
        new Holder { Value = new int[2, 2] },
        new Holder { Value = new Action(() => { }) },
        "a bare string",
    };

    [Theory]
    [MemberData(nameof(UnsupportedValues))]
    public void UnsupportedValuesAreRefused(object graph)
    {
        Assert.Throws<NotSupportedException>(() => NrbfWriter.Serialize(graph));
    }
}

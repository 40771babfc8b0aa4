/*
 * Writes ABMD5 lists with ABMD5Reader.Write or NrbfWriter, damages some of the payloads and reads
 * them with ABMD5Reader.Read. A sound payload gives the list back in its order; a malformed one
 * must end in InvalidDataException with a message naming the problem. The cases range from bytes
 * that are no payload to well-formed payloads whose contents break a rule, such as a repeated
 * name. Truncated and mutated copies then check that no other exception type reaches the caller.
 */
using Tidegrove.Shell.Formats;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.HotUpdate;

public sealed class ABMD5ReaderTests
{
    /// <summary>
    /// Has the same field name and item type as ABMD5, so just the class name of the root can tell
    /// the two apart.
    /// </summary>
    private sealed class Other
    {
        public List<ABMD5Base> ABMD5List = [];
    }

    private static ABMD5Base Entry(string name) => new() { Name = name, Md5 = "d41d8cd98f00b204e9800998ecf8427e", Size = 2.5f };

    [Fact]
    public void ListReadsBackInOrder()
    {
        // The names are out of alphabetical order, so a reader or writer that sorted them would
        // fail, and a size of zero is a valid entry.
        var list = new ABMD5 { ABMD5List = [Entry("b.ab"), Entry("a.ab"), new ABMD5Base { Name = "c", Md5 = "0123456789abcdef0123456789abcdef", Size = 0 }] };

        var read = ABMD5Reader.Read(ABMD5Reader.Write(list));

        Assert.Equal(list.ABMD5List.Select(e => (e.Name, e.Md5, e.Size)), read.ABMD5List.Select(e => (e.Name, e.Md5, e.Size)));
    }

    /// <summary>
    /// NrbfWriter is called directly for contents that decode well but break the list's own rules:
    /// a wrong root class, a name used twice, a null entry and an entry without a name.
    /// </summary>
    public static TheoryData<byte[], string> Malformed => new()
    {
        { [], "not an MS-NRBF payload" },
        { [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17], "not an MS-NRBF payload" },
        { NrbfWriter.Serialize(new Other { ABMD5List = [Entry("a")] }), "not Tidegrove.Shell.HotUpdate.ABMD5" },
        { NrbfWriter.Serialize(new ABMD5 { ABMD5List = [Entry("a"), Entry("b"), Entry("a")] }), "the name a appears twice" },
        { NrbfWriter.Serialize(new ABMD5 { ABMD5List = [Entry("a"), null!] }), "entry 1 is not an ABMD5Base" },
        { NrbfWriter.Serialize(new ABMD5 { ABMD5List = [new ABMD5Base { Name = null! }] }), "entry 0 has no name" },
        { DanglingEntry(), "_items has the wrong type or is unreadable" },
    };

    /// <summary>A list whose first item refers to a record the payload does not hold: it decodes, and fails only
    /// when the items are resolved.</summary>
    public static byte[] DanglingEntry()
    {
        var bytes = ABMD5Reader.Write(new ABMD5 { ABMD5List = [Entry("a"), Entry("b")] });
        // The two items are member references (record type 9) to the entry records 5 and 6.
        byte[] references = [9, 5, 0, 0, 0, 9, 6, 0, 0, 0];
        // The search finds the references by their exact bytes, a type byte followed by a
        // four-byte little-endian id each. IndexOf gives -1 when the layout has changed, and the
        // assertion then stops the test before it alters a wrong byte.
        var at = bytes.AsSpan().IndexOf(references);
        Assert.True(at > 0, "the writer no longer lays the items out as references");
        // Turns the first reference from record 5 into record 123, an id that the payload does not
        // define.
        bytes[at + 1] = 0x7B;
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedPayloadsAreReportedNotCrashed(byte[] payload, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => ABMD5Reader.Read(payload));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void NullListReadsAsEmpty()
    {
        // A null list is accepted as empty, unlike a null entry inside a list, which is an error.
        Assert.Empty(ABMD5Reader.Read(NrbfWriter.Serialize(new ABMD5 { ABMD5List = null! })).ABMD5List);
    }

    [Fact]
    public void TruncatedPayloadIsReported()
    {
        var whole = ABMD5Reader.Write(new ABMD5 { ABMD5List = [Entry("a"), Entry("b")] });

        // Steps through prefixes from the empty one upwards and stays below the full length, so
        // each payload tried lacks at least its last byte.
        for (var length = 0; length < whole.Length; length += 7)
        {
            Assert.Throws<InvalidDataException>(() => ABMD5Reader.Read(whole[..length]));
        }
    }

    // Damaged lists either read or fail with the one clear error; nothing else escapes to the caller at start-up.
    [Fact]
    public void MutatedPayloadsNeverEscapeAsOtherExceptions()
    {
        var original = ABMD5Reader.Write(new ABMD5 { ABMD5List = [Entry("a.ab"), Entry("b.ab"), Entry("c.ab")] });
        // The constant seed is there to make a failing mutation repeatable. Reading without an
        // exception is also a pass, because a changed byte may still leave a valid list.
        foreach (var bytes in ByteMutations.Of(original, seed: 20261223, count: 4000))
        {
            try
            {
                ABMD5Reader.Read(bytes);
            }
            catch (InvalidDataException)
            {
            }
        }
    }
}

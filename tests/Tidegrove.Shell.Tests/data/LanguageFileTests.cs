/*
 * Writes small language tables with LanguageFile.Write, damages the bytes in chosen places and
 * reads them into a dictionary with LanguageFile.Read. Read reports through its return value: null
 * for a sound file, otherwise a text naming the fault. The caller's dictionary is filled along the
 * way, so the tests check it as well as the message to see which entries survived. The byte
 * offsets used here rest on the layout of a four-byte count, then per entry a four-byte id and two
 * length-prefixed strings, Style before Content.
 */
using System.Text;
using Tidegrove.Shell.Data;

namespace Tidegrove.Shell.Tests.Data;

public sealed class LanguageFileTests
{
    private static LanguageData Entry(int id, string content, string style = "") => new() { ID = id, Style = style, Content = content };

    [Fact]
    public void EntriesRoundTripAndALongTextTakesATwoByteLengthPrefix()
    {
        // Five characters of three UTF-8 bytes each, ten times over, make 150 bytes. That exceeds
        // the 127 a single length byte can hold, and 150 = 22 + 1 * 128 gives the two bytes
        // checked below.
        var longText = string.Concat(Enumerable.Repeat("服务端列表", 10));
        Assert.True(Encoding.UTF8.GetByteCount(longText) > 127);
        var bytes = LanguageFile.Write([Entry(19, "正在复制资源"), Entry(23, longText, "title")]);

        // count, then id 19 with "" and a 1-byte length, then id 23: "title" and a 150-byte text as 0x96 0x01.
        var secondId = 4 + 4 + 1 + 1 + Encoding.UTF8.GetByteCount("正在复制资源");
        Assert.Equal(23, BitConverter.ToInt32(bytes, secondId));
        var contentPrefix = secondId + 4 + 1 + 5;
        Assert.Equal(new byte[] { 0x96, 0x01 }, bytes[contentPrefix..(contentPrefix + 2)]);

        var table = new Dictionary<int, LanguageData>();
        Assert.Null(LanguageFile.Read(bytes, table));
        Assert.Equal(longText, table[23].Content);
        Assert.Equal("title", table[23].Style);
        Assert.Equal("正在复制资源", table[19].Content);
    }

    [Fact]
    public void ARepeatedIdKeepsTheFirstEntryAndSaysSo()
    {
        // The entry after the repeated one must still arrive, so a repeated id is reported without
        // ending the read.
        var bytes = LanguageFile.Write([Entry(5, "first"), Entry(5, "second"), Entry(6, "after")]);
        var table = new Dictionary<int, LanguageData>();
        Assert.Equal("repeated id 5", LanguageFile.Read(bytes, table));
        Assert.Equal("first", table[5].Content);
        Assert.Equal("after", table[6].Content);
    }

    /// <summary>
    /// The whole file is 22 bytes: the count, then two entries of 4 + 1 + 1 + 3 = 9. Keeping 9
    /// leaves 5 bytes after the count, too few for two entries of at least 6 each. Dropping 2 cuts
    /// into the text "two", and dropping 4 also takes its length byte.
    /// </summary>
    [Theory]
    [InlineData(0, "no entry count")]
    [InlineData(2, "no entry count")]
    [InlineData(9, "entry count 2 does not fit in the 5 bytes that follow")]
    [InlineData(-2, "string length 3 in entry 2 of 2 exceeds the 1 bytes left")]
    [InlineData(-4, "ends early in entry 2 of 2")]
    public void AFileThatEndsEarlyKeepsTheEntriesBeforeTheEnd(int keep, string fault)
    {
        var bytes = LanguageFile.Write([Entry(1, "one"), Entry(2, "two")]);
        // A negative keep counts the bytes to drop from the end, so -2 becomes bytes[..^2].
        var cut = keep >= 0 ? bytes[..keep] : bytes[..^-keep];
        var table = new Dictionary<int, LanguageData>();
        Assert.Equal(fault, LanguageFile.Read(cut, table));
        // With a negative keep the first entry is complete and stays; the other cases fail at the
        // count, before an entry is read.
        Assert.Equal(keep < 0 ? [1] : [], table.Keys);
    }

    [Fact]
    public void ANegativeCountIsRefused()
    {
        var table = new Dictionary<int, LanguageData>();
        Assert.Equal("negative entry count -3", LanguageFile.Read(BitConverter.GetBytes(-3), table));
        Assert.Empty(table);
    }

    /// <summary>
    /// Each varint byte carries seven bits, so the fifth is shifted by 28: 0x08 there gives 2^31
    /// and 0x0F completes 2^32 - 1. Both exceed a signed int, yet the message must show them as
    /// positive numbers.
    /// </summary>
    public static TheoryData<byte[], string> DamagedLengths => new()
    {
        // Count 1, id 7, then a Style length of 2^31 written as the five-byte varint 80 80 80 80 08.
        { [1, 0, 0, 0, 7, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x08], "string length 2147483648 in entry 1 of 1 exceeds the 0 bytes left" },
        // A Content length of 2^32 - 1 after an empty Style.
        { [1, 0, 0, 0, 7, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 1], "string length 4294967295 in entry 1 of 1 exceeds the 1 bytes left" },
        // Six bytes all with the continuation bit: no varint of at most five bytes.
        { [1, 0, 0, 0, 7, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0], "string length prefix longer than 5 bytes in entry 1 of 1" },
        // A length of 5 where 2 bytes are left.
        { [1, 0, 0, 0, 7, 0, 0, 0, 0, 5, 0x41, 0x42], "string length 5 in entry 1 of 1 exceeds the 2 bytes left" },
        // 2^31 - 1 entries announced in a file of 8 bytes.
        { [0xFF, 0xFF, 0xFF, 0x7F, 7, 0, 0, 0], "entry count 2147483647 does not fit in the 4 bytes that follow" },
    };

    [Theory]
    [MemberData(nameof(DamagedLengths))]
    public void LengthsAndCountsTheFileCannotHoldAreReportedNotThrown(byte[] bytes, string fault)
    {
        var table = new Dictionary<int, LanguageData>();
        Assert.Equal(fault, LanguageFile.Read(bytes, table));
        Assert.Empty(table);
    }

    [Fact]
    public void EntriesBeforeADamagedLengthAreKept()
    {
        // The last four bytes of the sound file are the length byte 3 and "two", so cutting them
        // off and appending a new prefix leaves the first entry untouched.
        var sound = LanguageFile.Write([Entry(1, "one"), Entry(2, "two")]);
        // Replace the second entry's Content length (1 byte before "two") by 2^31.
        var damaged = sound[..^4].Concat(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x08 }).Concat("two"u8.ToArray()).ToArray();
        var table = new Dictionary<int, LanguageData>();
        Assert.Equal("string length 2147483648 in entry 2 of 2 exceeds the 3 bytes left", LanguageFile.Read(damaged, table));
        Assert.Equal("one", Assert.Single(table).Value.Content);
    }
}

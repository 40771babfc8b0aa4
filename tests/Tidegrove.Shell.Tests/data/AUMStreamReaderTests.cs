/*
 * Feeds hand-built byte arrays to AUMStreamReader and checks both the values read and where the
 * public offset stands afterwards. The offset is the one piece of state the reads share, so fields
 * must be read in the order they were laid down. Strings carry a two-byte length and padding,
 * while the other fields have a fixed width. Reads that run out of data must throw
 * InvalidDataException, and the last two tests pin down where the offset rests after that.
 */
using System.Text;
using Tidegrove.Shell.Data;

namespace Tidegrove.Shell.Tests.Data;

public class AUMStreamReaderTests
{
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// The two length bytes count towards the alignment. A text of 3 gives 2 + 3 = 5, rounded up to
    /// 8, so 6 bytes follow the length; a text of 6 gives exactly 8 and needs no padding.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 6)]
    [InlineData(6, 6)]
    [InlineData(7, 10)]
    public void AStringRecordIsPaddedToAMultipleOfFourAndTheNextFieldFollowsIt(int length, int bytesAfterLength)
    {
        var text = new string('x', length);
        var record = new List<byte> { (byte)length, 0 };
        record.AddRange(Encoding.UTF8.GetBytes(text));
        // The filler is not zero, so a reader that stopped short of the padding's end would get a
        // wrong integer from the next field.
        record.AddRange(Enumerable.Repeat((byte)0xEE, bytesAfterLength - length));
        record.AddRange(BitConverter.GetBytes(0x12345678));
        var reader = new AUMStreamReader([.. record]);

        Assert.Equal(text, reader.ReadString());
        Assert.Equal(2 + bytesAfterLength, reader.offset);
        Assert.Equal(0x12345678, reader.ReadInt());
    }

    [Fact]
    public void FixedWidthFieldsAreLittleEndian()
    {
        // A boolean takes four bytes, not one, which is how the widths 4 + 4 + 8 + 8 + 4 + 4 + 4
        // add up to the final offset of 36.
        var reader = new AUMStreamReader(Hex(
            "FEFFFFFF" + "FEFFFFFF" + "FFFFFFFFFFFFFF7F" + "FEFFFFFFFFFFFFFF" + "0000C03F" + "02000000" + "00000000"));

        Assert.Equal(-2, reader.ReadInt());
        Assert.Equal(0xFFFFFFFEu, reader.ReadUInt());
        Assert.Equal(long.MaxValue, reader.ReadLong());
        Assert.Equal(0xFFFFFFFFFFFFFFFEul, reader.ReadULong());
        Assert.Equal(1.5f, reader.ReadFloat());
        Assert.True(reader.ReadBool());
        Assert.False(reader.ReadBool());
        Assert.Equal(36, reader.offset);
    }

    [Fact]
    public void TextIsUtf8AndInvalidSequencesBecomeReplacementCharacters()
    {
        // The first text fills its record, 2 + 6 = 8. The second needs three padding bytes, and
        // its lone FF is not valid UTF-8.
        var reader = new AUMStreamReader(Hex("0600 E5B29BE5B1BF" + "0300 41FF42 000000"));

        Assert.Equal("岛屿", reader.ReadString());
        Assert.Equal("A\uFFFDB", reader.ReadString());
    }

    [Theory]
    [InlineData("ReadInt", "000000")]
    [InlineData("ReadUInt", "000000")]
    [InlineData("ReadFloat", "000000")]
    [InlineData("ReadBool", "000000")]
    [InlineData("ReadLong", "00000000000000")]
    [InlineData("ReadULong", "00000000000000")]
    [InlineData("ReadString", "05")]
    public void AFixedWidthReadPastTheEndFailsWithoutMoving(string read, string data)
    {
        // Starting at 4 behind filler bytes tells an offset left alone from one reset to zero. The
        // string case holds just one byte of its two-byte length.
        var reader = new AUMStreamReader(Hex("AABBCCDD" + data)) { offset = 4 };

        Action call = read switch
        {
            "ReadInt" => () => reader.ReadInt(),
            "ReadUInt" => () => reader.ReadUInt(),
            "ReadFloat" => () => reader.ReadFloat(),
            "ReadBool" => () => reader.ReadBool(),
            "ReadLong" => () => reader.ReadLong(),
            "ReadULong" => () => reader.ReadULong(),
            _ => () => reader.ReadString(),
        };

        Assert.Throws<InvalidDataException>(call);
        Assert.Equal(4, reader.offset);
    }

    /// <summary>
    /// Here the length itself can be read, so the offset has moved past it to 2 before the failure.
    /// The first two announce more bytes than follow (8 with 6 left, 2 with 1 left); FBFF is -5 as
    /// a signed value and 65531 as an unsigned one, and neither can be read.
    /// </summary>
    [Theory]
    [InlineData("0800 41424344 0000")]
    [InlineData("0200 41")]
    [InlineData("FBFF 41424344")]
    public void AStringThatCannotBeReadFailsAfterItsLengthField(string data)
    {
        var reader = new AUMStreamReader(Hex(data));

        Assert.Throws<InvalidDataException>(() => reader.ReadString());
        Assert.Equal(2, reader.offset);
    }
}

using System.Text;
using Tidegrove.Shell.Data;

namespace Tidegrove.Shell.Tests.Data;

public sealed class LanguageFileTests
{
    private static LanguageData Entry(int id, string content, string style = "") => new() { ID = id, Style = style, Content = content };

    [Fact]
    public void EntriesRoundTripAndALongTextTakesATwoByteLengthPrefix()
    {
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
        var bytes = LanguageFile.Write([Entry(5, "first"), Entry(5, "second"), Entry(6, "after")]);
        var table = new Dictionary<int, LanguageData>();
        Assert.Equal("repeated id 5", LanguageFile.Read(bytes, table));
        Assert.Equal("first", table[5].Content);
        Assert.Equal("after", table[6].Content);
    }

    [Theory]
    [InlineData(0, "no entry count")]
    [InlineData(2, "no entry count")]
    [InlineData(9, "ends early in entry 1 of 2")]
    [InlineData(-1, "ends early in entry 2 of 2")]
    public void AFileThatEndsEarlyKeepsTheEntriesBeforeTheEnd(int keep, string fault)
    {
        var bytes = LanguageFile.Write([Entry(1, "one"), Entry(2, "two")]);
        var cut = keep >= 0 ? bytes[..keep] : bytes[..^2];
        var table = new Dictionary<int, LanguageData>();
        Assert.Equal(fault, LanguageFile.Read(cut, table));
        Assert.Equal(keep < 0 ? [1] : [], table.Keys);
    }

    [Fact]
    public void ANegativeCountIsRefused()
    {
        var table = new Dictionary<int, LanguageData>();
        Assert.Equal("negative entry count -3", LanguageFile.Read(BitConverter.GetBytes(-3), table));
        Assert.Empty(table);
    }
}

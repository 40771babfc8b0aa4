/*
 * Checks the zip helper's text compression, its size logging, and its packing and unpacking of
 * files and folders. Text cases work in memory, while archive cases build their input in a
 * temporary folder. Archives made by the helper are read back with SharpZipLib or unpacked with
 * UnZip, and WriteArchive builds the ones that need a password or entry names leading out of the
 * destination. xUnit creates a new instance for each case, so each starts with its own folder and
 * log capture.
 */
using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.HotUpdate;

public sealed class ZipManagerTests : IDisposable
{
    private readonly TempFolder m_Temp = new();
    private readonly LogCapture m_Log = new();

    public void Dispose()
    {
        m_Log.Dispose();
        m_Temp.Dispose();
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("岛屿建造 {\"id\":1} ✓")]
    public void DecompressUndoesCompress(string text)
    {
        var packed = ZipManager.Compress(text);

        Assert.Equal(text, ZipManager.Decompress(packed));
        // Decoding and encoding again must give the same text, so the result is plain Base64
        // without line breaks or spaces.
        Assert.Equal(Convert.ToBase64String(Convert.FromBase64String(packed)), packed);
    }

    [Fact]
    public void LongRepetitiveTextShrinks()
    {
        // The text has 7 * 5000 = 35000 characters, so the packed Base64 must stay below 1750.
        var text = string.Concat(Enumerable.Repeat("island;", 5000));

        Assert.True(ZipManager.Compress(text).Length < text.Length / 20);
    }

    /// <summary>
    /// The size is cut to a whole number of units before the decimals are printed: 3071 / 1024
    /// gives 2, shown as 2.00 K. A unit begins exactly at its power of 1024, so 1023 is still shown
    /// in bytes.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00 Byte")]
    [InlineData(1023, "1023.00 Byte")]
    [InlineData(1024, "1.00 K")]
    [InlineData(2048, "2.00 K")]
    [InlineData(3071, "2.00 K")]
    [InlineData(12 * 1024 + 5, "12.00 K")]
    [InlineData(1048576, "1.00 M")]
    [InlineData(3 * 1048576 - 1, "2.00 M")]
    [InlineData(1073741824, "1.00 G")]
    [InlineData(5L * 1073741824, "5.00 G")]
    public void SizesAreLoggedInReadableUnitsAtDebugLevel(long size, string shown)
    {
        ZipManager.GetSize(size);

        Assert.Equal("[Debug]  ### 字符串大小 " + shown, m_Log.Infos.Single());
    }

    [Fact]
    public void CompressLogsTheLengthOfItsResult()
    {
        // A hundred equal characters pack to well under 1024, which keeps the expected line in
        // bytes. The logged length counts Base64 characters, not compressed bytes.
        var packed = ZipManager.Compress(new string('x', 100));

        Assert.Equal("[Debug]  ### 字符串大小 " + packed.Length + ".00 Byte", m_Log.Infos.Single());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OneFileArchivesHoldTheFileUnderItsName(bool blocks)
    {
        // The pattern repeats after 251 bytes, a prime, so losing or doubling a chunk of a usual
        // buffer size would shift the content and show in the comparison.
        var bytes = Enumerable.Range(0, 50000).Select(i => (byte)(i % 251)).ToArray();
        var source = m_Temp.Write("src/data 岛.bin", bytes);
        var archive = m_Temp["one.zip"];

        if (blocks)
        {
            ZipManager.ZipFile(source, archive, 9, 777);
        }
        else
        {
            ZipManager.ZipFile(source, archive);
        }

        using var zip = new ICSharpCode.SharpZipLib.Zip.ZipFile(archive);
        var entry = Assert.Single(zip.Cast<ZipEntry>());
        Assert.Equal("data 岛.bin", entry.Name);
        using var read = new MemoryStream();
        zip.GetInputStream(entry).CopyTo(read);
        Assert.Equal(bytes, read.ToArray());
    }

    [Fact]
    public void ZippingAMissingFileFailsBeforeCreatingTheArchive()
    {
        var missing = m_Temp["nothing.txt"];

        var error = Assert.Throws<FileNotFoundException>(() => ZipManager.ZipFile(missing, m_Temp["out.zip"], 5, 1024));
        Assert.Throws<FileNotFoundException>(() => ZipManager.ZipFile(missing, m_Temp["out.zip"]));

        Assert.Equal("指定要压缩的文件: " + missing + " 不存在!", error.Message);
        // Both overloads have failed by now, and neither may leave an empty archive behind.
        Assert.False(File.Exists(m_Temp["out.zip"]));
    }

    [Fact]
    public void FolderTreeRoundTripsThroughUnZip()
    {
        m_Temp.Write("tree/a.txt", "A"u8.ToArray());
        m_Temp.Write("tree/sub/b.txt", "B"u8.ToArray());
        m_Temp.Write("tree/sub/deeper/c.txt", "C"u8.ToArray());
        ZipManager.ZipFileDirectory(m_Temp["tree"], m_Temp["tree.zip"]);

        new ZipManager().UnZip(m_Temp["tree.zip"], m_Temp["out"], null, true);

        Assert.Equal("A", File.ReadAllText(m_Temp["out/a.txt"]));
        Assert.Equal("B", File.ReadAllText(m_Temp["out/sub/b.txt"]));
        Assert.Equal("C", File.ReadAllText(m_Temp["out/sub/deeper/c.txt"]));
        using var zip = new ICSharpCode.SharpZipLib.Zip.ZipFile(m_Temp["tree.zip"]);
        // Names are relative to the zipped folder, use forward slashes, and have no entries for
        // the folders themselves. Sorting keeps the check independent of the order in which files
        // were added.
        Assert.Equal(["a.txt", "sub/b.txt", "sub/deeper/c.txt"], zip.Cast<ZipEntry>().Select(e => e.Name).Order());
    }

    [Fact]
    public void UnZipWithoutOverwriteKeepsExistingFilesAndExtractsTheOthers()
    {
        m_Temp.Write("tree/keep.txt", "new"u8.ToArray());
        m_Temp.Write("tree/fresh.txt", "fresh"u8.ToArray());
        ZipManager.ZipFileDirectory(m_Temp["tree"], m_Temp["tree.zip"]);
        m_Temp.Write("out/keep.txt", "old"u8.ToArray());

        // For an unencrypted archive an empty password works just as null does in the round trip
        // above.
        new ZipManager().UnZip(m_Temp["tree.zip"], m_Temp["out"], "", false);

        Assert.Equal("old", File.ReadAllText(m_Temp["out/keep.txt"]));
        Assert.Equal("fresh", File.ReadAllText(m_Temp["out/fresh.txt"]));
    }

    [Fact]
    public void EncryptedArchiveNeedsItsPassword()
    {
        WriteArchive(m_Temp["secret.zip"], "pa55", ("s.txt", "hidden"));

        // The failing attempt gets its own folder, so the file read below can only come from the
        // attempt with the right password.
        Assert.ThrowsAny<Exception>(() => new ZipManager().UnZip(m_Temp["secret.zip"], m_Temp["wrong"], "nope", true));
        new ZipManager().UnZip(m_Temp["secret.zip"], m_Temp["right"], "pa55", true);

        Assert.Equal("hidden", File.ReadAllText(m_Temp["right/s.txt"]));
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("ok/../../evil.txt")]
    [InlineData("..\\evil.txt")]
    public void EntriesLeavingTheDestinationRefuseTheWholeArchive(string name)
    {
        // The harmless entry comes first, so its absence afterwards shows that names are checked
        // before anything is written. Unpacked into dest/inner, ok/../../evil.txt would land in
        // dest/evil.txt.
        WriteArchive(m_Temp["slip.zip"], null, ("first.txt", "1"), (name, "evil"));

        Assert.Throws<InvalidDataException>(() => new ZipManager().UnZip(m_Temp["slip.zip"], m_Temp["dest/inner"], null, true));

        Assert.False(File.Exists(m_Temp["dest/evil.txt"]));
        Assert.False(File.Exists(m_Temp["evil.txt"]));
        Assert.False(File.Exists(m_Temp["dest/inner/first.txt"]));
    }

    [Fact]
    public void DamagedArchiveFailsToTheCaller()
    {
        // The content starts with the signature of a zip entry header, so a check of the first
        // four bytes alone would accept it.
        m_Temp.Write("bad.zip", "PK\u0003\u0004 this is not an archive"u8.ToArray());

        Assert.ThrowsAny<Exception>(() => new ZipManager().UnZip(m_Temp["bad.zip"], m_Temp["out"], null, true));
    }

    /// <summary>
    /// A null password writes plain entries. With a password set, an AESKeySize of 0 selects the
    /// classic zip encryption instead of AES.
    /// </summary>
    private static void WriteArchive(string path, string? password, params (string Name, string Text)[] entries)
    {
        using var zip = new ZipOutputStream(File.Create(path)) { Password = password };
        foreach (var (name, text) in entries)
        {
            zip.PutNextEntry(new ZipEntry(name) { AESKeySize = 0 });
            zip.Write(Encoding.UTF8.GetBytes(text));
        }
        zip.Finish();
    }
}

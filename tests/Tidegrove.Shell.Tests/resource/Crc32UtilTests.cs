/*
 * Compares Crc32Util.GetCrc32 with known CRC-32 values and with the checksum that ZipArchive
 * computes over the same UTF-8 bytes. The texts include non-ASCII characters and one long string,
 * so both the encoding and the handling of larger input are covered.
 */
using System.IO.Compression;
using System.Text;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Tests.Resource;

public sealed class Crc32UtilTests
{
    [Theory]
    [InlineData("", 0u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("abc", 0x352441C2u)]
    public void Standard_check_values(string text, uint crc)
    {
        Assert.Equal(crc, Crc32Util.GetCrc32(text));
    }

    // The zip writer computes the CRC of each entry on its own: an independent reference.
    private static uint ZipCrc(string text)
    {
        var buffer = new MemoryStream();
        // The archive must be closed before it is read back, because closing completes the entry
        // data and the directory.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = zip.CreateEntry("e").Open();
            entry.Write(Encoding.UTF8.GetBytes(text));
        }
        buffer.Position = 0;
        using var read = new ZipArchive(buffer, ZipArchiveMode.Read);
        return read.Entries[0].Crc32;
    }

    [Theory]
    [InlineData("Assets/GameData/Data/HotFix/HotFixdll.bytes")]
    [InlineData("Assets/GameData/Data/Language/中文.bytes")]
    [InlineData("assetbundleconfig")]
    public void Agrees_with_an_independent_implementation_over_utf8(string text)
    {
        Assert.Equal(ZipCrc(text), Crc32Util.GetCrc32(text));
    }

    [Fact]
    public void Long_strings_beyond_the_stack_buffer_agree_too()
    {
        // Each é takes two bytes in UTF-8, so 704 characters become 1404 bytes, and a size
        // reckoned in characters would fall short.
        var text = new string('é', 700) + "tail";
        Assert.Equal(ZipCrc(text), Crc32Util.GetCrc32(text));
    }
}

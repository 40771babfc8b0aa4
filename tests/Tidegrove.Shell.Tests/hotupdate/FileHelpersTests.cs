/*
 * Checks writing files and hashing them against real files in a temporary folder. xUnit builds a
 * new instance of the class for each test case, so the folder and the captured log are not shared
 * between cases, and Dispose ends both after each one. Expected hashes come from the framework's
 * own MD5, from the known hash of empty input, or from a second call to the code under test.
 */
using System.Security.Cryptography;
using System.Text;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>FileTool and MD5Manager.</summary>
public sealed class FileHelpersTests : IDisposable
{
    private readonly TempFolder m_Temp = new();
    private readonly LogCapture m_Log = new();

    public void Dispose()
    {
        m_Log.Dispose();
        m_Temp.Dispose();
    }

    [Fact]
    public void CreateFileOverALargerFileLeavesExactlyTheNewBytes()
    {
        // The old content is far longer than the new: overwriting in place without truncating
        // would leave 9,997 stale bytes after the three new ones.
        var path = m_Temp.Write("f.bin", new byte[10000]);

        FileTool.CreateFile(path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
    }

    [Fact]
    public void AFailedCreateFileLeavesTheOldFileWhole()
    {
        var path = m_Temp.Write("f.bin", [9, 9]);
        // The temporary name taken by a folder makes the write fail after the old file would have been deleted.
        Directory.CreateDirectory(path + FileTool.TemporarySuffix);

        // ThrowsAny also accepts derived types, so an IOException and an
        // UnauthorizedAccessException both pass.
        Assert.ThrowsAny<SystemException>(() => FileTool.CreateFile(path, [1, 2, 3]));

        Assert.Equal([9, 9], File.ReadAllBytes(path));
    }

    [Fact]
    public void CreateFileInAMissingFolderFailsToTheCaller()
    {
        Assert.Throws<DirectoryNotFoundException>(() => FileTool.CreateFile(m_Temp["nowhere/f.bin"], [1]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(65536)]
    [InlineData(1_000_003)]
    public void FileMd5IsLowercaseHexOfTheWholeContent(int length)
    {
        var bytes = RandomNumberGenerator.GetBytes(length);
        var path = m_Temp.Write("f.bin", bytes);

        var md5 = MD5Manager.Instance.BuildFileMd5(path);

        Assert.Equal(Convert.ToHexString(MD5.HashData(bytes)).ToLowerInvariant(), md5);
        Assert.Matches("^[0-9a-f]{32}$", md5);
    }

    [Fact]
    public void FileMd5OfAnEmptyFileIsTheStandardOne()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", MD5Manager.Instance.BuildFileMd5(m_Temp.Write("e", [])));
    }

    [Fact]
    public void FileMd5OfAMissingFileIsNullAndLogged()
    {
        Assert.Null(MD5Manager.Instance.BuildFileMd5(m_Temp["missing"]));
        Assert.Contains(m_Log.Errors, e => e.Contains(m_Temp["missing"]));
    }

    [Fact]
    public void FormatMd5WritesEveryByteAsTwoLowercaseDigits()
    {
        // Without padding, 0x00 and 0x0F would shrink to one digit each and give "0fa0ff".
        Assert.Equal("000fa0ff", MD5Manager.Instance.FormatMD5([0x00, 0x0F, 0xA0, 0xFF]));
    }

    [Fact]
    public void SavedMd5ReadsBackAndLiesBesideTheFile()
    {
        var path = m_Temp.Write("b.ab", [9, 9]);

        MD5Manager.Instance.SaveMd5(path, m_Temp["elsewhere"]);

        Assert.Equal(MD5Manager.Instance.BuildFileMd5(path), MD5Manager.Instance.GetMd5(path));
        Assert.Equal(32, File.ReadAllText(path + "_md5.dat", Encoding.UTF8).Length);
        // A path with no saved hash gives an empty string, not null, and logs no error.
        Assert.Equal("", MD5Manager.Instance.GetMd5(m_Temp["never-saved"]));
        Assert.Empty(m_Log.Errors);
    }
}

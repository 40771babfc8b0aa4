using System.Security.Cryptography;
using System.Text;
using Tidegrove.Platform.Logging;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// MD5 text of files, as every manifest and list holds it: 32 lowercase hexadecimal digits. <see cref="BuildFileMd5"/>
/// may be called from any thread (the version check hashes local copies in parallel); the rest from the main thread.
/// </summary>
public sealed class MD5Manager : Singleton<MD5Manager>
{
    /// <summary>The MD5 text of the file's content, or null (unequal to every MD5 text) when it cannot be read; the
    /// failure is logged as an error.</summary>
    public string? BuildFileMd5(string fliePath)
    {
        try
        {
            using var stream = new FileStream(fliePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            return FormatMD5(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ConsoleLog.LogError("read file md5 failed: " + fliePath + ", " + e.Message);
            return null;
        }
    }

    /// <summary>Each byte as two lowercase hexadecimal digits, in order, without separators.</summary>
    public string FormatMD5(byte[] data) => Convert.ToHexStringLower(data);

    /// <summary>Writes the file's MD5 text (UTF-8, no line end) to <paramref name="filePath"/> + "_md5.dat".
    /// Failures to write go on to the caller.</summary>
    public void SaveMd5(string filePath) => File.WriteAllText(filePath + "_md5.dat", BuildFileMd5(filePath) ?? "", new UTF8Encoding(false));

    /// <summary>As <see cref="SaveMd5(string)"/>: the record always lies beside the file, whatever
    /// <paramref name="md5SavePath"/> says, so that <see cref="GetMd5"/> finds it.</summary>
    public void SaveMd5(string filePath, string md5SavePath) => SaveMd5(filePath);

    /// <summary>The text saved by <see cref="SaveMd5(string)"/> for <paramref name="path"/>; "" when there is none.</summary>
    public string GetMd5(string path)
    {
        try
        {
            return File.ReadAllText(path + "_md5.dat", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "";
        }
    }
}

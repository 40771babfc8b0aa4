using System.Globalization;
using System.IO.Compression;
using System.Text;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;
using Tidegrove.Shell.Log;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// Text compression for transport (gzip, then Base64) and zip archives, offered to scripts. Text is UTF-8. Paths may
/// use either "\" or "/": names are cut at the last of either; entry names inside archives use "/" (what every zip
/// reader expects) and extraction joins folders with the platform's separator. Extraction refuses an archive any of
/// whose entries would land outside the destination folder. Failures go on to the caller. Any thread.
/// </summary>
public sealed class ZipManager
{
    private static readonly char[] s_Separators = ['\\', '/'];

    /// <summary>The gzip-compressed UTF-8 bytes of <paramref name="value"/> as Base64 text.</summary>
    public static string Compress(string value)
    {
        var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionMode.Compress, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes(value));
        }
        var result = Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
        GetSize(result.Length);
        return result;
    }

    /// <summary>The text that <see cref="Compress"/> turned into <paramref name="value"/>.</summary>
    public static string Decompress(string value)
    {
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(value)), CompressionMode.Decompress);
        var output = new MemoryStream();
        var block = new byte[1024];
        int read;
        while ((read = gzip.Read(block, 0, block.Length)) != 0)
        {
            output.Write(block, 0, read);
        }
        var result = Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
        GetSize(result.Length);
        return result;
    }

    /// <summary>Logs <paramref name="size"/> in readable units at debug level, e.g. " ### 字符串大小 12.00 K".</summary>
    public static void GetSize(long size)
    {
        var text = size switch
        {
            < 1024 => size.ToString("F2", CultureInfo.InvariantCulture) + " Byte",
            < 1048576 => (size / 1024).ToString("F2", CultureInfo.InvariantCulture) + " K",
            < 1073741824 => (size / 1048576).ToString("F2", CultureInfo.InvariantCulture) + " M",
            _ => (size / 1073741824).ToString("F2", CultureInfo.InvariantCulture) + " G",
        };
        GLog.D(" ### 字符串大小 {0}", text);
    }

    /// <summary>Archives one file as one entry at <paramref name="compressionLevel"/>, copied in blocks of
    /// <paramref name="blockSize"/> bytes.</summary>
    public static void ZipFile(string fileToZip, string zipedFile, int compressionLevel, int blockSize)
    {
        CheckSource(fileToZip);
        using var archive = File.Create(zipedFile);
        using var zip = new ZipOutputStream(archive);
        using var source = File.OpenRead(fileToZip);
        zip.PutNextEntry(new ZipEntry(LastSegment(fileToZip)) { IsUnicodeText = true });
        zip.SetLevel(compressionLevel);
        var block = new byte[blockSize];
        int read;
        while ((read = source.Read(block, 0, block.Length)) != 0)
        {
            zip.Write(block, 0, read);
        }
        zip.Finish();
    }

    /// <summary>Archives one file as one entry at compression level 5.</summary>
    public static void ZipFile(string fileToZip, string zipedFile)
    {
        CheckSource(fileToZip);
        var bytes = File.ReadAllBytes(fileToZip);
        using var archive = File.Create(zipedFile);
        using var zip = new ZipOutputStream(archive);
        zip.PutNextEntry(new ZipEntry(LastSegment(fileToZip)) { IsUnicodeText = true });
        zip.SetLevel(5);
        zip.Write(bytes, 0, bytes.Length);
        zip.Finish();
    }

    /// <summary>Archives the whole folder tree <paramref name="strDirectory"/>, paths relative to it.</summary>
    public static void ZipFileDirectory(string strDirectory, string zipedFile)
    {
        using var archive = File.Create(zipedFile);
        using var zip = new ZipOutputStream(archive);
        ZipSetp(strDirectory, zip, "");
        zip.Finish();
    }

    /// <summary>Adds the contents of <paramref name="strDirectory"/> to the open archive <paramref name="s"/>, entry
    /// names prefixed with <paramref name="parentPath"/>.</summary>
    public static void ZipSetp(string strDirectory, ZipOutputStream s, string parentPath)
    {
        if (!strDirectory.EndsWith(Path.DirectorySeparatorChar))
        {
            strDirectory += Path.DirectorySeparatorChar;
        }
        foreach (var path in Directory.GetFileSystemEntries(strDirectory).Order(StringComparer.Ordinal))
        {
            if (Directory.Exists(path))
            {
                ZipSetp(path, s, parentPath + LastSegment(path) + "/");
                continue;
            }
            var bytes = File.ReadAllBytes(path);
            var crc = new Crc32();
            crc.Update(bytes);
            s.PutNextEntry(new ZipEntry(parentPath + LastSegment(path))
            {
                DateTime = DateTime.Now,
                Size = bytes.Length,
                Crc = crc.Value,
                IsUnicodeText = true,
            });
            s.Write(bytes, 0, bytes.Length);
        }
    }

    /// <summary>
    /// Extracts <paramref name="zipedFile"/> into <paramref name="strDirectory"/> ("" = the current folder), using
    /// <paramref name="password"/> for encrypted entries; existing files are kept unless <paramref name="overWrite"/>.
    /// </summary>
    /// <exception cref="InvalidDataException">An entry would land outside the destination; nothing is extracted.</exception>
    public void UnZip(string zipedFile, string strDirectory, string? password, bool overWrite)
    {
        var destination = Path.GetFullPath(strDirectory.Length == 0 ? Directory.GetCurrentDirectory() : strDirectory);
        var root = destination.EndsWith(Path.DirectorySeparatorChar) ? destination : destination + Path.DirectorySeparatorChar;
        using var archive = new ICSharpCode.SharpZipLib.Zip.ZipFile(zipedFile) { Password = string.IsNullOrEmpty(password) ? null : password };
        var targets = new List<(ZipEntry Entry, string Folder, string? File)>();
        foreach (ZipEntry entry in archive)
        {
            var name = entry.Name.Replace('\\', '/');
            var cut = name.LastIndexOf('/');
            var folder = Path.GetFullPath(Path.Combine(root, cut < 0 ? "" : name[..cut].Replace('/', Path.DirectorySeparatorChar)));
            var file = cut + 1 < name.Length ? Path.GetFullPath(Path.Combine(folder, name[(cut + 1)..])) : null;
            if (Path.IsPathRooted(name) || !(folder + Path.DirectorySeparatorChar).StartsWith(root, StringComparison.Ordinal)
                || file is not null && !file.StartsWith(root, StringComparison.Ordinal))
            {
                throw new InvalidDataException("zip entry " + entry.Name + " would land outside " + destination);
            }
            targets.Add((entry, folder, file));
        }
        foreach (var (entry, folder, file) in targets)
        {
            Directory.CreateDirectory(folder);
            if (file is null || entry.IsDirectory || (File.Exists(file) && !overWrite))
            {
                continue;
            }
            using var input = archive.GetInputStream(entry);
            using var output = File.Create(file);
            var block = new byte[2048];
            int read;
            while ((read = input.Read(block, 0, block.Length)) != 0)
            {
                output.Write(block, 0, read);
            }
        }
    }

    private static void CheckSource(string fileToZip)
    {
        if (!File.Exists(fileToZip))
        {
            throw new FileNotFoundException("指定要压缩的文件: " + fileToZip + " 不存在!", fileToZip);
        }
    }

    private static string LastSegment(string path) => path[(path.TrimEnd(s_Separators).LastIndexOfAny(s_Separators) + 1)..].TrimEnd(s_Separators);
}

using System.Security.Cryptography;
using System.Text.Json;

namespace Tidegrove.Content.Cli;

/// <summary>
/// What an earlier run wrote into an output folder, kept in "<see cref="FileName"/>" there, so that a rerun skips
/// copies and hashes whose inputs have not changed (judged by size and modification time). A damaged or missing
/// record only makes the run do everything again. The record may end up on a public server with the patch root, so it
/// names files below its own folder by relative path and any other file only by a hash of its path.
/// </summary>
public sealed class BuildRecord
{
    public const string FileName = ".content-build.json";

    private sealed class Entry
    {
        public long Length { get; set; }
        public long Ticks { get; set; }
        public string Value { get; set; } = "";
    }

    private readonly string m_Folder;
    private readonly string m_Path;
    private readonly Dictionary<string, Entry> m_Entries;

    private BuildRecord(string folder, Dictionary<string, Entry> entries)
    {
        m_Folder = folder;
        m_Path = Path.Combine(folder, FileName);
        m_Entries = entries;
    }

    /// <summary>The record of <paramref name="folder"/> (created if needed).</summary>
    public static BuildRecord Open(string folder)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        Dictionary<string, Entry>? entries = null;
        try
        {
            if (File.Exists(path))
            {
                entries = JsonSerializer.Deserialize<Dictionary<string, Entry>>(File.ReadAllText(path));
            }
        }
        catch (JsonException)
        {
            entries = null;
        }
        return new BuildRecord(folder, entries ?? new Dictionary<string, Entry>(StringComparer.Ordinal));
    }

    /// <summary>The MD5 (32 lowercase hexadecimal digits) of <paramref name="file"/>, reused from the record while
    /// the file's size and modification time are unchanged.</summary>
    public string Md5Of(string file)
    {
        var info = new FileInfo(file);
        var key = "md5:" + Name(info.FullName);
        if (m_Entries.TryGetValue(key, out var entry) && entry.Length == info.Length && entry.Ticks == info.LastWriteTimeUtc.Ticks)
        {
            return entry.Value;
        }
        string md5;
        using (var stream = info.OpenRead())
        {
            md5 = Convert.ToHexStringLower(MD5.HashData(stream));
        }
        m_Entries[key] = new Entry { Length = info.Length, Ticks = info.LastWriteTimeUtc.Ticks, Value = md5 };
        return md5;
    }

    /// <summary>Copies <paramref name="source"/> to <paramref name="target"/> unless the target is the copy made
    /// by an earlier run from a source of the same size and time. True when it copied.</summary>
    public bool CopyIfChanged(string source, string target)
    {
        var from = new FileInfo(source);
        var to = new FileInfo(target);
        var key = "copy:" + Name(to.FullName);
        var stamp = Name(from.FullName) + "|" + from.Length + "|" + from.LastWriteTimeUtc.Ticks;
        if (to.Exists && m_Entries.TryGetValue(key, out var entry) && entry.Value == stamp
            && entry.Length == to.Length && entry.Ticks == to.LastWriteTimeUtc.Ticks)
        {
            return false;
        }
        Directory.CreateDirectory(to.DirectoryName!);
        File.Copy(from.FullName, to.FullName, overwrite: true);
        to.Refresh();
        m_Entries[key] = new Entry { Length = to.Length, Ticks = to.LastWriteTimeUtc.Ticks, Value = stamp };
        return true;
    }

    private string Name(string fullPath)
    {
        var relative = Path.GetRelativePath(m_Folder, fullPath);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)
            ? "#" + Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(fullPath)))[..24]
            : relative;
    }

    /// <summary>Writes the record back.</summary>
    public void Save() => File.WriteAllText(m_Path, JsonSerializer.Serialize(m_Entries));
}

using System.Text;

namespace Tidegrove.Shell.Data;

/// <summary>
/// The binary form of a language table: entry count (int32 little-endian), then per entry the id (int32) and two
/// strings (Style, Content), each as its UTF-8 byte count in a base-128 varint (at most 5 bytes) and the bytes.
/// The content pipeline writes it with <see cref="Write"/>; <see cref="LanguageManager"/> reads it.
/// </summary>
public static class LanguageFile
{
    /// <summary>Reads every entry into <paramref name="table"/>. A malformed file (a repeated id, a bad length,
    /// an early end) keeps the entries read before the fault (the first of a repeated id) and answers what was
    /// wrong; a sound file answers null.</summary>
    public static string? Read(byte[] bytes, Dictionary<int, LanguageData> table)
    {
        var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        int count;
        try
        {
            count = reader.ReadInt32();
        }
        catch (EndOfStreamException)
        {
            return "no entry count";
        }
        if (count < 0)
        {
            return $"negative entry count {count}";
        }
        string? fault = null;
        for (var i = 0; i < count; i++)
        {
            LanguageData entry;
            try
            {
                entry = new LanguageData { ID = reader.ReadInt32(), Style = reader.ReadString(), Content = reader.ReadString() };
            }
            catch (Exception e) when (e is EndOfStreamException or FormatException)
            {
                return fault ?? $"ends early in entry {i + 1} of {count}";
            }
            if (!table.TryAdd(entry.ID, entry))
            {
                fault ??= $"repeated id {entry.ID}";
            }
        }
        return fault;
    }

    /// <summary>Writes the entries in the order given.</summary>
    public static byte[] Write(IReadOnlyCollection<LanguageData> entries)
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(entries.Count);
            foreach (var entry in entries)
            {
                writer.Write(entry.ID);
                writer.Write(entry.Style);
                writer.Write(entry.Content);
            }
        }
        return stream.ToArray();
    }
}

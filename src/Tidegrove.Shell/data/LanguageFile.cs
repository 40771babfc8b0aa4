using System.Text;

namespace Tidegrove.Shell.Data;

/// <summary>
/// The binary form of a language table: entry count (int32 little-endian), then per entry the id (int32) and two
/// strings (Style, Content), each as its UTF-8 byte count in a base-128 varint (at most 5 bytes) and the bytes.
/// The content pipeline writes it with <see cref="Write"/>; <see cref="LanguageManager"/> reads it.
/// </summary>
public static class LanguageFile
{
    /// <summary>Reads every entry into <paramref name="table"/>. A malformed file (a repeated id, an entry count or a
    /// string length that the file cannot hold, an early end) keeps the entries read before the fault (the first of
    /// a repeated id) and answers what was wrong; a sound file answers null. Never throws for bad bytes.</summary>
    public static string? Read(byte[] bytes, Dictionary<int, LanguageData> table)
    {
        var reader = new Reader(bytes);
        if (!reader.TryInt32(out var count))
        {
            return "no entry count";
        }
        if (count < 0)
        {
            return $"negative entry count {count}";
        }
        // The smallest entry is an id and two empty strings: 6 bytes.
        if (count > reader.Left / 6)
        {
            return $"entry count {count} does not fit in the {reader.Left} bytes that follow";
        }
        string? fault = null;
        for (var i = 0; i < count; i++)
        {
            if (!reader.TryInt32(out var id))
            {
                return fault ?? $"ends early in entry {i + 1} of {count}";
            }
            if (reader.TryString(out var style) is not null || reader.TryString(out var content) is not null)
            {
                return fault ?? Describe(reader, i, count);
            }
            if (!table.TryAdd(id, new LanguageData { ID = id, Style = style, Content = content }))
            {
                fault ??= $"repeated id {id}";
            }
        }
        return fault;
    }

    private static string Describe(Reader reader, int index, int count) => reader.LastFault switch
    {
        StringFault.EndsEarly => $"ends early in entry {index + 1} of {count}",
        StringFault.LengthTooLong => $"string length prefix longer than 5 bytes in entry {index + 1} of {count}",
        _ => $"string length {reader.LastLength} in entry {index + 1} of {count} exceeds the {reader.Left} bytes left",
    };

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

    private enum StringFault
    {
        None,
        EndsEarly,
        LengthTooLong,
        LengthPastEnd,
    }

    /// <summary>Reads the little-endian fields of a language file without ever throwing on bad input.</summary>
    private struct Reader(byte[] bytes)
    {
        private int m_Position;

        public readonly int Left => bytes.Length - m_Position;

        public StringFault LastFault { get; private set; }

        public ulong LastLength { get; private set; }

        public bool TryInt32(out int value)
        {
            if (Left < 4)
            {
                value = 0;
                return false;
            }
            value = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(m_Position, 4));
            m_Position += 4;
            return true;
        }

        /// <summary>Reads a varint-prefixed UTF-8 string; answers the fault, or null when the string was read.</summary>
        public StringFault? TryString(out string value)
        {
            value = "";
            ulong length = 0;
            for (var shift = 0; ; shift += 7)
            {
                if (shift == 35)
                {
                    return LastFault = StringFault.LengthTooLong;
                }
                if (Left < 1)
                {
                    return LastFault = StringFault.EndsEarly;
                }
                var b = bytes[m_Position++];
                length |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    break;
                }
            }
            if (length > (ulong)Left)
            {
                LastLength = length;
                return LastFault = StringFault.LengthPastEnd;
            }
            value = Encoding.UTF8.GetString(bytes, m_Position, (int)length);
            m_Position += (int)length;
            return null;
        }
    }
}

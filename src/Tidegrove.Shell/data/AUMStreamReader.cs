using System.Buffers.Binary;
using System.Text;

namespace Tidegrove.Shell.Data;

/// <summary>
/// Reads the little-endian fields of an exported configuration table in place. Scripts construct one over a
/// table's bytes and read the fields in the order the exporter wrote them. A read that would pass the end of the
/// data fails with <see cref="InvalidDataException"/>; fixed-width reads fail before <see cref="offset"/> moves.
/// </summary>
public class AUMStreamReader
{
    /// <summary>The table data, used in place.</summary>
    public byte[] bytes;

    /// <summary>Position of the next field.</summary>
    public int offset;

    public AUMStreamReader(byte[] bytes)
    {
        this.bytes = bytes;
    }

    /// <summary>Fails when fewer than <paramref name="size"/> bytes remain after <see cref="offset"/>.</summary>
    public void CheckSize(int size)
    {
        if ((long)offset + size > bytes.Length)
        {
            throw new InvalidDataException();
        }
    }

    public int ReadInt()
    {
        CheckSize(4);
        var value = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset));
        offset += 4;
        return value;
    }

    public uint ReadUInt()
    {
        CheckSize(4);
        var value = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset));
        offset += 4;
        return value;
    }

    public long ReadLong()
    {
        CheckSize(8);
        var value = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(offset));
        offset += 8;
        return value;
    }

    public ulong ReadULong()
    {
        CheckSize(8);
        var value = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(offset));
        offset += 8;
        return value;
    }

    public float ReadFloat()
    {
        CheckSize(4);
        var value = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(offset));
        offset += 4;
        return value;
    }

    public bool ReadBool() => ReadInt() != 0;

    /// <summary>
    /// A string record: a 16-bit byte length L, the UTF-8 text, and padding that makes the record a multiple of
    /// four bytes. Lengths of 65531 and more cannot be represented (the padded size wraps in 16 bits) and are
    /// refused as invalid data, like a text that would pass the end; both fail after the length was consumed.
    /// </summary>
    public string ReadString()
    {
        CheckSize(2);
        int length = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(offset));
        offset += 2;
        var padded = (ushort)((ushort)((length + 5) & 0xFFFC) - 2) & 0xFFFE;
        if (padded < length)
        {
            throw new InvalidDataException();
        }
        CheckSize(padded);
        var text = Encoding.UTF8.GetString(bytes, offset, length);
        offset += padded;
        return text;
    }
}

using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Tidegrove.Content.Tables;

/// <summary>
/// Writes a table in the binary form the scripts' table reader walks: the row count as an int, then every row's
/// cells in column order, little-endian, each as its column's kind (bool as a 4-byte int; string as a 16-bit byte
/// length, the UTF-8 bytes and padding that makes the whole record a multiple of 4 bytes).
/// </summary>
public static class TableEncoder
{
    public static byte[] Encode(TableFile table)
    {
        var output = new MemoryStream();
        Span<byte> word = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(word, table.Rows.Count);
        output.Write(word[..4]);
        foreach (var row in table.Rows)
        {
            for (var c = 0; c < table.Columns.Count; c++)
            {
                Write(output, table.Columns[c].Type, row.Cells[c], word);
            }
        }
        return output.ToArray();
    }

    /// <summary>The bytes a string record takes after its length field, for a text of <paramref name="length"/> UTF-8 bytes.</summary>
    public static int StringPadded(int length) => ((length + 5) & 0xFFFC) - 2 & 0xFFFE;

    private static void Write(MemoryStream output, TableColumnType type, string cell, Span<byte> word)
    {
        var culture = CultureInfo.InvariantCulture;
        switch (type)
        {
            case TableColumnType.Int:
                BinaryPrimitives.WriteInt32LittleEndian(word, int.Parse(cell, NumberStyles.AllowLeadingSign, culture));
                output.Write(word[..4]);
                break;
            case TableColumnType.UInt:
                BinaryPrimitives.WriteUInt32LittleEndian(word, uint.Parse(cell, NumberStyles.None, culture));
                output.Write(word[..4]);
                break;
            case TableColumnType.Long:
                BinaryPrimitives.WriteInt64LittleEndian(word, long.Parse(cell, NumberStyles.AllowLeadingSign, culture));
                output.Write(word);
                break;
            case TableColumnType.ULong:
                BinaryPrimitives.WriteUInt64LittleEndian(word, ulong.Parse(cell, NumberStyles.None, culture));
                output.Write(word);
                break;
            case TableColumnType.Float:
                BinaryPrimitives.WriteSingleLittleEndian(word, float.Parse(cell, NumberStyles.Float, culture));
                output.Write(word[..4]);
                break;
            case TableColumnType.Bool:
                BinaryPrimitives.WriteInt32LittleEndian(word, cell is "true" or "1" ? 1 : 0);
                output.Write(word[..4]);
                break;
            default:
                var text = Encoding.UTF8.GetBytes(cell);
                BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)text.Length);
                output.Write(word[..2]);
                output.Write(text);
                output.Write(new byte[StringPadded(text.Length) - text.Length]);
                break;
        }
    }
}

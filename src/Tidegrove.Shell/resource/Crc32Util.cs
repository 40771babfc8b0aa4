using System.Text;

namespace Tidegrove.Shell.Resource;

/// <summary>
/// CRC-32 (ISO-HDLC, reflected polynomial 0xEDB88320) of the UTF-8 bytes of a string: assets are keyed by the CRC
/// of their project path and loaded bundles by the CRC of their name. Safe on any thread.
/// </summary>
public static class Crc32Util
{
    public static readonly uint[] crcTable = BuildTable();

    public static uint GetCrc32(string msg)
    {
        var register = 0xFFFFFFFFu;
        Span<byte> buffer = stackalloc byte[256];
        var maxBytes = Encoding.UTF8.GetMaxByteCount(msg.Length);
        var bytes = maxBytes <= buffer.Length ? buffer : new byte[maxBytes];
        var length = Encoding.UTF8.GetBytes(msg, bytes);
        for (var i = 0; i < length; i++)
        {
            register = crcTable[(register ^ bytes[i]) & 0xFF] ^ (register >> 8);
        }
        return ~register;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}

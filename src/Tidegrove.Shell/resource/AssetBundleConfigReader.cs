using System.Runtime.Serialization;
using Tidegrove.Shell.Formats;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Resource;

/// <summary>
/// Decodes the MS-NRBF bytes of an <see cref="AssetBundleConfig"/> through System.Formats.Nrbf: only the two
/// record classes, the lists, strings and unsigned integers are materialised, and no type named by the payload is
/// ever loaded. Any thread.
/// </summary>
public static class AssetBundleConfigReader
{
    // Auto-properties are written under the names of their backing fields.
    private const string ListMember = "<ABList>k__BackingField";
    private const string PathMember = "<Path>k__BackingField";
    private const string CrcMember = "<Crc>k__BackingField";
    private const string ABNameMember = "<ABName>k__BackingField";
    private const string AssetNameMember = "<AssetName>k__BackingField";
    private const string DependMember = "<ABDependce>k__BackingField";

    /// <summary>The configuration in <paramref name="payload"/>.</summary>
    /// <exception cref="InvalidDataException">The payload is not the expected graph; the message says where.</exception>
    public static AssetBundleConfig Read(byte[] payload)
    {
        try
        {
            return Decode(payload);
        }
        catch (Exception e) when (e is SerializationException or InvalidOperationException or NotSupportedException
            or FormatException or ArgumentException or OverflowException or EndOfStreamException)
        {
            // Records that point at missing or ill-typed records fail while they are read, not while they are decoded.
            throw new InvalidDataException("not a bundle configuration: " + e.Message, e);
        }
    }

    private static AssetBundleConfig Decode(byte[] payload)
    {
        var root = NrbfGraph.DecodeRoot(new MemoryStream(payload, writable: false), typeof(AssetBundleConfig));
        var config = new AssetBundleConfig();
        var records = NrbfGraph.GetClassList(root, ListMember);
        for (var i = 0; i < records.Length; i++)
        {
            if (records[i] is not { } record || !record.TypeNameMatches(typeof(ABBase)))
            {
                throw new InvalidDataException("entry " + i + " is not an " + nameof(ABBase));
            }
            config.ABList.Add(new ABBase
            {
                Path = NrbfGraph.GetString(record, PathMember) ?? "",
                Crc = NrbfGraph.GetUInt32(record, CrcMember),
                ABName = NrbfGraph.GetString(record, ABNameMember) ?? throw new InvalidDataException("entry " + i + " has no bundle name"),
                AssetName = NrbfGraph.GetString(record, AssetNameMember) ?? throw new InvalidDataException("entry " + i + " has no asset name"),
                ABDependce = [.. NrbfGraph.GetStringList(record, DependMember).Select(d => d ?? throw new InvalidDataException("entry " + i + " has a null dependency"))],
            });
        }
        return config;
    }
}

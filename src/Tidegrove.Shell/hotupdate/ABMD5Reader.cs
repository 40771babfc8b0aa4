using System.Formats.Nrbf;
using Tidegrove.Shell.Formats;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// Reads the built-in "ABMD5" resource, the MS-NRBF graph of an <see cref="ABMD5"/> as <see cref="NrbfWriter"/>
/// writes it, through System.Formats.Nrbf: no type named by the payload is ever loaded. Any thread.
/// </summary>
public static class ABMD5Reader
{
    // Auto-properties are written under the names of their backing fields.
    private const string ListMember = "<ABMD5List>k__BackingField";
    private const string NameMember = "<Name>k__BackingField";
    private const string Md5Member = "<Md5>k__BackingField";
    private const string SizeMember = "<Size>k__BackingField";

    /// <summary>The list in <paramref name="payload"/>.</summary>
    /// <exception cref="InvalidDataException">The payload is not an <see cref="ABMD5"/> graph, an entry lacks a
    /// name, or two entries share one name; the message says which.</exception>
    public static ABMD5 Read(byte[] payload)
    {
        var root = NrbfGraph.DecodeRoot(new MemoryStream(payload, writable: false), typeof(ABMD5));
        var result = new ABMD5();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var records = NrbfGraph.GetClassList(root, ListMember);
        for (var i = 0; i < records.Length; i++)
        {
            if (records[i] is not { } record || !record.TypeNameMatches(typeof(ABMD5Base)))
            {
                throw new InvalidDataException("entry " + i + " is not an " + nameof(ABMD5Base));
            }
            var entry = new ABMD5Base
            {
                Name = NrbfGraph.GetString(record, NameMember) ?? throw new InvalidDataException("entry " + i + " has no name"),
                Md5 = NrbfGraph.GetString(record, Md5Member) ?? "",
                Size = NrbfGraph.GetSingle(record, SizeMember),
            };
            if (!seen.Add(entry.Name))
            {
                throw new InvalidDataException("the name " + entry.Name + " appears twice");
            }
            result.ABMD5List.Add(entry);
        }
        return result;
    }

    /// <summary>The MS-NRBF bytes of <paramref name="list"/>, as the content pipeline ships them.</summary>
    public static byte[] Write(ABMD5 list) => NrbfWriter.Serialize(list);
}

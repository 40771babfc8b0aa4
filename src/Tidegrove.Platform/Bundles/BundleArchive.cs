using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidegrove.Platform.Bundles;

/// <summary>
/// The container of a bundle: a zip archive whose entry "bundle.json" indexes the assets. Opening parses only the
/// central directory and the index; entry bytes are inflated on demand, on any thread (reads are serialized on
/// the archive, which is not safe for concurrent use). Malformed input never escapes as an exception.
/// </summary>
internal sealed class BundleArchive
{
    /// <summary>Largest entry inflated; a larger (or lying) entry counts as corrupt.</summary>
    private const long MaxEntryLength = 512L * 1024 * 1024;

    internal static readonly JsonSerializerOptions s_JsonOptions = new()
    {
        Converters = { new JsonStringEnumConverter() },
        WriteIndented = false,
    };

    private readonly ZipArchive m_Zip;
    private readonly long m_ArchiveLength;
    private readonly Dictionary<string, BundleIndexEntry> m_Assets;

    private BundleArchive(ZipArchive zip, long archiveLength, BundleIndex index, Dictionary<string, BundleIndexEntry> assets)
    {
        m_Zip = zip;
        m_ArchiveLength = archiveLength;
        Index = index;
        m_Assets = assets;
    }

    public BundleIndex Index { get; }

    public IEnumerable<BundleIndexEntry> Assets => Index.Assets;

    /// <summary>The archive in <paramref name="bytes"/>, or null when they are not a well-formed bundle.</summary>
    public static BundleArchive? Open(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            return null;
        }
        ZipArchive? zip = null;
        try
        {
            zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var indexBytes = ReadEntry(zip, BundleIndex.EntryName, bytes.Length);
            var index = indexBytes == null ? null : JsonSerializer.Deserialize<BundleIndex>(indexBytes, s_JsonOptions);
            if (index == null || index.Format != BundleIndex.CurrentFormat || index.Assets == null)
            {
                zip.Dispose();
                return null;
            }
            var assets = new Dictionary<string, BundleIndexEntry>(StringComparer.OrdinalIgnoreCase);
            foreach (var asset in index.Assets)
            {
                if (asset == null || string.IsNullOrEmpty(asset.Name) || !Enum.IsDefined(asset.Kind)
                    || zip.GetEntry(asset.Entry ?? "") == null || !assets.TryAdd(asset.Name, asset))
                {
                    zip.Dispose();
                    return null;
                }
            }
            return new BundleArchive(zip, bytes.Length, index, assets);
        }
        catch (Exception)
        {
            // Whatever way damaged bytes fail the zip reader or the index parser, they are not a bundle.
            zip?.Dispose();
            return null;
        }
    }

    /// <summary>The index entry of an asset by name (case-insensitive), or null.</summary>
    public BundleIndexEntry? Find(string name) => m_Assets.GetValueOrDefault(name);

    /// <summary>The bytes of an asset's entry, or null when the entry does not inflate. Any thread.</summary>
    public byte[]? ReadAsset(BundleIndexEntry asset)
    {
        lock (m_Zip)
        {
            try
            {
                return ReadEntry(m_Zip, asset.Entry, m_ArchiveLength);
            }
            catch (Exception)
            {
                // Also runs on worker threads, where an escaping exception would end the process.
                return null;
            }
        }
    }

    /// <summary>Drops the archive; later reads yield null.</summary>
    public void Close()
    {
        lock (m_Zip)
        {
            m_Zip.Dispose();
        }
    }

    /// <summary>
    /// Inflates one entry. The declared length is trusted for the first allocation only up to the archive's own
    /// size, so a damaged directory that claims a huge entry costs no more memory than the data really inflates to.
    /// </summary>
    private static byte[]? ReadEntry(ZipArchive zip, string name, long archiveLength)
    {
        var entry = zip.GetEntry(name);
        if (entry == null || entry.Length > MaxEntryLength || entry.Length < 0)
        {
            return null;
        }
        using var stream = entry.Open();
        if (entry.Length <= archiveLength)
        {
            var bytes = new byte[entry.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        using var grown = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            if (grown.Length + read > entry.Length)
            {
                return null;
            }
            grown.Write(buffer, 0, read);
        }
        return grown.Length == entry.Length ? grown.ToArray() : null;
    }
}

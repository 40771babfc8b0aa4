using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;
using Rect = Tidegrove.Platform.Core.Rect;

namespace Tidegrove.Platform.Bundles;

/// <summary>
/// Writes a bundle container from assets given in memory. The output depends only on the assets and their order
/// (entry times are fixed), so rebuilding unchanged content gives the same bytes and the same MD5. Content tools
/// and tests use it; any thread, one builder per thread.
/// </summary>
public sealed class AssetBundleBuilder
{
    private static readonly DateTimeOffset s_EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<(BundleIndexEntry Entry, byte[] Bytes)> m_Assets = [];
    private readonly HashSet<string> m_Names = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="name">The bundle's own name (its file name), recorded in the index.</param>
    public AssetBundleBuilder(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Adds raw bytes, loaded as a text asset.</summary>
    public AssetBundleBuilder AddBytes(string assetName, byte[] bytes)
    {
        Add(assetName, BundleAssetKind.Bytes, bytes);
        return this;
    }

    /// <summary>Adds a UTF-8 text, loaded as a text asset.</summary>
    public AssetBundleBuilder AddText(string assetName, string text) => AddBytes(assetName, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds a PNG image, loaded as a texture.</summary>
    public AssetBundleBuilder AddTexture(string assetName, byte[] png)
    {
        Add(assetName, BundleAssetKind.Texture, png);
        return this;
    }

    /// <summary>
    /// Adds a PNG image loaded as a sprite over <paramref name="rect"/> (texture pixels from the bottom-left; the
    /// whole image when null) with <paramref name="pivot"/> as a fraction of the rectangle (the centre when null).
    /// </summary>
    public AssetBundleBuilder AddSprite(string assetName, byte[] png, Rect? rect = null, Vector2? pivot = null,
        float pixelsPerUnit = 100f, Vector4 border = default)
    {
        var entry = Add(assetName, BundleAssetKind.Sprite, png);
        entry.SpriteRect = rect is { } r ? [r.X, r.Y, r.Width, r.Height] : null;
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        entry.SpritePivot = [p.X, p.Y];
        entry.SpriteBorder = border == default ? null : [border.X, border.Y, border.Z, border.W];
        entry.PixelsPerUnit = pixelsPerUnit;
        return this;
    }

    /// <summary>
    /// Adds a scene-object template, saved now by the object serializer. References to assets outside the template
    /// are saved under the names <paramref name="references"/> gives them: "bundle:asset" finds an asset of a
    /// loaded bundle when the prefab is loaded (see <see cref="ReferenceName"/>).
    /// </summary>
    public AssetBundleBuilder AddPrefab(string assetName, SceneObject template, IAssetReferenceWriter? references = null)
    {
        Add(assetName, BundleAssetKind.Prefab, PrefabSerializer.Save(template, references));
        return this;
    }

    /// <summary>Adds a template already saved by the object serializer.</summary>
    public AssetBundleBuilder AddPrefabBytes(string assetName, byte[] serialized)
    {
        Add(assetName, BundleAssetKind.Prefab, serialized);
        return this;
    }

    /// <summary>The name under which a prefab refers to asset <paramref name="assetName"/> of bundle <paramref name="bundleName"/>.</summary>
    public static string ReferenceName(string bundleName, string assetName) => bundleName + ":" + assetName;

    /// <summary>The container bytes.</summary>
    public byte[] Build()
    {
        var index = new BundleIndex { Format = BundleIndex.CurrentFormat, Name = Name };
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            for (var i = 0; i < m_Assets.Count; i++)
            {
                var (entry, bytes) = m_Assets[i];
                // Images are already compressed; inflating them again on load would only cost time.
                var level = entry.Kind is BundleAssetKind.Texture or BundleAssetKind.Sprite
                    ? CompressionLevel.NoCompression
                    : CompressionLevel.Optimal;
                Write(zip, entry.Entry, bytes, level);
                index.Assets.Add(entry);
            }
            Write(zip, BundleIndex.EntryName, JsonSerializer.SerializeToUtf8Bytes(index, BundleArchive.s_JsonOptions), CompressionLevel.Optimal);
        }
        return buffer.ToArray();
    }

    private BundleIndexEntry Add(string assetName, BundleAssetKind kind, byte[] bytes)
    {
        if (string.IsNullOrEmpty(assetName) || !m_Names.Add(assetName))
        {
            throw new ArgumentException($"{Name}: asset name \"{assetName}\" is empty or used twice");
        }
        var entry = new BundleIndexEntry
        {
            Name = assetName,
            Kind = kind,
            Entry = "assets/" + m_Assets.Count,
        };
        m_Assets.Add((entry, bytes));
        return entry;
    }

    private static void Write(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = s_EntryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}

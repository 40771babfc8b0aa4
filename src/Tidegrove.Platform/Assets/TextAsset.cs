using System.Text;

namespace Tidegrove.Platform.Assets;

/// <summary>Raw bytes shipped as an asset (configuration tables, the script assembly, language files), readable as UTF-8 text.</summary>
public sealed class TextAsset : Asset
{
    private byte[] bytes;
    private string? text;

    /// <summary>Wraps <paramref name="bytes"/> (not copied: do not change them afterwards).</summary>
    public TextAsset(string name, byte[] bytes)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        this.bytes = bytes;
    }

    /// <summary>Creates the asset from text, stored as UTF-8.</summary>
    public TextAsset(string name, string text)
        : this(name, Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))))
    {
        this.text = text;
    }

    /// <summary>The asset's bytes (the same array on every call); empty once destroyed.</summary>
    public byte[] Bytes => bytes;

    /// <summary>The bytes decoded as UTF-8, a leading byte-order mark dropped; decoded once.</summary>
    public string Text => text ??= new UTF8Encoding(false).GetString(StripBom(bytes));

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        bytes = [];
        text = string.Empty;
    }

    private static ReadOnlySpan<byte> StripBom(byte[] data) =>
        data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? data.AsSpan(3) : data;
}

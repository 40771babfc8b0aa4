using System.Text;

namespace Tidegrove.Platform.Assets;

/// <summary>Raw bytes shipped as an asset (configuration tables, the script assembly, language files), readable as UTF-8 text.</summary>
public sealed class TextAsset : Asset
{
    private byte[] m_Bytes;
    private string? m_Text;

    /// <summary>Wraps <paramref name="bytes"/> (not copied: do not change them afterwards).</summary>
    public TextAsset(string name, byte[] bytes)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        m_Bytes = bytes;
    }

    /// <summary>Creates the asset from text, stored as UTF-8.</summary>
    public TextAsset(string name, string text)
        : this(name, Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))))
    {
        m_Text = text;
    }

    /// <summary>The asset's bytes (the same array on every call); empty once destroyed.</summary>
    public byte[] Bytes => m_Bytes;

    /// <summary>The bytes decoded as UTF-8, a leading byte-order mark dropped; decoded once.</summary>
    public string Text => m_Text ??= new UTF8Encoding(false).GetString(StripBom(m_Bytes));

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        m_Bytes = [];
        m_Text = string.Empty;
    }

    private static ReadOnlySpan<byte> StripBom(byte[] data) =>
        data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? data.AsSpan(3) : data;
}

using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>
/// The signature that vouches for a hot-update assembly and its edition. The edition is a whole number the content
/// tool sets and only ever raises; the shell refuses an edition below the highest it has run, so an old signed
/// assembly (with faults since mended) cannot be served again. The signature asset is the edition (4 bytes, little
/// endian) followed by ECDSA over P-256 with SHA-256, in the fixed 64-byte form, of the edition's 4 bytes followed by
/// the assembly's bytes. The content pipeline signs with its private key; the shell verifies with the public key of
/// its settings (SubjectPublicKeyInfo, Base64). Thread-safe.
/// </summary>
public static class HotFixSignature
{
    private const int EditionLength = 4;
    private const int SignatureLength = 64;

    /// <summary>The signature asset of <paramref name="image"/> at <paramref name="edition"/>, signed with
    /// <paramref name="privateKey"/>, a P-256 key.</summary>
    public static byte[] Sign(byte[] image, int edition, ECDsa privateKey)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(edition);
        var asset = new byte[EditionLength + SignatureLength];
        BinaryPrimitives.WriteInt32LittleEndian(asset, edition);
        if (!privateKey.TrySignData(Signed(image, edition), asset.AsSpan(EditionLength), HashAlgorithmName.SHA256, out var written) || written != SignatureLength)
        {
            throw new CryptographicException("the hot-update signing key must be a P-256 key");
        }
        return asset;
    }

    /// <summary>The edition a signature asset states (not yet verified), or null when it is not one.</summary>
    public static int? EditionOf(byte[]? signature) =>
        signature is { Length: EditionLength + SignatureLength } ? BinaryPrimitives.ReadInt32LittleEndian(signature) : null;

    /// <summary>
    /// True when <paramref name="signature"/> is a valid signature asset of <paramref name="image"/> under
    /// <paramref name="publicKey"/>, with the edition it vouches for in <paramref name="edition"/>; otherwise false with
    /// the reason in <paramref name="failure"/>.
    /// </summary>
    public static bool Verify(byte[] image, byte[]? signature, string publicKey, out int edition, out string failure)
    {
        edition = 0;
        if (signature == null || signature.Length == 0)
        {
            failure = "the hot-update assembly has no signature";
            return false;
        }
        if (EditionOf(signature) is not { } stated)
        {
            failure = $"the signature of the hot-update assembly is {signature.Length} bytes, not an edition and a signature ({EditionLength + SignatureLength} bytes)";
            return false;
        }
        if (string.IsNullOrWhiteSpace(publicKey))
        {
            failure = "no public key for the hot-update assembly is set (HotFixPublicKey)";
            return false;
        }
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            failure = "the public key for the hot-update assembly (HotFixPublicKey) is not a valid EC public key";
            return false;
        }
        if (key.KeySize != 256)
        {
            failure = "the public key for the hot-update assembly (HotFixPublicKey) is not a P-256 key";
            return false;
        }
        if (stated <= 0 || !key.VerifyData(Signed(image, stated), signature.AsSpan(EditionLength), HashAlgorithmName.SHA256))
        {
            failure = "the signature of the hot-update assembly does not match its bytes, its edition and the configured public key";
            return false;
        }
        edition = stated;
        failure = "";
        return true;
    }

    private static byte[] Signed(byte[] image, int edition)
    {
        var data = new byte[EditionLength + image.Length];
        BinaryPrimitives.WriteInt32LittleEndian(data, edition);
        image.CopyTo(data, EditionLength);
        return data;
    }
}

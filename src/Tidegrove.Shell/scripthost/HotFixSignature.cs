using System.Security.Cryptography;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>
/// The signature that vouches for a hot-update assembly: ECDSA over P-256 with SHA-256 of the assembly's bytes, in
/// the fixed 64-byte form. The content pipeline signs with its private key; the shell verifies with the public key
/// of its settings (SubjectPublicKeyInfo, Base64). Thread-safe.
/// </summary>
public static class HotFixSignature
{
    /// <summary>Signs <paramref name="image"/> with <paramref name="privateKey"/>, a P-256 key.</summary>
    public static byte[] Sign(byte[] image, ECDsa privateKey) => privateKey.SignData(image, HashAlgorithmName.SHA256);

    /// <summary>
    /// True when <paramref name="signature"/> is a valid signature of <paramref name="image"/> under
    /// <paramref name="publicKey"/>; otherwise false with the reason in <paramref name="failure"/>.
    /// </summary>
    public static bool Verify(byte[] image, byte[]? signature, string publicKey, out string failure)
    {
        if (signature == null || signature.Length == 0)
        {
            failure = "the hot-update assembly has no signature";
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
        if (!key.VerifyData(image, signature, HashAlgorithmName.SHA256))
        {
            failure = "the signature of the hot-update assembly does not match its bytes and the configured public key";
            return false;
        }
        failure = "";
        return true;
    }
}

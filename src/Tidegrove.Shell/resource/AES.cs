using System.Security.Cryptography;
using System.Text;
using Tidegrove.Platform.Logging;

namespace Tidegrove.Shell.Resource;

/// <summary>
/// The bundle cipher: AES-256-CBC with PKCS#7 padding, the key derived from a pass phrase and salt (PBKDF1 over
/// SHA-1 with 100 iterations, extended to 32 bytes), and the file marker "AESEncrypt" in front of every encrypted
/// file. Pass phrase, salt and IV are deployment settings shared with the content pipeline; none of them is ever
/// logged. Safe on any thread.
/// </summary>
public static class AES
{
    /// <summary>The marker that opens every encrypted file.</summary>
    public const string AESHead = "AESEncrypt";

    private const int KeyDerivationIterations = 100;

    private static readonly byte[] s_HeadBytes = Encoding.UTF8.GetBytes(AESHead);

    /// <summary>The pass phrase of the bundles (setting "bundle-pass-phrase").</summary>
    public static string AESKey => ShellSettings.Current.BundlePassPhrase;

    /// <summary>
    /// The decrypted content of a file that starts with the marker; null when the file is missing, unmarked or
    /// does not decrypt (the failure is logged without any key material).
    /// </summary>
    public static byte[]? AESFileByteDecrypt(string path, string key)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var head = new byte[s_HeadBytes.Length];
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length
                || Encoding.UTF8.GetString(head) != AESHead)
            {
                return null;
            }
            var data = new byte[stream.Length - head.Length];
            stream.ReadExactly(data);
            return AESDecrypt(data, key);
        }
        catch (Exception e)
        {
            ConsoleLog.LogError(e.Message);
            return null;
        }
    }

    /// <summary>Decrypts whole-file ciphertext; throws with "密文不得为空" / "密钥不得为空" on empty input.</summary>
    public static byte[] AESDecrypt(byte[] data, string key)
    {
        if (data == null || data.Length == 0)
        {
            throw new ArgumentException("密文不得为空");
        }
        return Transform(data, key, encrypt: false);
    }

    /// <summary>Encrypts whole-file plaintext; throws with "明文不得为空" / "密钥不得为空" on empty input.</summary>
    public static byte[] AESEncrypt(byte[] data, string key)
    {
        if (data == null || data.Length == 0)
        {
            throw new ArgumentException("明文不得为空");
        }
        return Transform(data, key, encrypt: true);
    }

    /// <summary>
    /// Replaces a plain file with the marker and its ciphertext; a file that already starts with the marker is left
    /// unchanged. Used by the content tools; the write goes through a temporary file so a failure leaves the original.
    /// </summary>
    public static void AESFileEncrypt(string path, string key)
    {
        var plain = File.ReadAllBytes(path);
        if (StartsWithHead(plain))
        {
            return;
        }
        var cipher = AESEncrypt(plain, key);
        var output = new byte[s_HeadBytes.Length + cipher.Length];
        s_HeadBytes.CopyTo(output, 0);
        cipher.CopyTo(output, s_HeadBytes.Length);
        ReplaceFile(path, output);
    }

    /// <summary>Inverse of <see cref="AESFileEncrypt"/>; a file without the marker is left unchanged.</summary>
    public static void AESFileDecrypt(string path, string key)
    {
        var bytes = File.ReadAllBytes(path);
        if (!StartsWithHead(bytes))
        {
            return;
        }
        ReplaceFile(path, AESDecrypt(bytes[s_HeadBytes.Length..], key));
    }

    /// <summary>The marker followed by the ciphertext of <paramref name="plain"/>: an encrypted file's content.</summary>
    public static byte[] EncryptToFileBytes(byte[] plain, string key)
    {
        var cipher = AESEncrypt(plain, key);
        var output = new byte[s_HeadBytes.Length + cipher.Length];
        s_HeadBytes.CopyTo(output, 0);
        cipher.CopyTo(output, s_HeadBytes.Length);
        return output;
    }

    /// <summary>
    /// The 32-byte key of a pass phrase and salt: B = SHA-1 applied 99 times starting from P || S; the key is
    /// SHA-1(B) followed by the first 12 bytes of SHA-1("1" || B). The caller wipes the result after use.
    /// </summary>
    public static byte[] DeriveKey(string passPhrase, byte[] salt)
    {
        var phrase = Encoding.UTF8.GetBytes(passPhrase);
        var seed = new byte[phrase.Length + salt.Length];
        phrase.CopyTo(seed, 0);
        salt.CopyTo(seed, phrase.Length);
        var b = SHA1.HashData(seed);
        for (var i = 1; i < KeyDerivationIterations - 1; i++)
        {
            b = SHA1.HashData(b);
        }
        var extension = new byte[1 + b.Length];
        extension[0] = (byte)'1';
        b.CopyTo(extension, 1);
        var key = new byte[32];
        SHA1.HashData(b).CopyTo(key, 0);
        SHA1.HashData(extension).AsSpan(0, 12).CopyTo(key.AsSpan(20));
        CryptographicOperations.ZeroMemory(phrase);
        CryptographicOperations.ZeroMemory(seed);
        CryptographicOperations.ZeroMemory(b);
        CryptographicOperations.ZeroMemory(extension);
        return key;
    }

    private static byte[] Transform(byte[] data, string key, bool encrypt)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException("密钥不得为空");
        }
        var settings = ShellSettings.Current;
        var salt = ReadSixteenBytes(settings.BundleSalt, "bundle-salt");
        var iv = ReadSixteenBytes(settings.BundleIV, "bundle-iv");
        var keyBytes = DeriveKey(key, salt);
        try
        {
            using var aes = Aes.Create();
            aes.Key = keyBytes;
            return encrypt
                ? aes.EncryptCbc(data, iv, PaddingMode.PKCS7)
                : aes.DecryptCbc(data, iv, PaddingMode.PKCS7);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(keyBytes);
            CryptographicOperations.ZeroMemory(salt);
        }
    }

    private static byte[] ReadSixteenBytes(string base64, string settingName)
    {
        var bytes = Convert.FromBase64String(base64);
        if (bytes.Length != 16)
        {
            throw new ArgumentException($"setting {settingName} must hold 16 bytes as base64");
        }
        return bytes;
    }

    private static bool StartsWithHead(byte[] bytes) => bytes.AsSpan().StartsWith(s_HeadBytes);

    private static void ReplaceFile(string path, byte[] content)
    {
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, content);
        File.Move(temporary, path, overwrite: true);
    }
}

/*
 * Checks the bundle encryption against independent implementations: .NET's PasswordDeriveBytes for
 * the key, and the openssl program for the cipher. DevelopmentKey and DevelopmentIV rebuild from
 * the settings the values that openssl needs, so both sides work with the same key material. The
 * remaining tests cover the messages for empty input and the file methods, which recognise
 * encrypted files by a marker and return null for content they cannot read. The cipher test needs
 * openssl on the path.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Tests.Resource;

public sealed class AESTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("aes-tests").FullName;

    /// <summary>
    /// xUnit disposes the instance after each case, so files written by one case are not seen by
    /// the next.
    /// </summary>
    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes).ToLowerInvariant();

    private static byte[] DevelopmentKey() =>
        AES.DeriveKey(AES.AESKey, Convert.FromBase64String(ShellSettings.Current.BundleSalt));

    private static byte[] DevelopmentIV() => Convert.FromBase64String(ShellSettings.Current.BundleIV);

    private static (int Code, byte[] Output) RunOpenssl(string arguments)
    {
        // Output is read as raw bytes from the base stream, because decoding it as text would
        // damage the ciphertext. It is read to the end before WaitForExit, since openssl would
        // block on a full pipe and never exit.
        var start = new ProcessStartInfo("openssl", arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        return (process.ExitCode, output.ToArray());
    }

    /// <summary>
    /// Other tests depend on these values: UnreadableFiles encrypts with the literal DEV-ONLY-K but
    /// is decrypted with AES.AESKey. With another key, its truncated case would yield null for the
    /// wrong reason.
    /// </summary>
    [Fact]
    public void Settings_beside_the_tests_are_the_development_values()
    {
        Assert.Equal("DEV-ONLY-K", AES.AESKey);
        Assert.Equal("dev-salt-16bytes", Encoding.ASCII.GetString(Convert.FromBase64String(ShellSettings.Current.BundleSalt)));
        Assert.Equal("dev-iv--16-bytes", Encoding.ASCII.GetString(DevelopmentIV()));
    }

    // The .NET implementation of the same extended PBKDF1 is the independent reference for the key derivation.
    [Theory]
    [InlineData("DEV-ONLY-K", "dev-salt-16bytes")]
    [InlineData("0123456789", "another salt 16b")]
    [InlineData("短语", "0000000000000000")]
    public void Key_is_extended_pbkdf1_over_sha1_with_100_iterations(string phrase, string salt)
    {
        var saltBytes = Encoding.UTF8.GetBytes(salt);
#pragma warning disable SYSLIB0041
        using var reference = new PasswordDeriveBytes(phrase, saltBytes, "SHA1", 100);
#pragma warning restore SYSLIB0041
        // 32 bytes are more than the 20 of one SHA-1 hash, so the comparison also covers the
        // extension beyond the first hash.
        Assert.Equal(Hex(reference.GetBytes(32)), Hex(AES.DeriveKey(phrase, saltBytes)));
    }

    /// <summary>
    /// The lengths sit around the 16-byte block. Padding always adds at least one byte, so 15 bytes
    /// become 16, 16 become 32, and 100003 become 100016.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(100_003)]
    public void Cipher_round_trips_against_openssl(int length)
    {
        var plain = new byte[length];
        // Seeding with the length gives the same data on every run, so a failure can be repeated.
        new Random(length).NextBytes(plain);
        var plainPath = Path.Combine(m_Folder, "plain");
        var ourCipherPath = Path.Combine(m_Folder, "ours");
        File.WriteAllBytes(plainPath, plain);
        var ours = AES.AESEncrypt(plain, AES.AESKey);
        File.WriteAllBytes(ourCipherPath, ours);
        // Passing the key and IV directly keeps openssl from deriving its own and from writing a
        // salt header, so the outputs can be compared byte for byte.
        var keyIv = $"-K {Hex(DevelopmentKey())} -iv {Hex(DevelopmentIV())}";

        var encrypted = RunOpenssl($"enc -aes-256-cbc {keyIv} -in {plainPath}");
        Assert.Equal(0, encrypted.Code);
        Assert.Equal(Hex(encrypted.Output), Hex(ours));

        var decrypted = RunOpenssl($"enc -d -aes-256-cbc {keyIv} -in {ourCipherPath}");
        Assert.Equal(0, decrypted.Code);
        Assert.Equal(plain, decrypted.Output);
        Assert.Equal(plain, AES.AESDecrypt(encrypted.Output, AES.AESKey));
    }

    [Theory]
    [InlineData(true, "密文不得为空")]
    [InlineData(false, "明文不得为空")]
    public void Empty_data_fails_with_its_message(bool decrypt, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => decrypt ? AES.AESDecrypt([], "k") : AES.AESEncrypt([], "k"));
        // The whole message is compared, so an ArgumentException that also names its parameter
        // would fail, as .NET appends that name to the text.
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Empty_key_fails_with_its_message()
    {
        // The data is not empty here, so the key is the only reason left to fail.
        Assert.Equal("密钥不得为空", Assert.Throws<ArgumentException>(() => AES.AESDecrypt(new byte[16], "")).Message);
        Assert.Equal("密钥不得为空", Assert.Throws<ArgumentException>(() => AES.AESEncrypt(new byte[16], "")).Message);
    }

    /// <summary>
    /// Each case fails at a different point: no marker, part of a marker, nothing after it, or
    /// ciphertext that cannot be decrypted. Cutting 5 bytes, or adding just 3 after the marker,
    /// leaves no whole number of 16-byte blocks.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var marker = Encoding.UTF8.GetBytes(AES.AESHead);
        var good = AES.EncryptToFileBytes(Encoding.UTF8.GetBytes("a plain bundle of some length"), "DEV-ONLY-K");
        var wrongKey = AES.EncryptToFileBytes(Encoding.UTF8.GetBytes("a plain bundle of some length"), "WRONG-KEY!");
        return new()
        {
            { "unmarked", Encoding.UTF8.GetBytes("plain bytes without any marker at all") },
            { "shorter than the marker", marker[..4] },
            { "marker only", marker },
            { "truncated", good[..(good.Length - 5)] },
            { "wrong key", wrongKey },
            { "marker and garbage", [.. marker, .. new byte[] { 1, 2, 3 }] },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void File_decrypt_yields_null_for_unreadable_files(string name, byte[] content)
    {
        var path = Path.Combine(m_Folder, name);
        File.WriteAllBytes(path, content);
        Assert.Null(AES.AESFileByteDecrypt(path, AES.AESKey));
    }

    [Fact]
    public void File_decrypt_yields_null_for_a_missing_file()
    {
        Assert.Null(AES.AESFileByteDecrypt(Path.Combine(m_Folder, "missing"), AES.AESKey));
    }

    [Fact]
    public void File_encrypt_marks_once_and_file_decrypt_restores()
    {
        var path = Path.Combine(m_Folder, "bundle");
        var plain = Encoding.UTF8.GetBytes("bundle content");
        File.WriteAllBytes(path, plain);
        AES.AESFileEncrypt(path, AES.AESKey);
        var once = File.ReadAllBytes(path);
        // The second call must find the marker and leave the file alone. Encrypting twice would
        // make a single decryption return ciphertext instead of the content.
        AES.AESFileEncrypt(path, AES.AESKey);
        Assert.Equal(once, File.ReadAllBytes(path));
        Assert.Equal(plain, AES.AESFileByteDecrypt(path, AES.AESKey));
        // Unlike the call above, which returns the content as an array, this one writes the plain
        // content back to the file.
        AES.AESFileDecrypt(path, AES.AESKey);
        Assert.Equal(plain, File.ReadAllBytes(path));
    }
}

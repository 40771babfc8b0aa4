using System.Security.Cryptography;
using Tidegrove.Content.Cli;

namespace Tidegrove.Content.HotFix;

/// <summary>
/// The private key that signs the hot-update assembly: a P-256 key in a PEM file kept outside any repository,
/// made on first use. The default file is "tidegrove/dev-hotfix-key.pem" under the user's configuration folder
/// (~/.config on Linux); the option "--hotfix-key FILE" or the environment variable TIDEGROVE_HOTFIX_KEY names
/// another, such as a release key. Only the public half ever leaves the machine.
/// </summary>
public static class HotFixKey
{
    public const string EnvironmentVariable = "TIDEGROVE_HOTFIX_KEY";

    /// <summary>The key file a build uses: the option, else the environment variable, else the default file.</summary>
    public static string PathFor(CommandLine options) =>
        Path.GetFullPath(options.Optional("--hotfix-key")
            ?? Environment.GetEnvironmentVariable(EnvironmentVariable)
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create),
                "tidegrove", "dev-hotfix-key.pem"));

    /// <summary>
    /// The key in <paramref name="file"/>; when the file does not exist, a new key is made and written there,
    /// readable by its owner only. <paramref name="created"/> tells which happened.
    /// </summary>
    public static ECDsa LoadOrCreate(string file, out bool created)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        if (File.Exists(file))
        {
            try
            {
                key.ImportFromPem(File.ReadAllText(file));
            }
            catch (Exception e) when (e is ArgumentException or CryptographicException)
            {
                key.Dispose();
                throw new ContentException(file, "not a PEM file with an EC private key", e);
            }
            if (key.KeySize != 256)
            {
                key.Dispose();
                throw new ContentException(file, "the hot-update signing key must be a P-256 key");
            }
            created = false;
            return key;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var writer = new StreamWriter(file, System.Text.Encoding.ASCII, options))
        {
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        }
        created = true;
        return key;
    }

    /// <summary>The public half as the shell's settings hold it: SubjectPublicKeyInfo, Base64.</summary>
    public static string PublicKeyOf(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}

using System.Security.Cryptography;
using Tidegrove.Platform.Scripting;
using Tidegrove.Shell.ScriptHost;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.ScriptHost;

/// <summary>
/// Script assemblies for tests: compiled from C# source against the shell, signed with a key made for this test
/// run, and loaded into the script host as the hot-update assembly would be.
/// </summary>
internal static class TestScripts
{
    /// <summary>The signing key of this test run; its public half is what <see cref="Trust"/> configures.</summary>
    public static readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public static string PublicKey => Convert.ToBase64String(Key.ExportSubjectPublicKeyInfo());

    public static byte[] Compile(string assemblyName, params string[] sources) => ScriptCompiler.Compile(assemblyName, sources);

    public static byte[] Sign(byte[] image, int edition = 1) => HotFixSignature.Sign(image, edition, Key);

    /// <summary>Makes the shell trust assemblies signed with <see cref="Key"/>.</summary>
    public static void Trust() => ShellSettings.Current.HotFixPublicKey = PublicKey;

    /// <summary>
    /// A fresh <see cref="ScriptHostManager"/> with the compiled <paramref name="sources"/> loaded as its assembly
    /// (signed, verified and declared to, as the start of the scripts does); returns its domain.
    /// </summary>
    public static ScriptDomain LoadIntoHost(string assemblyName, params string[] sources) => LoadImageIntoHost(Compile(assemblyName, sources));

    /// <summary>A fresh <see cref="ScriptHostManager"/> with <paramref name="image"/> loaded (signed and verified).</summary>
    public static ScriptDomain LoadImageIntoHost(byte[] image)
    {
        // The previous test's domain would otherwise stay registered for redirections until the process ends.
        ScriptHostManager.Instance.ScriptDomain?.Unload();
        Singleton<ScriptHostManager>.ResetForTests();
        Trust();
        ScriptHostManager.Instance.LoadHotFixAssembly(image, Sign(image));
        return ScriptHostManager.Instance.ScriptDomain!;
    }

    /// <summary>The value of a static field of a loaded script type, for reading what a script recorded.</summary>
    public static object? StaticField(ScriptDomain domain, string typeName, string field) =>
        domain.FindType(typeName)!.ReflectionType.GetField(field)!.GetValue(null);
}

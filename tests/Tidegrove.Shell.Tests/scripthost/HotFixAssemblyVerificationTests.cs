using System.Security.Cryptography;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Shell.Tests.ScriptHost;

public class HotFixAssemblyVerificationTests
{
    private static readonly Lazy<byte[]> s_Image = new(() => TestScripts.Compile("Verified", "namespace HotFix.Sctipts { public class Main { } }"));

    public static TheoryData<string, string> Rejections => new()
    {
        { "tampered", "does not match" },
        { "other key", "does not match" },
        { "missing", "no signature" },
        { "empty", "no signature" },
        { "no public key", "no public key" },
        { "not a key", "not a valid EC public key" },
        { "not an assembly", "not a valid assembly" },
    };

    [Theory]
    [MemberData(nameof(Rejections))]
    public void BytesThatAreNotVouchedForAreRefusedWithTheReason(string fault, string reason)
    {
        Singleton<ScriptHostManager>.ResetForTests();
        TestScripts.Trust();
        var image = s_Image.Value.ToArray();
        var signature = TestScripts.Sign(image);
        switch (fault)
        {
            case "tampered":
                image[image.Length / 2] ^= 1;
                break;
            case "other key":
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                {
                    signature = HotFixSignature.Sign(image, other);
                }
                break;
            case "missing":
                signature = null;
                break;
            case "empty":
                signature = [];
                break;
            case "no public key":
                ShellSettings.Current.HotFixPublicKey = "";
                break;
            case "not a key":
                ShellSettings.Current.HotFixPublicKey = Convert.ToBase64String(new byte[91]);
                break;
            case "not an assembly":
                image = new byte[512];
                signature = TestScripts.Sign(image);
                break;
        }

        var error = Assert.Throws<InvalidDataException>(() => ScriptHostManager.Instance.LoadVerifiedAssembly(image, signature));

        Assert.Contains(reason, error.Message);
        Assert.Empty(ScriptHostManager.Instance.ScriptDomain!.LoadedTypes);
    }

    [Fact]
    public void ASignedAssemblyLoads()
    {
        Singleton<ScriptHostManager>.ResetForTests();
        TestScripts.Trust();

        ScriptHostManager.Instance.LoadVerifiedAssembly(s_Image.Value, TestScripts.Sign(s_Image.Value));

        Assert.NotNull(ScriptHostManager.Instance.ScriptDomain!.FindType("HotFix.Sctipts.Main"));
    }

    [Fact]
    public void AKeyOfAnotherCurveIsRefused()
    {
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        var image = s_Image.Value;

        Assert.False(HotFixSignature.Verify(image, HotFixSignature.Sign(image, p384), Convert.ToBase64String(p384.ExportSubjectPublicKeyInfo()), out var failure));
        Assert.Contains("not a P-256 key", failure);
    }
}

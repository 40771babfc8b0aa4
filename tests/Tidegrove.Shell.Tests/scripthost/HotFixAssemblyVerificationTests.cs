/*
 * Checks that the host loads a hot-update assembly only when its signature matches the configured
 * public key and its edition is not older than the newest one that ran. Images are compiled once,
 * signed with TestScripts and handed to ScriptHostManager; the tests then look at the exception,
 * the log, the loaded types and whether the entry class starts. The manager is reset and the test
 * key trusted before a load, as the manager and the settings are shared state.
 */
using System.Security.Cryptography;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Prefs;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Shell.Tests.ScriptHost;

public class HotFixAssemblyVerificationTests : ScriptEngineFixture
{
    /// <summary>
    /// The entry class that StartScripts binds. Its OnMsg takes three arguments because the bridge
    /// is sent three, and Started shows whether Start was reached.
    /// </summary>
    private const string Entry = """
        namespace HotFix.Sctipts
        {
            public class Main
            {
                public bool Started;
                public void OnMsg(object a, object b, object c) { }
                public void Start() => Started = true;
            }
        }
        """;

    /// <summary>
    /// Compiled on first use and shared by the tests, so a test that changes bytes must work on a
    /// copy.
    /// </summary>
    private static readonly Lazy<byte[]> s_Image = new(() => TestScripts.Compile("Verified", Entry));

    /// <summary>
    /// Pairs a fault name with a piece of the expected message. Each name must have a case in the
    /// switch of the theory below; without one the bytes would stay valid and no exception would
    /// come.
    /// </summary>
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

    /// <summary>Starts the scripts as the update panel does; the bridge, bound or not.</summary>
    private HotFixBehaviour StartScripts()
    {
        var bridge = new SceneObject("start-up").AddComponent<HotFixBehaviour>();
        bridge.BindClass = "HotFix.Sctipts.Main";
        // The message triggers the binding, and the frame stepped after it lets Start run.
        bridge.OnMsg(null, null, null);
        Engine.Step(1f / 60f);
        return bridge;
    }

    [Theory]
    [MemberData(nameof(Rejections))]
    public void BytesThatAreNotVouchedForAreRefusedWithTheReasonAndTheScriptsDoNotStart(string fault, string reason)
    {
        Singleton<ScriptHostManager>.ResetForTests();
        TestScripts.Trust();
        // Copied because the "tampered" case writes into the array, which would otherwise spoil
        // the shared image for the other tests.
        var image = s_Image.Value.ToArray();
        var signature = TestScripts.Sign(image);
        switch (fault)
        {
            case "tampered":
                // Flips a single bit after signing, so the signature no longer belongs to these
                // bytes.
                image[image.Length / 2] ^= 1;
                break;
            case "other key":
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                {
                    // A well-formed signature of the right image and edition, but made with a key
                    // the settings do not name.
                    signature = HotFixSignature.Sign(image, 1, other);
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
                // The junk bytes are properly signed, so they pass the signature check and are
                // refused only when read as an assembly.
                signature = TestScripts.Sign(image);
                break;
        }

        var error = Assert.Throws<InvalidDataException>(() => ScriptHostManager.Instance.LoadHotFixAssembly(image, signature));

        Assert.Contains(reason, error.Message);
        // The reason must reach the log as well as the exception, since a caller may catch the
        // latter.
        Assert.Contains(Messages, m => m.Severity == LogSeverity.Error && m.Message.StartsWith("hot-update assembly not loaded: ") && m.Message.Contains(reason));
        Assert.Contains(Messages, m => m.Severity == LogSeverity.Message && m.Message == "Ostrel AppDomain LoadAssembly Loading Fail...");
        Assert.Empty(ScriptHostManager.Instance.ScriptDomain!.LoadedTypes);
        // Even the normal start-up path finds no class to bind after a refusal, so the bridge
        // stays without an instance.
        Assert.Null(StartScripts().FixInstance);
    }

    [Fact]
    public void ASignedAssemblyLoadsAndItsEntryStarts()
    {
        TestScripts.LoadImageIntoHost(s_Image.Value);

        var main = StartScripts().FixInstance!;

        // Started turns true only in the script's Start, so this covers loading, binding and the
        // first frame together.
        Assert.Equal(true, main.GetType().GetField("Started")!.GetValue(main));
        Assert.DoesNotContain(Messages, m => m.Severity == LogSeverity.Error);
    }

    [Fact]
    public void AKeyOfAnotherCurveIsRefused()
    {
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        var image = s_Image.Value;

        var signature = new byte[68];
        signature[0] = 1;
        // The stated failure must name the curve, not a mismatch, so the key's own kind is
        // examined and reported.
        Assert.False(HotFixSignature.Verify(image, signature, Convert.ToBase64String(p384.ExportSubjectPublicKeyInfo()), out _, out var failure));
        Assert.Contains("not a P-256 key", failure);
    }

    [Fact]
    public void AnEditionOlderThanOneThatRanIsRefusedAndANewerOneIsTakenAndRemembered()
    {
        Singleton<ScriptHostManager>.ResetForTests();
        TestScripts.Trust();
        var image = s_Image.Value;
        // Loading edition 2 stores that number in the preferences, and later loads are measured
        // against it.
        ScriptHostManager.Instance.LoadHotFixAssembly(image, TestScripts.Sign(image, 2));
        Assert.Equal(2, Preferences.GetInt(ScriptHostManager.Key_Edition));

        var older = Assert.Throws<InvalidDataException>(() => ScriptHostManager.Instance.LoadHotFixAssembly(image, TestScripts.Sign(image, 1)));
        Assert.Contains("edition 1, older than edition 2", older.Message);
        // Edition 2 had been loaded into the host before, yet after the refused load the domain
        // holds no types at all.
        Assert.Empty(ScriptHostManager.Instance.ScriptDomain!.LoadedTypes);

        // The edition is inside the signature: raising the number of an old signature by hand breaks it.
        var raised = TestScripts.Sign(image, 1);
        raised[0] = 9;
        Assert.Contains("does not match", Assert.Throws<InvalidDataException>(() => ScriptHostManager.Instance.LoadHotFixAssembly(image, raised)).Message);

        // An equal edition is accepted again; only a lower number is refused. Edition 3 then moves
        // the stored number up.
        ScriptHostManager.Instance.LoadHotFixAssembly(image, TestScripts.Sign(image, 2));
        ScriptHostManager.Instance.LoadHotFixAssembly(image, TestScripts.Sign(image, 3));
        Assert.NotNull(ScriptHostManager.Instance.ScriptDomain!.FindType("HotFix.Sctipts.Main"));
        Assert.Equal(3, Preferences.GetInt(ScriptHostManager.Key_Edition));
    }
}

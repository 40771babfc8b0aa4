/*
 * Exercises the signing of hot-update scripts during a build, and the rule that published scripts
 * may not go back to an older edition. Build runs the tool with a key path inside the temporary
 * folder, so the first signed build makes a key and later ones in the same test reuse it. The
 * tests take the public half from the settings file through PublicKey and hand it to
 * HotFixSignature.Verify with the written image and signature. The last test goes on to the patch
 * command and publishes several sets into one root.
 */
using System.Globalization;
using System.Text.Json;
using Tidegrove.Platform.Scripting;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Content.Tests.HotFix;

public sealed class HotFixStepTests : IDisposable
{
    private readonly TempFolder m_Temp = new();

    /// <summary>
    /// The build refuses a content folder that does not exist, so an empty one is made first.
    /// </summary>
    public HotFixStepTests() => Directory.CreateDirectory(m_Temp["content"]);

    public void Dispose() => m_Temp.Dispose();

    /// <summary>
    /// The key option is passed on every call, but signing starts with the --hotfix switch that a
    /// test puts in extra.
    /// </summary>
    private ToolRun Build(params string[] extra) =>
        ToolRun.Of(["build", "--content", m_Temp["content"], "--out", m_Temp["out"], "--version", "1.0.0", "--hotfix-key", m_Temp["keys/dev.pem"], .. extra]);

    /// <summary>
    /// Without --settings the build leaves its settings file in the output folder, which is the
    /// default read here.
    /// </summary>
    private string PublicKey(string settings = "out/tidegrove.settings.json") =>
        JsonDocument.Parse(File.ReadAllText(m_Temp[settings])).RootElement.GetProperty("HotFixPublicKey").GetString()!;

    [Fact]
    public void TheSampleScriptsAreSignedWithANewKeyWhosePublicHalfGoesIntoTheSettings()
    {
        var run = Build("--hotfix");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("made a new signing key at " + m_Temp["keys/dev.pem"], run.Output);
        var image = File.ReadAllBytes(m_Temp["out/hotfix/HotFixdll.bytes"]);
        // The failure text from Verify becomes the assertion message, so a refused signature
        // explains itself.
        Assert.True(HotFixSignature.Verify(image, File.ReadAllBytes(m_Temp["out/hotfix/HotFixsig.bytes"]), PublicKey(), out var edition, out var failure), failure);
        Assert.Equal(1, edition);
        var domain = new ScriptDomain();
        // Loading the signed bytes shows that the image is a working assembly with the expected
        // type, which a valid signature alone would not prove.
        domain.LoadAssembly(new MemoryStream(image));
        Assert.NotNull(domain.FindType("HotFix.Sctipts.Main")!.GetMethod("OnMsg", 3));
        domain.Unload();
        // Unix file modes cannot be read on Windows. Elsewhere the private key must be readable
        // and writable by its owner and closed to everyone else.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(m_Temp["keys/dev.pem"]));
        }
    }

    [Fact]
    public void LaterBuildsSignWithTheSameKeyAndKeepTheOtherSettings()
    {
        // The file starts with a setting the build does not own, so the test can see whether
        // adding the key keeps the rest.
        m_Temp.Write("app/tidegrove.settings.json", "{ \"ServerListUrl\": \"http://127.0.0.1:1/serverList\" }"u8.ToArray());
        Assert.Equal(0, Build("--hotfix", "--settings", m_Temp["app/tidegrove.settings.json"]).ExitCode);
        var first = PublicKey("app/tidegrove.settings.json");

        var again = Build("--hotfix", "--settings", m_Temp["app/tidegrove.settings.json"]);

        Assert.Contains("signing with " + m_Temp["keys/dev.pem"], again.Output);
        // An equal public key after two builds means the second one read the key file and did not
        // make a new pair.
        Assert.Equal(first, PublicKey("app/tidegrove.settings.json"));
        var settings = JsonDocument.Parse(File.ReadAllText(m_Temp["app/tidegrove.settings.json"])).RootElement;
        Assert.Equal("http://127.0.0.1:1/serverList", settings.GetProperty("ServerListUrl").GetString());
    }

    [Fact]
    public void AGivenAssemblyIsSignedInsteadOfTheSample()
    {
        // Three bytes are no assembly, which shows that a given file is signed as it is, without
        // being loaded.
        var other = m_Temp.Write("other.dll", [1, 2, 3]);

        Assert.Equal(0, Build("--hotfix", "--hotfix-dll", other).ExitCode);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(m_Temp["out/hotfix/HotFixdll.bytes"]));
    }

    [Theory]
    [InlineData("missing assembly", "no such hot-update assembly")]
    [InlineData("bad key file", "not a PEM file with an EC private key")]
    [InlineData("project without an edition name", "this option is required")]
    [InlineData("project that does not build", "building the 'probe' edition of the scripts failed")]
    public void FaultsAreReportedAgainstTheirFile(string fault, string message)
    {
        // The fault name selects how the folder is prepared. These plain arguments serve the bad
        // key case in the last branch.
        string[] extra = ["--hotfix"];
        if (fault == "missing assembly")
        {
            extra = ["--hotfix", "--hotfix-dll", m_Temp["nothing.dll"]];
        }
        else if (fault == "project without an edition name")
        {
            // The project file is never written, yet the expected message is about the missing
            // edition name, so that option is checked first.
            extra = ["--hotfix", "--hotfix-project", m_Temp["scripts.csproj"]];
        }
        else if (fault == "project that does not build")
        {
            // The project's Build target does nothing but raise an error, so the failure comes
            // from the script build itself and the message can quote the edition name "probe".
            m_Temp.Write("scripts/Scripts.csproj", "<Project><Target Name=\"Build\"><Error Text=\"no\" /></Target></Project>"u8.ToArray());
            extra = ["--hotfix", "--hotfix-project", m_Temp["scripts/Scripts.csproj"], "--hotfix-build", "probe"];
        }
        else
        {
            // Because a file already stands at the key path, the build must try to read it and may
            // not replace it with a new key.
            m_Temp.Write("keys/dev.pem", "-----BEGIN NOTHING-----"u8.ToArray());
        }

        var run = Build(extra);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(": error: " + message, run.Error);
        // A fault must leave no scripts in the output that could pass for a signed result.
        Assert.False(File.Exists(m_Temp["out/hotfix/HotFixdll.bytes"]));
    }

    [Fact]
    public void WithoutTheSwitchNothingIsSignedAndNoKeyIsMade()
    {
        Assert.Equal(0, Build().ExitCode);

        Assert.False(File.Exists(m_Temp["keys/dev.pem"]));
        Assert.False(Directory.Exists(m_Temp["out/hotfix"]));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData("7", 7)]
    public void TheSignatureVouchesForTheEditionTheBuildGives(string? option, int expected)
    {
        string[] extra = option is null ? ["--hotfix"] : ["--hotfix", "--hotfix-edition", option];

        Assert.Equal(0, Build(extra).ExitCode);

        var image = File.ReadAllBytes(m_Temp["out/hotfix/HotFixdll.bytes"]);
        var signature = File.ReadAllBytes(m_Temp["out/hotfix/HotFixsig.bytes"]);
        Assert.True(HotFixSignature.Verify(image, signature, PublicKey(), out var edition, out var failure), failure);
        Assert.Equal(expected, edition);
        // Flipping one bit keeps the length the same, so the refusal comes from the content of the
        // signature.
        signature[0] ^= 1;
        Assert.False(HotFixSignature.Verify(image, signature, PublicKey(), out _, out _));
    }

    [Fact]
    public void AnEditionBelowOneIsRefused()
    {
        var run = Build("--hotfix", "--hotfix-edition", "0");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--hotfix-edition: error:", run.Error);
    }

    [Fact]
    public void APatchSetWhoseScriptsAreOlderThanPublishedScriptsIsRefused()
    {
        var scripts = m_Temp.Write("other.dll", [1, 2, 3]);
        // Builds the scripts at the given edition, then publishes the shipped folder as the given
        // set. The build must succeed; the patch result goes back to the caller, since some calls
        // are meant to fail.
        ToolRun Publish(int edition, int set)
        {
            Assert.Equal(0, Build("--hotfix", "--hotfix-dll", scripts, "--hotfix-edition", edition.ToString(CultureInfo.InvariantCulture)).ExitCode);
            return ToolRun.Of("patch", "--files", m_Temp["out/shipped"], "--out", m_Temp["root"], "--version", "1.0.0", "--set", set.ToString(CultureInfo.InvariantCulture));
        }

        Assert.Equal(0, Publish(2, 1).ExitCode);
        // Order matters here. Set 1 already carries edition 2, so edition 1 is refused and set 2
        // stays free for the next call, which shows that an equal edition is allowed.
        var older = Publish(1, 2);
        var same = Publish(2, 2);
        var newer = Publish(3, 3);

        Assert.Equal(1, older.ExitCode);
        Assert.Contains("the scripts are edition 1, older than edition 2 in patch set 1 of 1.0.0", older.Error);
        Assert.Equal(0, same.ExitCode);
        Assert.Equal(0, newer.ExitCode);
        // Set 3 now holds edition 3, so even replacing that same set with edition 2 counts as
        // going back.
        Assert.Equal(1, Publish(2, 3).ExitCode);
    }
}

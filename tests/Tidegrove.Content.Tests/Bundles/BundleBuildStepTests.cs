/*
 * Builds asset bundles from a JSON manifest through the build command, then opens the results the
 * way a reader must: decrypt, load from memory, fetch an asset by name. Manifest writes
 * content/bundles.json, BuildArgs names the folders, and Open turns a shipped file back into a
 * bundle. One test follows a good manifest through to the bundle configuration and a second build;
 * the other feeds in faulty manifests and looks for the matching message. Loaded bundles outlive
 * the method that opened them, so Dispose unloads them before it deletes the folder.
 */
using System.Text;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Content.Tests.Bundles;

public sealed class BundleBuildStepTests : IDisposable
{
    private readonly TempFolder m_Temp = new();

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        m_Temp.Dispose();
    }

    private string[] BuildArgs() => ["build", "--content", m_Temp["content"], "--out", m_Temp["out"], "--version", "1.0.0"];

    private void Manifest(string json) => m_Temp.Write("content/bundles.json", Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Decrypts the file with the shared key before loading it. A null from the loader becomes an
    /// exception that carries the file name, so a broken bundle is told apart from a missing asset.
    /// </summary>
    private AssetBundle Open(string name)
    {
        var bytes = AES.AESFileByteDecrypt(m_Temp["out/shipped/" + name], AES.AESKey);
        return AssetBundle.LoadFromMemory(bytes) ?? throw new InvalidDataException(name + " is not a bundle");
    }

    /// <summary>
    /// The bundles form a chain, fx.ab to ui.ab to text.ab, so that indirect dependencies can be
    /// checked. The comment and the trailing comma after the fx.ab prefabs are part of the test:
    /// the manifest reader must accept both.
    /// </summary>
    private const string SampleManifest = """
        {
          // comments and trailing commas are allowed
          "Bundles": [
            { "Name": "text.ab", "Assets": [ { "Path": "Assets/Data/Hello.txt", "File": "files/hello.txt" } ] },
            { "Name": "ui.ab", "Dependencies": ["text.ab"], "Prefabs": [ { "Path": "Assets/Prefabs/SamplePanel.prefab", "Factory": "SamplePanel" } ] },
            { "Name": "fx.ab", "Dependencies": ["ui.ab"], "Prefabs": [ { "Path": "Assets/Prefabs/SampleEffect.prefab", "Factory": "SampleEffect" } ], },
          ]
        }
        """;

    [Fact]
    public void Builds_encrypted_bundles_and_the_configuration()
    {
        m_Temp.Write("content/files/hello.txt", Encoding.UTF8.GetBytes("hello"));
        Manifest(SampleManifest);
        var run = ToolRun.Of(BuildArgs());
        // Passing the error text as the message shows why the tool failed, which a bare comparison
        // of exit codes would hide.
        Assert.True(run.ExitCode == 0, run.Error);

        foreach (var name in new[] { "text.ab", "ui.ab", "fx.ab", "assetbundleconfig", "language.ab" })
        {
            // The head is readable without decrypting, so the first ten bytes are enough to
            // recognise an encrypted file.
            Assert.StartsWith(AES.AESHead, Encoding.UTF8.GetString(File.ReadAllBytes(m_Temp["out/shipped/" + name])[..10]));
        }
        Assert.Equal("hello", Open("text.ab").LoadAsset<TextAsset>("Hello.txt")!.Text);
        var panel = Open("ui.ab").LoadAsset<SceneObject>("SamplePanel.prefab")!;
        var snapshot = panel.GetComponent<UIOfflineData>()!;
        // The prefab must arrive with a snapshot of its five nodes, the root first and at least
        // one of them recorded as inactive.
        Assert.Equal(5, snapshot.m_AllPoint.Length);
        Assert.Same(panel.Transform, snapshot.m_AllPoint[0]);
        Assert.Contains(false, snapshot.m_AllPointActive);

        // The configuration is itself an encrypted bundle, holding one text asset of the same
        // name.
        var config = AssetBundleConfigReader.Read(Open("assetbundleconfig").LoadAsset<TextAsset>("assetbundleconfig")!.Bytes);
        var byPath = config.ABList.ToDictionary(e => e.Path);
        Assert.Equal(Crc32Util.GetCrc32("Assets/Data/Hello.txt"), byPath["Assets/Data/Hello.txt"].Crc);
        // fx.ab declares just ui.ab; text.ab comes in through ui.ab. The expected list has the
        // deepest dependency first and leaves out fx.ab itself.
        Assert.Equal(["text.ab", "ui.ab"], byPath["Assets/Prefabs/SampleEffect.prefab"].ABDependce);
        Assert.Equal(("fx.ab", "SampleEffect.prefab"), (byPath["Assets/Prefabs/SampleEffect.prefab"].ABName, byPath["Assets/Prefabs/SampleEffect.prefab"].AssetName));
        // The manifest does not mention the language tables, yet they must be found through the
        // same configuration.
        Assert.Equal("language.ab", byPath["Assets/GameData/Data/Language/Language_EN.bytes"].ABName);

        var again = ToolRun.Of(BuildArgs());
        // The five are the three manifest bundles, the configuration and language.ab. With
        // unchanged input none may be written again.
        Assert.Contains("0 files written, 5 up to date", again.Output);
    }

    /// <summary>
    /// Pairs a faulty manifest with a part of the expected message. Names are compared without
    /// regard to case, so "a" clashes with "A", and x.txt with X.txt even from different folders,
    /// because an asset is loaded by the last part of its path. The cut-off JSON in the last row is
    /// expected to name just the manifest file.
    /// </summary>
    public static TheoryData<string, string> BadManifests() => new()
    {
        { """{ "Bundles": [ { "Name": "../up", "Assets": [] } ] }""", "must be letters, digits" },
        { """{ "Bundles": [ { "Name": "assetbundleconfig" } ] }""", "used twice or is reserved" },
        { """{ "Bundles": [ { "Name": "a" }, { "Name": "A" } ] }""", "used twice or is reserved" },
        { """{ "Bundles": [ { "Name": "a", "Assets": [ { "Path": "Assets/x", "File": "../../outside.txt" } ] } ] }""", "outside the content folder" },
        { """{ "Bundles": [ { "Name": "a", "Assets": [ { "Path": "Assets/x", "File": "missing.txt" } ] } ] }""", "no such content file" },
        { """{ "Bundles": [ { "Name": "a", "Prefabs": [ { "Path": "Assets/p.prefab", "Factory": "Nope" } ] } ] }""", "no prefab factory named \"Nope\"" },
        { """{ "Bundles": [ { "Name": "a", "Dependencies": ["b"] } ] }""", "not a bundle of the manifest" },
        { """{ "Bundles": [ { "Name": "a", "Assets": [ { "Path": "Assets/x", "File": "ok.txt" }, { "Path": "Assets/x", "File": "ok.txt" } ] } ] }""", "listed twice" },
        { """{ "Bundles": [ { "Name": "a", "Assets": [ { "Path": "Assets/1/x.txt", "File": "ok.txt" }, { "Path": "Assets/2/X.txt", "File": "ok.txt" } ] } ] }""", "two assets named" },
        { """{ "Bundles": [ """, "bundles.json" },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void Bad_manifests_fail_with_a_clear_error(string json, string message)
    {
        // Rows that use ok.txt need it to exist; otherwise they would fail as a missing file
        // before showing their own fault.
        m_Temp.Write("content/ok.txt", [1]);
        Manifest(json);
        var run = ToolRun.Of(BuildArgs());
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(": error: ", run.Error);
        Assert.Contains(message, run.Error);
    }
}

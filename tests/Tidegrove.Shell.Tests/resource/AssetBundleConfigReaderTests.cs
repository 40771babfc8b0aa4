/*
 * Round-trips AssetBundleConfig graphs through NrbfWriter and AssetBundleConfigReader and checks
 * how the reader turns payloads down. Sample builds the graph that the tests serialize, then
 * compare, spoil or mutate. The contract under test is that Read either returns a configuration or
 * throws InvalidDataException, so a caller needs just one catch.
 */
using Tidegrove.Shell.Formats;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Tests.Resource;

public sealed class AssetBundleConfigReaderTests
{
    private static AssetBundleConfig Sample()
    {
        // Both ui entries hold this same list instance, so the object graph has a shared reference
        // and is not a plain tree.
        var shared = new List<string> { "common", "fonts" };
        var config = new AssetBundleConfig();
        foreach (var (path, bundle, deps) in new[]
        {
            ("Assets/GameData/Prefabs/UI/Login.prefab", "ui", shared),
            ("Assets/GameData/Prefabs/UI/Shop.prefab", "ui", shared),
            ("Assets/GameData/Data/HotFix/HotFixdll.bytes", "hotfix", new List<string>()),
        })
        {
            config.ABList.Add(new ABBase
            {
                Path = path,
                Crc = Crc32Util.GetCrc32(path),
                ABName = bundle,
                AssetName = Path.GetFileName(path),
                ABDependce = deps,
            });
        }
        return config;
    }

    [Fact]
    public void Reads_what_the_writer_wrote()
    {
        var expected = Sample();
        var read = AssetBundleConfigReader.Read(NrbfWriter.Serialize(expected));
        Assert.Equal(expected.ABList.Count, read.ABList.Count);
        for (var i = 0; i < expected.ABList.Count; i++)
        {
            var (e, r) = (expected.ABList[i], read.ABList[i]);
            Assert.Equal((e.Path, e.Crc, e.ABName, e.AssetName), (r.Path, r.Crc, r.ABName, r.AssetName));
            // Compared apart from the tuple, because tuple equality would compare the two lists by
            // reference, while Assert.Equal compares their elements.
            Assert.Equal(e.ABDependce, r.ABDependce);
        }
    }

    /// <summary>
    /// Has a member of the same name and type as the real configuration, so the root class is what
    /// tells the two apart.
    /// </summary>
    private sealed class NotAConfig
    {
        public List<ABBase> ABList { get; set; } = [];
    }

    public static TheoryData<string, byte[]> NotTheExpectedGraph()
    {
        var entryOfAnotherClass = new AssetBundleConfig();
        var withNullName = Sample();
        withNullName.ABList[1].AssetName = null!;
        var withNullDependency = Sample();
        // Assigns a new list instead of changing the old one, which entry 1 shares; the null
        // therefore sits in entry 0 alone.
        withNullDependency.ABList[0].ABDependce = ["common", null!];
        return new()
        {
            { "random bytes", [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x42, 0x13] },
            { "empty", [] },
            { "another root class", NrbfWriter.Serialize(new NotAConfig { ABList = Sample().ABList }) },
            { "a list of strings for the entries", NrbfWriter.Serialize(new ABMD5()) },
            { "asset name missing", NrbfWriter.Serialize(withNullName) },
            { "null dependency", NrbfWriter.Serialize(withNullDependency) },
            { "truncated", NrbfWriter.Serialize(Sample())[..60] },
        };
    }

    [Theory]
    [MemberData(nameof(NotTheExpectedGraph))]
    public void Anything_but_the_expected_graph_is_a_clear_decoding_failure(string name, byte[] payload)
    {
        var error = Assert.Throws<InvalidDataException>(() => AssetBundleConfigReader.Read(payload));
        // The case name is passed as the assertion message, so a failure says which payload caused
        // it.
        Assert.False(string.IsNullOrWhiteSpace(error.Message), name);
    }

    // Mutated payloads either decode or fail with the one decoding failure; nothing else escapes.
    [Fact]
    public void Mutated_payloads_never_escape_as_other_exceptions()
    {
        var original = NrbfWriter.Serialize(Sample());
        foreach (var bytes in ByteMutations.Of(original, seed: 4, count: 3000))
        {
            try
            {
                // The result is ignored because a mutation may still decode, perhaps to other
                // values; an exception of another type fails the test.
                AssetBundleConfigReader.Read(bytes);
            }
            catch (InvalidDataException)
            {
            }
        }
    }
}

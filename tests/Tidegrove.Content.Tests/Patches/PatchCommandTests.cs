/*
 * Publishes patch sets into a temporary root and reads the resulting manifest back as ServerInfo.
 * Publish sends a folder out as it stands, while PublishAgainstShipped compares it with a shipped
 * build and publishes the differences. Successive calls in a test share one root, so each set
 * meets the manifest left by the ones before it, and the order of the calls is part of what is
 * tested. Other tests check that unusable names, versions, manifests and folders are refused with
 * an error naming the culprit.
 */
using System.Security.Cryptography;
using System.Xml.Serialization;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Content.Tests.Patches;

public sealed class PatchCommandTests : IDisposable
{
    private readonly TempFolder m_Temp = new();

    public void Dispose() => m_Temp.Dispose();

    private ToolRun Publish(int set, string des = "") =>
        ToolRun.Of("patch", "--files", m_Temp["files"], "--out", m_Temp["root"], "--version", "1.0.0", "--set", set.ToString(), "--des", des);

    /// <summary>
    /// The manifest is XML in spite of its .html name, and is read with the same type the shell
    /// uses.
    /// </summary>
    private ServerInfo Manifest()
    {
        using var stream = File.OpenRead(m_Temp["root/Tidegrove/AndroidServerInfo.html"]);
        return (ServerInfo)new XmlSerializer(typeof(ServerInfo)).Deserialize(stream)!;
    }

    [Fact]
    public void PatchSetsAccumulateInPublicationOrderAndFilesLieAtTheirUrls()
    {
        var first = RandomNumberGenerator.GetBytes(3000);
        m_Temp.Write("files/a.ab", first);
        // Set 1 has to be published before a.ab is overwritten, so that the root can be checked
        // for both contents later.
        Assert.Equal(0, Publish(1, "one").ExitCode);
        var second = RandomNumberGenerator.GetBytes(2048);
        m_Temp.Write("files/a.ab", second);
        m_Temp.Write("files/b.ab", [7]);
        Assert.Equal(0, Publish(2, "two").ExitCode);

        var manifest = Manifest();

        var entry = Assert.Single(manifest.GameVersion!);
        Assert.Equal("1.0.0", entry.Version);
        // Sets are listed in the order of publication, which makes index 1 the newer one below.
        Assert.Equal([1, 2], entry.Pathces!.Select(p => p.Version));
        Assert.Equal("two", entry.Pathces![1].Des);
        var current = entry.Pathces[1].Files;
        Assert.Equal(["a.ab", "b.ab"], current.Select(p => p.Name));
        // Zip pairs by position, which is sound here because the line above has fixed the names
        // and their order.
        foreach (var (patch, bytes) in current.Zip([second, new byte[] { 7 }]))
        {
            Assert.EndsWith("/" + patch.Name, patch.Url);
            // The URL starts with a slash and mirrors the path below the root, so trimming the
            // slash gives the place of the file on disk.
            Assert.Equal(bytes, File.ReadAllBytes(m_Temp["root/" + patch.Url!.TrimStart('/')]));
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), patch.Md5);
            Assert.Equal(bytes.Length / 1024f, patch.Size);
            Assert.Equal("Android", patch.Platform);
        }
        // The bytes of set 1 must survive set 2, although both carry a file called a.ab.
        Assert.Equal(first, File.ReadAllBytes(m_Temp["root/" + entry.Pathces[0].Files[0].Url!.TrimStart('/')]));
    }

    [Fact]
    public void RepublishingASetReplacesItAndKeepsOtherVersions()
    {
        m_Temp.Write("files/a.ab", [1]);
        // A second version in the same root shows that replacing a set of 1.0.0 leaves 0.9 alone.
        Assert.Equal(0, ToolRun.Of("patch", "--files", m_Temp["files"], "--out", m_Temp["root"], "--version", "0.9", "--set", "1").ExitCode);
        Assert.Equal(0, Publish(1).ExitCode);
        m_Temp.Write("files/a.ab", [2]);
        Assert.Equal(0, Publish(1, "again").ExitCode);

        var manifest = Manifest();

        Assert.Equal(["0.9", "1.0.0"], manifest.GameVersion!.Select(v => v.Version));
        // Publishing set 1 twice must leave one set with the new description and digest, not two.
        var set = Assert.Single(manifest.GameVersion![1].Pathces!);
        Assert.Equal("again", set.Des);
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(new byte[] { 2 })), set.Files[0].Md5);
    }

    [Fact]
    public void TheRecordInThePatchRootNamesNoLocalPath()
    {
        m_Temp.Write("files/a.ab", [1]);
        Assert.Equal(0, Publish(1).ExitCode);
        // The rerun finds its file up to date, so the record is examined after it has been used as
        // well as written.
        var rerun = Publish(1);

        Assert.Contains("0 copied, 1 up to date", rerun.Output);
        var record = File.ReadAllText(m_Temp["root/.content-build.json"]);
        Assert.DoesNotContain(m_Temp.Path, record);
        // JSON escapes backslashes, so a Windows path could slip past the check above. The
        // folder's own name has no separators and would still be found.
        Assert.DoesNotContain(Path.GetFileName(m_Temp.Path), record);
    }

    [Theory]
    [InlineData("a b.ab", "files/a b.ab")]
    [InlineData("x%2F.ab", "files/x%2F.ab")]
    public void NamesThatCannotStandInAUrlAreRefused(string name, string relative)
    {
        // A space cannot stand in a URL as it is, and %2F would be read there as an encoded slash,
        // so neither name would lead back to its file.
        m_Temp.Write("files/" + name, [1]);

        var run = Publish(1);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith(m_Temp[relative] + ": error: cannot be published", run.Error);
        // The refusal must come before a manifest is written, or it would list a file that cannot
        // be fetched.
        Assert.False(File.Exists(m_Temp["root/Tidegrove/AndroidServerInfo.html"]));
    }

    [Theory]
    [InlineData("../up", "--version")]
    [InlineData("", "--version")]
    public void VersionsThatCannotStandInAUrlAreRefused(string version, string file)
    {
        // The file itself is publishable, which leaves the version as the one fault.
        m_Temp.Write("files/a.ab", [1]);

        var run = ToolRun.Of("patch", "--files", m_Temp["files"], "--out", m_Temp["root"], "--version", version, "--set", "1");

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith(file + ": error: ", run.Error);
    }

    [Fact]
    public void AManifestWithADocumentTypeIsRefused()
    {
        m_Temp.Write("files/a.ab", [1]);
        // The existing manifest is read before a set is added. This one declares an external
        // entity, and the command must stop with an error instead of resolving it.
        m_Temp.Write("root/Tidegrove/AndroidServerInfo.html", "<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><ServerInfo>&e;</ServerInfo>"u8.ToArray());

        var run = Publish(1);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith(m_Temp["root/Tidegrove/AndroidServerInfo.html"] + ": error: not a readable patch manifest", run.Error);
    }

    private ToolRun PublishAgainstShipped(string folder, int set) =>
        ToolRun.Of("patch", "--files", m_Temp[folder], "--out", m_Temp["root"], "--version", "1.0.0", "--set", set.ToString(), "--against", m_Temp["shipped"]);

    /// <summary>
    /// Lists the newest set as name=digest pairs, cut to six hex digits to keep failures readable.
    /// Single also asserts that the root holds one version.
    /// </summary>
    private IEnumerable<string> CurrentFiles() => Manifest().GameVersion!.Single().Pathces![^1].Files.Select(f => f.Name + "=" + f.Md5![..6]);

    private static string Md5Prefix(byte value) => Convert.ToHexStringLower(MD5.HashData(new[] { value }))[..6];

    /// <summary>
    /// Gives each file one byte, so equal numbers mean equal files: 1, 2, 3 is the shipped state,
    /// and a changed file gets its number doubled up, such as 11 for a.
    /// </summary>
    private void Lay(string folder, byte a, byte b, byte c)
    {
        m_Temp.Write(folder + "/a.ab", [a]);
        m_Temp.Write(folder + "/b.ab", [b]);
        m_Temp.Write(folder + "/c.ab", [c]);
    }

    [Fact]
    public void SetsPublishedAgainstTheShippedBuildCarryEveryChangeMadeSinceIt()
    {
        Lay("shipped", 1, 2, 3);
        Lay("first", 11, 2, 3);
        var first = PublishAgainstShipped("first", 1);
        Assert.Equal(0, first.ExitCode);
        Assert.Contains("1 files differ, 2 are the same", first.Output);
        // Just a.ab differs from the shipped build, so b.ab and c.ab stay out of the set.
        Assert.Equal(["a.ab=" + Md5Prefix(11)], CurrentFiles());

        // The next build changes b on top of a's change: the new set keeps a and adds b, and nothing is taken back.
        Lay("second", 11, 22, 3);
        var second = PublishAgainstShipped("second", 2);
        Assert.Equal(0, second.ExitCode);
        // The comparison is with the shipped build and not with set 1, so a.ab is carried again
        // although it has not changed since then.
        Assert.Equal(["a.ab=" + Md5Prefix(11), "b.ab=" + Md5Prefix(22)], CurrentFiles());
        Assert.DoesNotContain("warning", second.Output);
    }

    [Fact]
    public void ASetThatTakesBackAnEarlierChangeIsWarnedAbout()
    {
        Lay("shipped", 1, 2, 3);
        Lay("first", 11, 22, 3);
        Assert.Equal(0, PublishAgainstShipped("first", 1).ExitCode);

        // A build made from a tree without a's change: a drops out of the set, so players fall back to the shipped a.
        Lay("second", 1, 22, 33);
        var second = PublishAgainstShipped("second", 2);
        Assert.Equal(0, second.ExitCode);
        // a.ab equals the shipped file again and leaves the set, which is worth a warning but no
        // failure. b.ab is 22 in both sets, so it must not be mentioned.
        Assert.Contains("a.ab: warning: patch set 2 drops a.ab, which set 1 carried", second.Output);
        Assert.DoesNotContain("b.ab: warning", second.Output);

        // Publishing a folder as it is, without the shipped build to compare with, names every file it replaces.
        m_Temp.Write("files/b.ab", [2]);
        // Set 2 carried b.ab as 22 and c.ab as 33. The folder holds b.ab as 2 and no c.ab, so one
        // is reported as replaced and the other as dropped.
        var plain = Publish(3);
        Assert.Contains("b.ab: warning: patch set 3 replaces set 2's b.ab", plain.Output);
        Assert.Contains("c.ab: warning: patch set 3 drops c.ab", plain.Output);
    }

    [Fact]
    public void AShippedBuildThatIsNotThereIsAnError()
    {
        m_Temp.Write("files/a.ab", [1]);
        var run = ToolRun.Of("patch", "--files", m_Temp["files"], "--out", m_Temp["root"], "--version", "1.0.0", "--set", "1", "--against", m_Temp["nowhere"]);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("error: no such shipped build", run.Error);
    }
}

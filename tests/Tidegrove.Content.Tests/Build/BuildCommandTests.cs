/*
 * Runs the tool's build command on a temporary content folder and inspects what it leaves in the
 * output folder, its printed counts and its exit codes. BuildArgs supplies the required options,
 * and a test adds its own behind them. The successful builds are checked by reading back the
 * copied files, the packed list and the version record; the failures by the exit code and the
 * start of the error text. Each test has its own folder, which Dispose removes.
 */
using System.Security.Cryptography;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Content.Tests.Build;

public sealed class BuildCommandTests : IDisposable
{
    private readonly TempFolder m_Temp = new();

    public void Dispose() => m_Temp.Dispose();

    private string[] BuildArgs(params string[] extra) =>
        ["build", "--content", m_Temp["content"], "--out", m_Temp["out"], "--version", "1.0.2", .. extra];

    [Fact]
    public void BuildWritesShippedFilesPackedListAndVersionRecord()
    {
        var bundle = RandomNumberGenerator.GetBytes(5000);
        m_Temp.Write("content/shipped/b.ab", bundle);
        // An empty file must be copied and listed like any other, so the list is expected to hold
        // it too.
        m_Temp.Write("content/shipped/assetbundleconfig", []);

        var run = ToolRun.Of(BuildArgs("--package", "base"));

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(bundle, File.ReadAllBytes(m_Temp["out/shipped/b.ab"]));
        var list = ABMD5Reader.Read(File.ReadAllBytes(m_Temp["out/builtin/ABMD5"]));
        // language.ab: the built-in language tables, bundled by the bundle step.
        Assert.Equal(["assetbundleconfig", "b.ab", "language.ab"], list.ABMD5List.Select(e => e.Name));
        // The list is in name order, which puts b.ab at index 1, after assetbundleconfig.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bundle)), list.ABMD5List[1].Md5);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", list.ABMD5List[0].Md5);
        // Sizes are in units of 1024 bytes. Dividing by a power of two gives 4.8828125 without
        // rounding, so exact float equality holds.
        Assert.Equal(5000 / 1024f, list.ABMD5List[1].Size);
        Assert.Equal("Version|1.0.2;PackageName|base\n", File.ReadAllText(m_Temp["out/builtin/Version"]));
    }

    [Fact]
    public void RebuildCopiesOnlyChangedFilesAndRehashesThem()
    {
        m_Temp.Write("content/shipped/a.ab", [1]);
        m_Temp.Write("content/shipped/b.ab", [2]);
        Assert.Equal(0, ToolRun.Of(BuildArgs()).ExitCode);

        // This run must come before b.ab is rewritten, since it stands for a build with no
        // changes. The counts cover a.ab and b.ab but not the generated language.ab.
        var unchanged = ToolRun.Of(BuildArgs());
        m_Temp.Write("content/shipped/b.ab", [3, 3]);
        var changed = ToolRun.Of(BuildArgs());

        Assert.Contains("0 copied, 2 up to date", unchanged.Output);
        Assert.Contains("1 copied, 1 up to date", changed.Output);
        var list = ABMD5Reader.Read(File.ReadAllBytes(m_Temp["out/builtin/ABMD5"]));
        // A digest kept from the first build would still describe the byte 2, so this shows that
        // the changed file was hashed again.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(new byte[] { 3, 3 })), list.ABMD5List.Single(e => e.Name == "b.ab").Md5);
    }

    /// <summary>Arguments, the file the error names (a folder given relative is named by its full path), the message.</summary>
    public static TheoryData<string[], string, string> Failures => new()
    {
        { ["build", "--out", "o", "--version", "1"], "--content", "this option is required" },
        { ["build", "--content", "nowhere", "--out", "o", "--version", "1"], Path.GetFullPath("nowhere"), "no such content folder" },
        { ["build", "--content", ".", "--out", "o", "--version", "1;2"], "--version", "free of ';'" },
        { ["build", "--content", ".", "--out", "o", "--version", "1", "--package", "a|b"], "--package", "free of ';'" },
        { ["build", "stray"], "stray", "expected an option" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresArePrintedAsFileErrorMessage(string[] args, string file, string message)
    {
        // The rows with "." name a folder that exists, which leaves the separator character in the
        // version or package name as the fault to report.
        var run = ToolRun.Of(args);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith(file + ": error: ", run.Error);
        Assert.Contains(message, run.Error);
    }

    [Fact]
    public void SubFoldersInShippedFilesAreRefused()
    {
        m_Temp.Write("content/shipped/nested/a.ab", [1]);

        var run = ToolRun.Of(BuildArgs());

        Assert.Equal(1, run.ExitCode);
        // The error names the nested folder itself, not the file inside it.
        Assert.StartsWith(m_Temp["content/shipped/nested"] + ": error: ", run.Error);
    }

    [Fact]
    public void UnknownCommandPrintsUsage()
    {
        var run = ToolRun.Of("frobnicate");

        // Exit code 2 marks a command line that names no known command, while a failed build gives
        // 1.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("build --content DIR", run.Error);
        Assert.Contains("patch --files DIR", run.Error);
    }
}

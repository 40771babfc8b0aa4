using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>Manifest names and URLs that would place a file outside the download folder are refused.</summary>
public sealed class SafeNamesTests : HotUpdateFixture
{
    public static TheoryData<string?, string> UnsafeEntries => new()
    {
        { "../evil.ab", "/Tidegrove/evil.ab" },
        { "..", "/Tidegrove/x.ab" },
        { "sub/evil.ab", "/Tidegrove/evil.ab" },
        { "/tmp/evil.ab", "/Tidegrove/evil.ab" },
        { "..\\evil.ab", "/Tidegrove/evil.ab" },
        { "C:evil.ab", "/Tidegrove/evil.ab" },
        { "", "/Tidegrove/evil.ab" },
        { null, "/Tidegrove/evil.ab" },
        { "evil.ab", "/Tidegrove/.." },
        { "evil.ab", "/Tidegrove/" },
        { "evil.ab", "/Tidegrove/..\\..\\evil.ab" },
    };

    [Theory]
    [MemberData(nameof(UnsafeEntries))]
    public void AnUnsafeNameOrUrlRefusesTheManifestAndWritesNothing(string? name, string url)
    {
        var good = Serve("good.ab", [1, 2, 3]);
        WriteManifest(good, new Patch { Name = name, Url = url, Md5 = "00000000000000000000000000000000", Size = 1 });

        Assert.Null(Check());

        Assert.Contains(Log.Errors, e => e.StartsWith("热更配置读取错误! "));
        Assert.Empty(Manager.DownLoadList);
        Assert.Empty(FilesOutsideDataFolder());
        Assert.False(Directory.Exists(DownLoadPath) && Directory.EnumerateFileSystemEntries(DownLoadPath).Any());
    }

    [Theory]
    [InlineData("/Tidegrove/..")]
    [InlineData("/Tidegrove/a\\..")]
    public void ADownloadJobWithAnUnsafeUrlNameWritesNothing(string url)
    {
        WriteManifest(Serve("good.ab", [1]));
        Assert.True(Check());

        Download([new Patch { Name = "x", Url = url, Md5 = "m", Size = 1 }]);

        Assert.Contains(Log.Errors, e => e.StartsWith("Download Error refused " + url));
        Assert.Empty(Directory.EnumerateFileSystemEntries(DownLoadPath));
        Assert.Empty(FilesOutsideDataFolder());
    }
}

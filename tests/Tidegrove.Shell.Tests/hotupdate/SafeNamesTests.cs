/*
 * Feeds hostile or inconsistent names and URLs to the manifest check, to PatchFileName and to the
 * download job itself, and checks that no file is written where it should not be. A bad entry
 * refuses the whole manifest, including the good entry beside it: Check gives null and the
 * download list stays empty. The last test hands a job straight to the downloader, which has to
 * refuse it without the manifest check in front.
 */
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>Manifest names and URLs that would place a file outside the download folder are refused.</summary>
public sealed class SafeNamesTests : HotUpdateFixture
{
    /// <summary>
    /// In some rows the name is bad, in others only the last URL segment. Backslashes and a drive
    /// prefix count as unsafe too, whatever system the test runs on.
    /// </summary>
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
        { new string('n', 300) + ".ab", "/Tidegrove/" + new string('n', 300) + ".ab" },
        { "evil.ab", "@evil.example/evil.ab" },
    };

    [Theory]
    [MemberData(nameof(UnsafeEntries))]
    public void AnUnsafeNameOrUrlRefusesTheManifestAndWritesNothing(string? name, string url)
    {
        var good = Serve("good.ab", [1, 2, 3]);
        // The good entry comes first, so an implementation that planned entries as it read them
        // would leave good.ab in the list.
        WriteManifest(good, new Patch { Name = name, Url = url, Md5 = "00000000000000000000000000000000", Size = 1 });

        Assert.Null(Check());

        Assert.Contains(Log.Errors, e => e.StartsWith("热更配置读取错误! "));
        Assert.Empty(Manager.DownLoadList);
        Assert.Empty(FilesOutsideDataFolder());
        // Enumerating a missing folder throws, so its existence is tested first.
        Assert.False(Directory.Exists(DownLoadPath) && Directory.EnumerateFileSystemEntries(DownLoadPath).Any());
    }

    [Fact]
    public void ANameIsRefusedOnlyPastWhatAFileNameMayHold()
    {
        var longest = new string('n', PatchFileName.MaxNameBytes);
        // Each of these characters takes three bytes in UTF-8, so this is the shortest such name
        // over the limit. Counting characters instead of bytes would let it pass.
        var chinese = new string('长', PatchFileName.MaxNameBytes / 3 + 1);

        Assert.Null(PatchFileName.Problem(longest));
        Assert.Contains("more than a file name may be", PatchFileName.Problem(longest + "n"));
        Assert.Contains($"is {chinese.Length * 3} bytes long", PatchFileName.Problem(chinese));
        // The longest suffix added to a name has 16 characters, so MaxNameBytes can be 239 at most
        // if the temporary name is to fit in 255 bytes.
        Assert.True(PatchFileName.MaxNameBytes + ".part.resume.tmp".Length <= 255);
    }

    /// <summary>
    /// The last URL segment must equal the name exactly: a difference in case, an added ".gz" or a
    /// missing extension each refuses the manifest.
    /// </summary>
    [Theory]
    [InlineData("a.ab", "b.ab")]
    [InlineData("a.ab", "A.ab")]
    [InlineData("a.ab", "a.ab.gz")]
    [InlineData("a", "a.ab")]
    public void AUrlThatDoesNotEndInItsNameRefusesTheManifest(string name, string urlName)
    {
        var served = Serve(urlName, [4, 5, 6]);
        var good = Serve("good.ab", [1, 2, 3]);
        WriteManifest(good, new Patch { Name = name, Url = served.Url, Md5 = served.Md5, Size = served.Size });

        Assert.Null(Check());

        Assert.Contains("热更配置读取错误! Url " + served.Url + " ends in " + urlName + ", not in the file name " + name, Log.Errors);
        Assert.Empty(Manager.DownLoadList);
        Assert.Equal(0, Server.RequestCount(served.Url!));
    }

    [Theory]
    [InlineData("/Tidegrove/..")]
    [InlineData("/Tidegrove/a\\..")]
    public void ADownloadJobWithAnUnsafeUrlNameWritesNothing(string url)
    {
        WriteManifest(Serve("good.ab", [1]));
        Assert.True(Check());

        // This list is passed directly and skips the manifest check, so the refusal comes from the
        // download step.
        Download([new Patch { Name = "x", Url = url, Md5 = "m", Size = 1 }]);

        Assert.Contains(Log.Errors, e => e.StartsWith("Download Error refused " + url));
        Assert.Empty(Directory.EnumerateFileSystemEntries(DownLoadPath));
        Assert.Empty(FilesOutsideDataFolder());
    }
}

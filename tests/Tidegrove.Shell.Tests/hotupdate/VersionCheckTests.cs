/*
 * Checks how the manager reads the packed version record, fetches the server's manifest and plans
 * which files to download. Tests publish files with Serve and a manifest with WriteManifest, put
 * local copies in place, then call Check. Its answer is true when something has to be downloaded,
 * false when nothing has, and null when no answer came because the manifest was refused or
 * unavailable. The plan is then read from DownLoadList. Several tests check repeatedly with one
 * manager, because it keeps the manifest and entry of an earlier check.
 */
using Tidegrove.Servers.Patches;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>Version record, manifest fetch and download planning against the real patch server.</summary>
public sealed class VersionCheckTests : HotUpdateFixture
{
    /// <summary>
    /// Creates the folder first, since WriteAllBytes does not.
    /// </summary>
    private void Place(string folder, string name, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }

    [Fact]
    public void OnlyTheLastPatchSetIsPlannedWhateverItsNumberAndLabels()
    {
        var old = Serve("old.ab", Bytes(10, 1), set: 5);
        var current = Serve("new.ab", Bytes(10, 2), set: 2);
        current.Platform = "iOS";
        // The set numbered 5 comes first and the one numbered 2 last, so picking the highest
        // number would plan old.ab. The iOS label on the chosen file must not filter it out
        // either.
        WriteManifest(("1.0.0", [new Pathces { Version = 5, Des = "later number", Files = [old] }, new Pathces { Version = 2, Des = "x", Files = [current] }]));

        Assert.True(Check());

        Assert.Equal(["new.ab"], Manager.DownLoadList.Select(p => p.Name));
        Assert.Equal(2, Manager.CurrentPatches!.Version);
        // Sizes are summed in units of 1024 bytes, so 10 bytes give 10 / 1024.
        Assert.Equal((1, 10 / 1024f), (Manager.LoadFileCount, Manager.LoadSumSize));
        Assert.Contains("### 下载服务端热更汇总文件地址 =" + Server.Url + "/Tidegrove/AndroidServerInfo.html", Log.Infos);
        Assert.Contains("### 下载服务端热更汇总文件名称列表 =[\"new.ab\"]", Log.Infos);
    }

    /// <summary>Local copies: "good" matches the manifest, "stale" does not, null is absent.</summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("good", null, false)]
    [InlineData("stale", null, true)]
    [InlineData(null, "good", false)]
    [InlineData(null, "stale", true)]
    [InlineData("good", "stale", true)]
    [InlineData("stale", "good", false)]
    public void ADownloadedCopyShadowsTheOriginCopy(string? origin, string? downloaded, bool planned)
    {
        var bytes = Bytes(4000, 3);
        WriteManifest(Serve("b.ab", bytes));
        if (origin is not null)
        {
            // The stale copy has the right length of 4000 bytes but other content, so a comparison
            // by size alone would miss it.
            Place(OriginPath, "b.ab", origin == "good" ? bytes : Bytes(4000, 4));
        }
        if (downloaded is not null)
        {
            Place(DownLoadPath, "b.ab", downloaded == "good" ? bytes : Bytes(4000, 4));
        }

        // If a downloaded copy exists, it alone decides: a stale one is fetched again despite a
        // good origin copy, and a good one makes a stale origin copy irrelevant.
        Assert.Equal(planned, Check());

        Assert.Equal(planned ? ["b.ab"] : [], Manager.DownLoadList.Select(p => p.Name));
    }

    [Fact]
    public void ManyLocalCopiesArePlannedInManifestOrder()
    {
        // The names run from f39.ab down to f0.ab, so the manifest order differs from an
        // alphabetical one and a sorted plan would fail.
        var patches = Enumerable.Range(0, 40).Select(i => Serve("f" + (39 - i) + ".ab", Bytes(3000 + i, i))).ToArray();
        for (var i = 0; i < patches.Length; i += 2)
        {
            // Files at even positions get a matching origin copy, which leaves the 20 at odd
            // positions: f38, f36 and so on down to f0. Their order must not depend on which
            // comparison ends first.
            Place(OriginPath, patches[i].Name!, File.ReadAllBytes(Path.Combine(PatchRoot, patches[i].Url!.TrimStart('/'))));
        }
        WriteManifest(patches);

        Assert.True(Check());

        Assert.Equal(patches.Where((_, i) => i % 2 == 1).Select(p => p.Name), Manager.DownLoadList.Select(p => p.Name));
    }

    [Fact]
    public void AnEmptyLastPatchSetPlansNothing()
    {
        // Set 1 names a file that is absent locally, so falling back to it from the empty last set
        // would plan a.ab.
        WriteManifest(("1.0.0", [new Pathces { Version = 1, Files = [Serve("a.ab", [1])] }, new Pathces { Version = 2 }]));

        Assert.False(Check());

        Assert.Empty(Manager.CurrentPatches!.Files);
        Assert.Equal(2, Manager.CurrentPatches.Version);
    }

    [Fact]
    public void WithoutAMatchingEntryNothingIsPlannedButALaterCheckReusesTheEarlierEntry()
    {
        var a = Serve("a.ab", [1, 2]);
        // The app's version is 1.0.0, and 0.9 does not match it.
        WriteManifest(("0.9", [new Pathces { Files = [a] }]));
        Assert.False(Check());
        Assert.Empty(Manager.DownLoadList);
        Assert.Equal("", Manager.ComputeABPath("a.ab"));

        WriteManifest(("1.0.0", [new Pathces { Files = [a] }]));
        Assert.True(Check());
        // Again no entry matches, but the one found by the previous check is still held, so the
        // answer is true and a.ab is planned, not z.ab.
        WriteManifest(("2.0", [new Pathces { Files = [Serve("z.ab", [3])] }]));
        Assert.True(Check());

        Assert.Equal(["a.ab"], Manager.DownLoadList.Select(p => p.Name));
    }

    [Fact]
    public void DownloadedPathIsGivenOnlyForCurrentFilesThatExist()
    {
        WriteManifest(Serve("a.ab", [1]), Serve("b.ab", [2]));
        Place(DownLoadPath, "b.ab", [2]);
        Place(DownLoadPath, "stray.ab", [9]);
        // Before a check no file is known as current, so a path is refused even though the file
        // exists.
        Assert.Equal("", Manager.ComputeABPath("b.ab"));

        Assert.True(Check());

        Assert.Equal("", Manager.ComputeABPath("a.ab"));
        Assert.Equal(DataPath + "/DownLoad/b.ab", Manager.ComputeABPath("b.ab"));
        // The file is on disk but not in the manifest, so it is not handed out.
        Assert.Equal("", Manager.ComputeABPath("stray.ab"));
    }

    /// <summary>
    /// Values are taken by position, so the labels do not matter. Only the line feed ends the first
    /// line, so a carriage return stays in the package name: "base\r". If the package field or the
    /// separators are missing, or the first line is empty, both values stay null.
    /// </summary>
    [Theory]
    [InlineData("Version|1.0.2;PackageName|base", "1.0.2", "base")]
    [InlineData("v|1.0.2;p|base\nVersion|9;PackageName|other", "1.0.2", "base")]
    [InlineData("v|1.0.2;p|base\r\n", "1.0.2", "base\r")]
    [InlineData("Version|1.0.2", null, null)]
    [InlineData("\nVersion|1.0.2;PackageName|base", null, null)]
    [InlineData("Version1.0.2;PackageNamebase", null, null)]
    public void VersionRecordReadsTheValuesOfItsFirstLine(string record, string? version, string? package)
    {
        WriteVersionRecord(record);

        Manager.ReadVersion();

        Assert.Equal((version, package), (Manager.CurVersion, Manager.CurPackName));
    }

    [Fact]
    public void AMissingVersionRecordIsLoggedAndNothingMatches()
    {
        // Without the record there is no version to match with a manifest entry, so the check
        // answers false and not null.
        RemoveBuiltin("Version");
        WriteManifest(Serve("a.ab", [1]));

        Assert.False(Check());

        Assert.Contains("未读到本地版本!", Log.Errors);
    }

    /// <summary>
    /// A wrong root element, text cut off, a root in a foreign namespace, and a document type
    /// pointing to an external DTD. Each has to fail in the parser.
    /// </summary>
    public static TheoryData<string, string> BadManifests => new()
    {
        { "<NotServerInfo />", "此xml无法转成二进制: " },
        { "<ServerInfo", "此xml无法转成二进制: " },
        { "<ServerInfo xmlns=\"urn:x\" />", "此xml无法转成二进制: " },
        { "<?xml version=\"1.0\"?><!DOCTYPE ServerInfo SYSTEM \"http://127.0.0.1:1/x.dtd\"><ServerInfo />", "此xml无法转成二进制: " },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void AnUnreadableManifestRaisesTheServerInfoErrorAndNeverAnswers(string text, string parseError)
    {
        Directory.CreateDirectory(Path.Combine(PatchRoot, "Tidegrove"));
        File.WriteAllText(Path.Combine(PatchRoot, "Tidegrove", "AndroidServerInfo.html"), text);

        Assert.Null(Check());

        Assert.Contains(Log.Errors, e => e.StartsWith(parseError + DataPath + "/ServerInfo.xml,"));
        // Two errors are expected: one from parsing, with the path of the saved file, and the
        // general one for the configuration.
        Assert.Contains("热更配置读取错误!", Log.Errors);
        // The downloaded text is saved before it is parsed, so the refused document remains in
        // ServerInfo.xml.
        Assert.Equal(text, File.ReadAllText(Path.Combine(DataPath, "ServerInfo.xml")));
    }

    // Manifests written by tools of a Chinese or Taiwanese locale declare their code page.
    [Theory]
    [InlineData("gbk", 936)]
    [InlineData("GB2312", 936)]
    [InlineData("big5", 950)]
    public void AManifestInALegacyCodePageIsRead(string declared, int codePage)
    {
        var patch = Serve("a.ab", [1, 2]);
        var xml = $"<?xml version=\"1.0\" encoding=\"{declared}\"?><ServerInfo><GameVersion Version=\"1.0.0\"><Pathces Version=\"1\" Des=\"晨潮更新\">"
            + $"<Files Name=\"a.ab\" Url=\"{patch.Url}\" Md5=\"{patch.Md5}\" Size=\"{patch.Size.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" /></Pathces></GameVersion></ServerInfo>";
        Directory.CreateDirectory(Path.Combine(PatchRoot, "Tidegrove"));
        // The bytes really are in the declared code page; GB2312 is written with 936 as well. Read
        // as UTF-8, the Chinese description would not come back intact, which the last assertion
        // checks.
        File.WriteAllBytes(Path.Combine(PatchRoot, "Tidegrove", "AndroidServerInfo.html"), System.Text.CodePagesEncodingProvider.Instance.GetEncoding(codePage)!.GetBytes(xml));

        Assert.True(Check());

        Assert.Equal(["a.ab"], Manager.DownLoadList.Select(p => p.Name));
        Assert.Equal("晨潮更新", Manager.CurrentPatches!.Des);
    }

    [Fact]
    public void AnHttpErrorForTheManifestIsStoredParsedAndRefused()
    {
        WriteManifest(Serve("a.ab", [1]));
        // The body of the error response is treated like a manifest: it is stored and parsed, and
        // fails there, so no answer comes.
        Server.SetFault("/Tidegrove/AndroidServerInfo.html", PatchFault.Status(500));

        Assert.Null(Check());

        Assert.Contains("热更配置读取错误!", Log.Errors);
    }

    [Fact]
    public void ANetworkFailureKeepsTheManifestOfAnEarlierCheck()
    {
        WriteManifest(Serve("a.ab", [1]));
        var unreachable = "http://127.0.0.1:" + FreePort();
        // On the first check there is no earlier manifest to fall back on, so an unreachable
        // server gives null.
        Assert.Null(Check(unreachable));
        Assert.Contains(Log.Infos, l => l.StartsWith("Download Error"));

        Assert.True(Check());
        // Now a manifest is held. The stalled request times out, and the check still answers from
        // the earlier one.
        Server.SetFault("/Tidegrove/AndroidServerInfo.html", PatchFault.Stall());

        Assert.True(Check());
        Assert.Contains(Log.Infos, l => l == "Download ErrorRequest timeout");
        Assert.Equal(["a.ab"], Manager.DownLoadList.Select(p => p.Name));
    }

    [Fact]
    public void ADuplicateNameRaisesTheServerInfoErrorAndPlansNothing()
    {
        // The two a.ab entries differ in content and set folder; the repeated name alone is enough
        // for the refusal, and b.ab is not planned either.
        WriteManifest(Serve("a.ab", [1]), Serve("b.ab", [2]), Serve("a.ab", [3], set: 2));

        Assert.Null(Check());

        Assert.Empty(Manager.DownLoadList);
        Assert.Contains(Log.Errors, e => e.Contains("names a.ab twice"));
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener is closed on return, so nothing
        // listens there when the test connects; the port is not reserved.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}

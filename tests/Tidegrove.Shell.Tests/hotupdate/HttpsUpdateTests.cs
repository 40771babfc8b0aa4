/*
 * Runs the fixture's version check and download over TLS, with a server certificate that only a
 * test-made authority vouches for. Setup starts the server and publishes a two-file manifest. Each
 * test then applies its trust setting before calling Check, because the manifest request already
 * needs the secure connection.
 */
using Tidegrove.Platform.Web;
using Tidegrove.Servers.Patches;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>
/// The version check and the download pass against the patch server speaking https with a certificate of a private
/// authority, trusted through the settings' extra root certificate.
/// </summary>
public sealed class HttpsUpdateTests : HotUpdateFixture
{
    /// <summary>
    /// Static because the base constructor call needs it, and an instance field cannot be used
    /// there.
    /// </summary>
    private static readonly TestCertificates s_Authority = new();
    private Patch m_A = null!;
    private Patch m_B = null!;

    public HttpsUpdateTests()
        : base(s_Authority.IssueServer())
    {
    }

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        m_A = Serve("a.ab", Bytes(300_000, 1));
        m_B = Serve("b.ab", Bytes(7000, 2));
        WriteManifest(m_A, m_B);
    }

    public override void Dispose()
    {
        // The extra roots are set through a static call and so can outlive this instance; left in
        // place, they could let a later test trust the shared authority.
        WebTrust.UseExtraRoots([]);
        base.Dispose();
    }

    private string WriteRootFile(string content)
    {
        var path = Path.Combine(TestRoot, "private-ca.pem");
        File.WriteAllText(path, content);
        return path;
    }

    [Fact]
    public void APlannedPassDownloadsAndVerifiesOverHttps()
    {
        new ShellSettings { ExtraTrustedRootCertificate = WriteRootFile(s_Authority.RootPem) }.ApplyWebTrust();
        Server.SetFault(m_B.Url!, PatchFault.Corrupt(times: 1));

        Assert.True(Check());
        var outcome = Download();

        Assert.StartsWith("https://127.0.0.1:", Server.Url, StringComparison.Ordinal);
        Assert.Equal((1, 1), (outcome.Callbacks, outcome.LoadOvers));
        Assert.Empty(outcome.ItemErrors);
        // The one corrupted answer for b.ab costs a second request, while a.ab, good at first, is
        // not fetched again.
        Assert.Equal((1, 2), (Server.RequestCount(m_A.Url!), Server.RequestCount(m_B.Url!)));
        foreach (var patch in new[] { m_A, m_B })
        {
            Assert.Equal(patch.Md5, Md5(File.ReadAllBytes(Path.Combine(DownLoadPath, patch.Name!))));
        }
        Assert.Contains("资源下载地址：" + Server.Url + m_A.Url, Log.Infos);
        Assert.DoesNotContain(Log.Errors, e => e.StartsWith("extra trusted root", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("missing file")]
    [InlineData("not a certificate")]
    [InlineData("another authority")]
    public void WithoutTheAuthorityTrustedTheManifestIsNotFetched(string setting)
    {
        // Its root is a well-formed certificate that did not sign the server's, so loading
        // succeeds and only the connection fails.
        using var other = new TestCertificates("Another Authority");
        var path = setting switch
        {
            "none" => "",
            "missing file" => Path.Combine(TestRoot, "absent.pem"),
            "not a certificate" => WriteRootFile("not a certificate"),
            _ => WriteRootFile(other.RootPem),
        };
        new ShellSettings { ExtraTrustedRootCertificate = path }.ApplyWebTrust();

        Assert.Null(Check());

        Assert.Contains(Log.Infos, l => l.StartsWith("Download ErrorCannot set up a secure connection: ", StringComparison.Ordinal));
        Assert.Contains("热更配置读取错误!", Log.Errors);
        // Compares both ways: the two unusable files must log this error, while "none" and
        // "another authority" must not.
        Assert.Equal(setting is "missing file" or "not a certificate", Log.Errors.Any(e => e.StartsWith("extra trusted root certificate not used: " + path, StringComparison.Ordinal)));
        Assert.False(File.Exists(Path.Combine(DataPath, "ServerInfo.xml")));
    }
}

using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>
/// An update through nginx acting as a caching proxy in front of the patch server, as players meet it behind a CDN
/// that keeps everything for ten minutes: the shell asks for the manifest with "Cache-Control: no-cache", so a new
/// patch set is seen at the next check, while patch files, immutable under their patch-set path, come from the cache.
/// </summary>
public sealed class CachingProxyTests : HotUpdateFixture
{
    private const string ManifestPath = "/Tidegrove/AndroidServerInfo.html";

    [NginxFact]
    public void AChangedManifestIsSeenAtTheNextCheckAndPatchFilesComeFromTheCache()
    {
        using var proxy = NginxServer.StartCachingProxy(Server.Url);
        var a = Serve("a.ab", Bytes(300_000, 1));
        WriteManifest(a);

        Assert.True(Check(proxy.Url));
        Assert.Equal(["a.ab"], Manager.DownLoadList.Select(p => p.Name));
        Assert.Equal(1, Download().LoadOvers);

        var b = Serve("b.ab", Bytes(200_000, 2), set: 2);
        WriteManifest(("1.0.0", [new Pathces { Version = 1, Files = [a] }, new Pathces { Version = 2, Files = [a, b] }]));
        Assert.True(Check(proxy.Url));
        Assert.Equal(["b.ab"], Manager.DownLoadList.Select(p => p.Name));
        Assert.Equal(1, Download().LoadOvers);
        Assert.Equal(2, Server.RequestCount(ManifestPath));

        // A player who lost the file gets it from the cache: the patch server is not asked again.
        File.Delete(Path.Combine(DownLoadPath, "a.ab"));
        Assert.True(Check(proxy.Url));
        Assert.Equal(1, Download().LoadOvers);
        Assert.Equal(1, Server.RequestCount(a.Url!));
        Assert.Equal(Md5(Bytes(300_000, 1)), MD5Manager.Instance.BuildFileMd5(Path.Combine(DownLoadPath, "a.ab")));
        Assert.Equal(3, Server.RequestCount(ManifestPath));
    }
}

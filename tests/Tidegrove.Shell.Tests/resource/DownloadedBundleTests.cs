/*
 * Checks that a resource load follows the configuration and bundles fetched by the patch download
 * instead of those in the shipped folder. The test first loads a text through shipped bundles,
 * then serves a patch set whose configuration points the same path at another bundle and loads
 * again. The helpers build encrypted bundles in memory, and the text inside tells which copy was
 * read.
 */
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Shell.Formats;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Resource;
using Tidegrove.Shell.Tests.HotUpdate;

namespace Tidegrove.Shell.Tests.Resource;

/// <summary>Bundles of the current patch set, downloaded from the real patch server, win over the shipped copies.</summary>
public sealed class DownloadedBundleTests : HotUpdateFixture
{
    private const string Notice = "Assets/Data/notice.txt";

    private static byte[] TextBundle(string name, string text) =>
        AES.EncryptToFileBytes(new AssetBundleBuilder(name).AddText("notice.txt", text).Build(), AES.AESKey);

    /// <summary>
    /// The entry's Crc is the lookup key, so it has to be the hash of the same path string that the
    /// loads use.
    /// </summary>
    private static byte[] ConfigBundle(string bundle)
    {
        var config = new AssetBundleConfig();
        config.ABList.Add(new ABBase { Path = Notice, Crc = Crc32Util.GetCrc32(Notice), ABName = bundle, AssetName = "notice.txt" });
        var plain = new AssetBundleBuilder("assetbundleconfig").AddBytes("assetbundleconfig", NrbfWriter.Serialize(config)).Build();
        return AES.EncryptToFileBytes(plain, AES.AESKey);
    }

    [Fact]
    public void The_configuration_and_bundles_of_the_current_patch_set_are_read_from_the_download_folder()
    {
        Singleton<ObjectManager>.ResetForTests();
        Singleton<ResourceManager>.ResetForTests();
        Singleton<AssetBundleManager>.ResetForTests();
        AssetBundleManager.Instance.Init(Manager.ComputeABPath);
        Directory.CreateDirectory(OriginPath);
        File.WriteAllBytes(Path.Combine(OriginPath, "assetbundleconfig"), ConfigBundle("shipped.ab"));
        File.WriteAllBytes(Path.Combine(OriginPath, "shipped.ab"), TextBundle("shipped.ab", "shipped"));
        // Shares its name with the downloaded bundle, so reading "shipped copy" at the end would
        // mean the wrong folder won.
        File.WriteAllBytes(Path.Combine(OriginPath, "notice.ab"), TextBundle("notice.ab", "shipped copy"));

        Assert.True(AssetBundleManager.Instance.LoadAssetBundleConfig());
        Assert.Equal("shipped", ResourceManager.Instance.LoadResource<TextAsset>(Notice)!.Text);
        // The destroy flag drops the cached asset; after a plain release the last load could be
        // answered from the cache with "shipped".
        ResourceManager.Instance.ReleaseResouce(Notice, true);

        WriteManifest(Serve("assetbundleconfig", ConfigBundle("notice.ab")), Serve("notice.ab", TextBundle("notice.ab", "downloaded")));
        Assert.True(Check());
        Assert.Empty(Download().ItemErrors);

        // The path was mapped to shipped.ab by the first configuration, so the downloaded one has
        // to be loaded before notice.ab can be found.
        Assert.True(AssetBundleManager.Instance.LoadAssetBundleConfig());
        Assert.Equal("notice.ab", AssetBundleManager.Instance.FindResourceItme(Crc32Util.GetCrc32(Notice))!.m_ABName);
        Assert.Equal("downloaded", ResourceManager.Instance.LoadResource<TextAsset>(Notice)!.Text);
    }
}

/*
 * Runs the bundle, resource and object managers against encrypted bundle files under OriginPath,
 * checking how path CRCs lead to bundles, how reference counts load and unload them, and what
 * stays behind after a failure. Tests delete or overwrite files there before the loader reads
 * them. A bundle that failed stays recorded, so the mutation tests reset the singletons and load
 * the configuration again before asking for assets. Their random numbers are seeded, so a failing
 * run can be repeated.
 */
using System.IO.Compression;
using System.Text;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Formats;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Tests.Resource;

public sealed class AssetBundleManagerTests : ResourceFixture
{
    private string OriginFile(string name) => Path.Combine(OriginPath, name);

    /// <summary>
    /// The result begins with the AES.AESHead marker, which is why the mutation tests cut off
    /// AESHead.Length before they call AESDecrypt.
    /// </summary>
    private static byte[] Encrypted(byte[] plain) => AES.EncryptToFileBytes(plain, AES.AESKey);

    /// <summary>
    /// The payload is stored as an asset with the same name as its bundle; a bundle without that
    /// asset counts as having no configuration.
    /// </summary>
    private static byte[] ConfigBundle(byte[] payload) =>
        Encrypted(new AssetBundleBuilder("assetbundleconfig").AddBytes("assetbundleconfig", payload).Build());

    [Fact]
    public void The_configuration_maps_paths_to_bundles_with_sorted_dependency_lists()
    {
        var card = Bundles.FindResourceItme(Crc(IconCard))!;
        Assert.Equal(("prefabs", "IconCard.prefab"), (card.m_ABName, card.m_AssetName));
        Assert.Equal(["art"], card.m_DependAssetBundle);
        Assert.Equal(["depx", "depy"], Bundles.FindResourceItme(Crc(WithDeps))!.m_DependAssetBundle);
        Assert.Empty(Bundles.FindResourceItme(Crc(TextA))!.m_DependAssetBundle);
        Assert.Null(Bundles.FindResourceItme(Crc("Assets/None")));
        // Null means that the bundle has no record at all, as here before any asset is loaded; a
        // count of 0 means a record that nobody holds.
        Assert.Null(Bundles.BundleRefCount("prefabs"));
    }

    [Fact]
    public void Two_assets_of_one_bundle_count_it_twice_and_unload_it_with_the_last()
    {
        // The registry keeps one pool per class, so this is the pool into which the manager puts
        // its released AssetBundleItem objects.
        var itemPool = Objects.GetOrCreatClassPool<AssetBundleItem>(500);
        var a = Bundles.LoadResouceAssetBundle(Crc(TextA))!;
        var b = Bundles.LoadResouceAssetBundle(Crc(TextB))!;
        // Read after both loads, so that the one item given back by the last release shows up as
        // exactly one more.
        var idle = itemPool.IdleCount;
        Assert.Same(a.m_AssetBundle, b.m_AssetBundle);
        Assert.Equal(2, Bundles.BundleRefCount("art"));
        Bundles.ReleaseAsset(a);
        Assert.Equal(1, Bundles.BundleRefCount("art"));
        // The released item keeps its m_AssetBundle, which lets the test ask for IsUnloaded both
        // now and after the last release.
        Assert.False(a.m_AssetBundle!.IsUnloaded);
        Bundles.ReleaseAsset(b);
        Assert.Null(Bundles.BundleRefCount("art"));
        Assert.True(a.m_AssetBundle.IsUnloaded);
        Assert.Equal(idle + 1, itemPool.IdleCount);
        // Releasing null must be accepted without an exception.
        Bundles.ReleaseAsset(null);
    }

    [Fact]
    public void Dependencies_load_after_their_bundle_in_list_order()
    {
        // With the dependency files gone, each attempt to load one logs an error, and the log then
        // reveals the order of the attempts.
        File.Delete(OriginFile("depx"));
        File.Delete(OriginFile("depy"));
        var item = Bundles.LoadResouceAssetBundle(Crc(WithDeps))!;
        Assert.NotNull(item.m_AssetBundle);
        Assert.Equal(
            ["Load AssetBundle Error:" + OriginFile("depx"), "Load AssetBundle Error:" + OriginFile("depy")],
            Log.Errors.Where(e => e.StartsWith("Load AssetBundle Error:", StringComparison.Ordinal)));
        // A failed dependency is counted like a loaded one, so the release below has a reference
        // to take back from each.
        Assert.Equal((1, 1, 1), (Bundles.BundleRefCount("withdeps"), Bundles.BundleRefCount("depx"), Bundles.BundleRefCount("depy")));
        Bundles.ReleaseAsset(item);
        Assert.Null(Bundles.BundleRefCount("withdeps"));
        // Failed bundles stay recorded without a bundle, so their files are not read again during the run.
        Assert.Equal((0, 0), (Bundles.BundleRefCount("depx"), Bundles.BundleRefCount("depy")));
    }

    /// <summary>
    /// The rows break loading at different stages: no file, no marker, a marker with nothing behind
    /// it, ciphertext that is cut, random or made with another key, and finally content that
    /// decrypts but is no container. Null content stands for a deleted file.
    /// </summary>
    public static TheoryData<string, byte[]?> BadBundleFiles()
    {
        var good = Encrypted(new AssetBundleBuilder("art").AddText("a.txt", "x").Build());
        return new()
        {
            { "missing", null },
            { "unmarked", new AssetBundleBuilder("art").AddText("a.txt", "x").Build() },
            { "marker only", Encoding.UTF8.GetBytes(AES.AESHead) },
            { "truncated", good[..(good.Length - 7)] },
            { "wrong key", AES.EncryptToFileBytes(new AssetBundleBuilder("art").AddText("a.txt", "x").Build(), "WRONG-KEY!") },
            { "random bytes", [.. Encoding.UTF8.GetBytes(AES.AESHead), .. Enumerable.Range(0, 64).Select(i => (byte)(i * 37))] },
            { "encrypted garbage", Encrypted(Encoding.UTF8.GetBytes("decrypts, but is no bundle")) },
        };
    }

    [Theory]
    [MemberData(nameof(BadBundleFiles))]
    public void A_bundle_file_that_cannot_be_loaded_is_recorded_without_a_bundle(string name, byte[]? content)
    {
        var path = OriginFile("art");
        if (content == null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllBytes(path, content);
        }
        Assert.Null(Resources.LoadResource(TextA));
        Assert.Contains("Load AssetBundle Error:" + path, Log.Errors);
        // The failed asset load gives its reference back, leaving the record at 0 instead of
        // removing it.
        Assert.Equal(0, Bundles.BundleRefCount("art"));
        // A direct bundle load returns null for the recorded failure and still takes a reference,
        // so the count goes from 0 to 1.
        Assert.True(Bundles.LoadAssetBundle("art") == null, name);
        Assert.Equal(1, Bundles.BundleRefCount("art"));
    }

    [Fact]
    public void Reading_the_configuration_again_unloads_the_previous_configuration_bundle()
    {
        // Must be fetched before the second read, since afterwards the same name finds the new
        // bundle.
        var first = AssetBundle.FindLoaded("assetbundleconfig")!;
        var held = Resources.LoadResource(TextA);
        Assert.True(Bundles.LoadAssetBundleConfig());
        Assert.True(first.IsUnloaded);
        Assert.NotSame(first, AssetBundle.FindLoaded("assetbundleconfig"));
        Assert.NotNull(Bundles.FindResourceItme(Crc(TextA)));
        // Only the configuration bundle is replaced. The asset bundle loaded earlier keeps its
        // count of 1, and the cached asset below is still the same object.
        Assert.Equal(1, Bundles.BundleRefCount("art"));
        Assert.Same(held, Resources.LoadResource(TextA));
    }

    /// <summary>
    /// The third column is only the start of the expected message, because decoding errors go on
    /// with a detail after the colon.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BadConfigurations() => new()
    {
        { "missing", null, "AssetBundleConfig is no exist!" },
        { "no configuration asset", Encrypted(new AssetBundleBuilder("assetbundleconfig").AddText("other", "x").Build()), "AssetBundleConfig is no exist!" },
        { "not the record graph", ConfigBundle(NrbfWriter.Serialize(new ABMD5())), "AssetBundleConfig can not be decoded: " },
        { "not MS-NRBF", ConfigBundle(Encoding.UTF8.GetBytes("<config/>")), "AssetBundleConfig can not be decoded: " },
    };

    [Theory]
    [MemberData(nameof(BadConfigurations))]
    public void A_configuration_that_is_missing_or_does_not_decode_is_reported(string name, byte[]? content, string error)
    {
        var path = OriginFile("assetbundleconfig");
        if (content == null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllBytes(path, content);
        }
        Assert.False(Bundles.LoadAssetBundleConfig(), name);
        Assert.Contains(Log.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        // The entry could be found under the earlier configuration, so a null here shows that a
        // failed read leaves no old mapping in use.
        Assert.Null(Bundles.FindResourceItme(Crc(TextA)));
    }

    [Fact]
    public void Two_records_with_one_key_keep_the_first()
    {
        var config = new AssetBundleConfig();
        foreach (var (bundle, asset) in new[] { ("first", "a.txt"), ("second", "b.txt") })
        {
            // Both records carry the key of TextA but differ in bundle and asset name, which shows
            // which of them was kept.
            config.ABList.Add(new ABBase { Path = TextA, Crc = Crc(TextA), ABName = bundle, AssetName = asset });
        }
        File.WriteAllBytes(OriginFile("assetbundleconfig"), ConfigBundle(NrbfWriter.Serialize(config)));
        Assert.True(Bundles.LoadAssetBundleConfig());
        Assert.Equal("first", Bundles.FindResourceItme(Crc(TextA))!.m_ABName);
        // The error names the rejected record, and the read as a whole still succeeds.
        Assert.Contains("重复的Crc 资源名:b.txt ab包名：second", Log.Errors);
    }

    // Damaged bundle and configuration files on disk, built by mutating the real ones, never make a loader throw.
    [Fact]
    public void Mutated_bundle_and_configuration_files_never_escape_from_the_loaders()
    {
        var random = new Random(5);
        byte[][] originals = [File.ReadAllBytes(OriginFile("prefabs")), File.ReadAllBytes(OriginFile("assetbundleconfig"))];
        // Mutating the decrypted bytes and encrypting them again lets the damage get past
        // decryption to the container and its contents.
        var plains = originals.Select(o => AES.AESDecrypt(o[AES.AESHead.Length..], AES.AESKey)).ToArray();
        for (var iteration = 0; iteration < 300; iteration++)
        {
            // Even iterations damage the prefabs bundle, odd ones the configuration.
            var which = iteration % 2;
            var bytes = (byte[])plains[which].Clone();
            // The upper bound is exclusive, so one to five bytes are overwritten.
            for (var flips = random.Next(1, 6); flips > 0; flips--)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }
            // About one time in four the mutated bytes are dropped, and the encrypted original is
            // cut to a length from 0 to one byte short of whole.
            var damaged = random.Next(4) == 0 ? originals[which][..random.Next(originals[which].Length)] : Encrypted(bytes);
            // Fresh managers over the good configuration, so that the damaged file is read (a failed bundle is not read twice).
            Singleton<ResourceManager>.ResetForTests();
            Singleton<AssetBundleManager>.ResetForTests();
            // An odd iteration leaves a damaged configuration on disk, so the good one has to be
            // put back before the managers load it.
            File.WriteAllBytes(OriginFile("assetbundleconfig"), originals[1]);
            Assert.True(Bundles.LoadAssetBundleConfig());
            File.WriteAllBytes(OriginFile(which == 0 ? "prefabs" : "assetbundleconfig"), damaged);
            if (which == 0)
            {
                // Results are ignored here and in the other branch, because a damaged file may
                // load or fail; only an escaping exception counts against it.
                Resources.LoadResource(Panel);
                Resources.LoadResource(IconCard);
            }
            else
            {
                Bundles.LoadAssetBundleConfig();
            }
        }
        // The object reader reports the components it had to leave out of damaged prefabs; nothing else.
        Assert.All(Failures, e => Assert.IsType<InvalidDataException>(e));
        Failures.Clear();
    }

    // Intact, properly encrypted bundles whose images and templates are damaged: the decoders are reached through
    // the loaders, synchronously and in the background (instances too); each asset loads or is missing, every
    // background request is answered, and nothing escapes.
    [Fact]
    public void Mutated_entries_of_intact_bundles_never_escape_from_the_loaders()
    {
        // The intact containers are decrypted once, before the loop writes over the files, so
        // damage does not pile up from one iteration to the next.
        var plains = new[] { "art", "prefabs" }
            .Select(name => (name, plain: AES.AESDecrypt(File.ReadAllBytes(OriginFile(name))[AES.AESHead.Length..], AES.AESKey)!))
            .ToArray();
        var random = new Random(29);
        // Both counters run on across iterations. Each odd iteration adds 4 to asked, so 60 of
        // them end at 240.
        var answered = 0;
        var asked = 0;
        // Counts the answer whether or not an object came with it, since a damaged asset may
        // properly be missing.
        void Answer(string path, EngineObject? obj, object? p1, object? p2, object? p3) => answered++;
        LoaderHost? host = null;
        for (var iteration = 0; iteration < 120; iteration++)
        {
            foreach (var (name, plain) in plains)
            {
                File.WriteAllBytes(OriginFile(name), Encrypted(WithMutatedEntry(plain, random)));
            }
            Singleton<ObjectManager>.ResetForTests();
            Singleton<ResourceManager>.ResetForTests();
            Singleton<AssetBundleManager>.ResetForTests();
            Assert.True(Bundles.LoadAssetBundleConfig());
            // The old host served the managers that were just reset; it is destroyed before its
            // successor is created and handed to Resources.Init.
            if (host != null)
            {
                SceneObject.Destroy(host.SceneObject);
            }
            host = new SceneObject("Loader").AddComponent<LoaderHost>();
            Resources.Init(host);
            Objects.Init(RecycleRoot, SceneRoot);
            if (iteration % 2 == 0)
            {
                Resources.LoadResource<Sprite>(Icon);
                Resources.LoadResource<Texture2D>(Sky);
                Objects.InstantiateObject(IconCard);
                Objects.InstantiateObject(Panel);
            }
            else
            {
                Resources.AsyncLoadResource(Icon, Answer, LoadResPriority.RES_HIGHT, isSprite: true);
                Resources.AsyncLoadResource(Sky, Answer, LoadResPriority.RES_MIDDLE);
                Objects.InstantiateObjectAsync(IconCard, Answer, LoadResPriority.RES_SLOW);
                Objects.InstantiateObjectAsync(Panel, Answer, LoadResPriority.RES_HIGHT);
                asked += 4;
                // A request that gets no answer keeps the counters apart until the time limit,
                // which fails the test instead of hanging it.
                Assert.True(Engine.StepUntil(() => answered == asked, TimeSpan.FromSeconds(10)));
            }
        }
        // The object reader reports the components it had to leave out of damaged templates; nothing else.
        Assert.All(Failures, e => Assert.IsType<InvalidDataException>(e));
        Failures.Clear();
    }

    /// <summary>The container with one of its asset entries (not its index) damaged: a few bytes changed, some of
    /// them in the first 33 (where an image keeps its size), sometimes cut short.</summary>
    private static byte[] WithMutatedEntry(byte[] container, Random random)
    {
        using var source = new ZipArchive(new MemoryStream(container), ZipArchiveMode.Read);
        // The index is left out of the choice, so the bundle still opens and the damage reaches
        // the asset decoders.
        var assets = source.Entries.Where(e => e.FullName != "bundle.json").ToArray();
        var victim = assets[random.Next(assets.Length)];
        using var output = new MemoryStream();
        // Closing the archive writes its directory, so this block must end before output is read;
        // leaveOpen keeps the stream usable afterwards.
        using (var target = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Entries are copied in their old order. Writing them anew also gives the damaged one
            // a matching checksum, so the zip layer does not reject it before a decoder sees it.
            foreach (var entry in source.Entries)
            {
                using var read = new MemoryStream();
                using (var stream = entry.Open())
                {
                    stream.CopyTo(read);
                }
                var bytes = read.ToArray();
                // An empty entry is copied as it is, because it has no byte to overwrite.
                if (entry == victim && bytes.Length > 0)
                {
                    for (var flips = random.Next(1, 5); flips > 0; flips--)
                    {
                        bytes[random.Next(random.Next(2) == 0 ? Math.Min(33, bytes.Length) : bytes.Length)] = (byte)random.Next(256);
                    }
                    // One time in six the entry is also cut, possibly down to nothing.
                    if (random.Next(6) == 0)
                    {
                        bytes = bytes[..random.Next(bytes.Length)];
                    }
                }
                // Closed at the end of each pass, as an archive in Create mode allows only one
                // open entry at a time.
                using var write = target.CreateEntry(entry.FullName).Open();
                write.Write(bytes);
            }
        }
        return output.ToArray();
    }
}

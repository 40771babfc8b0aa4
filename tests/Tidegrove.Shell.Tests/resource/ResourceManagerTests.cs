/*
 * Checks how loading, releasing, clearing and evicting change an asset's reference count, the list
 * of unreferenced entries and the count on the bundle. An entry whose count falls to 0 stays in
 * AssetDic and joins the head of NoRefrenceAssetMapList, from whose tail eviction takes its
 * victims. A cached asset holds one count on its bundle however often it is loaded. Further cases
 * cover failed loads, records of single instances, the preference read by Init and the logged
 * messages.
 */
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Prefs;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Tests.Resource;

public sealed class ResourceManagerTests : ResourceFixture
{
    [Fact]
    public void Released_asset_stays_cached_unreferenced_and_a_later_load_is_a_hit()
    {
        var first = Resources.LoadResource<TextAsset>(TextA)!;
        Assert.Equal("alpha", first.Text);
        Assert.Same(first, Resources.LoadResource<TextAsset>(TextA));
        // The second load was answered from the cache: the asset's own count is 2 by now, the
        // bundle's still 1.
        Assert.Equal(1, Bundles.BundleRefCount("art"));
        Assert.True(Resources.ReleaseResouce(TextA));
        // A load needs a release of its own. This one finds the entry by the object instead of the
        // path and takes the count from 1 to 0.
        Assert.True(Resources.ReleaseResouce(first));

        var item = Resources.AssetDic[Crc(TextA)];
        Assert.Equal(0, item.RefCount);
        Assert.Same(item, Resources.NoRefrenceAssetMapList.Link.Head!.t);
        Assert.Same(first, Resources.LoadResource(TextA));
        Assert.Equal(1, item.RefCount);
        Assert.Equal(1, Bundles.BundleRefCount("art"));
    }

    [Fact]
    public void Release_with_the_destroy_flag_drops_the_asset_and_its_bundle()
    {
        var text = Resources.LoadResource<TextAsset>(TextA)!;
        Assert.True(Resources.ReleaseResouce(TextA, destoryObj: true));
        Assert.False(Resources.AssetDic.ContainsKey(Crc(TextA)));
        Assert.Equal(0, Resources.NoRefrenceAssetMapList.Size());
        // The text was the only cached asset of "art", so its removal returns the bundle's last
        // count. A bundle that is no longer loaded gives null, not 0.
        Assert.Null(Bundles.BundleRefCount("art"));
        Assert.False(EngineObject.IsAlive(text));

        Assert.False(Resources.ReleaseResouce(TextA, true));
        Assert.Contains("AssetDic里不存在该资源：" + TextA + "  可能释放了多次", Log.Errors);
        Assert.False(Resources.ReleaseResouce(text));
    }

    [Fact]
    public void Clear_cache_keeps_preloaded_and_referenced_assets()
    {
        Resources.PreloadRes(TextA);
        var preloaded = Resources.AssetDic[Crc(TextA)];
        // Preloading keeps no reference, so the entry is in the unreferenced list at once; m_Clear
        // being false is what makes ClearCache pass it over.
        Assert.Equal((0, false), (preloaded.RefCount, preloaded.m_Clear));
        Assert.True(Resources.NoRefrenceAssetMapList.Find(preloaded));
        Resources.LoadResource(TextB);
        Resources.ReleaseResouce(TextB);
        var held = Resources.LoadResource<Texture2D>(Sky);

        Resources.ClearCache();

        Assert.True(Resources.AssetDic.ContainsKey(Crc(TextA)));
        Assert.False(Resources.AssetDic.ContainsKey(Crc(TextB)));
        Assert.Same(held, Resources.AssetDic[Crc(Sky)].m_Obj);
        // One count each for the preloaded a.txt and the texture still in use; b.txt has given its
        // own back.
        Assert.Equal(2, Bundles.BundleRefCount("art"));
    }

    [Fact]
    public void Eviction_at_500_unreferenced_drops_the_250_least_recently_released()
    {
        // Releasing in this order leaves item 0 at the tail and item 499 at the head. The list may
        // reach 500 entries before anything is evicted.
        for (var i = 0; i < ResourceManager.MAXCACHECOUNT; i++)
        {
            Assert.NotNull(Resources.LoadResource(Many(i)));
            Resources.ReleaseResouce(Many(i));
        }
        Assert.Equal(500, Resources.NoRefrenceAssetMapList.Size());
        Assert.Equal(500, Bundles.BundleRefCount("many"));

        // Loading one more asset with 500 entries waiting evicts half of them from the tail: items
        // 0 to 249 go, 250 to 499 stay.
        Assert.NotNull(Resources.LoadResource(Many(500)));

        Assert.Equal(250, Resources.NoRefrenceAssetMapList.Size());
        for (var i = 0; i < 500; i++)
        {
            Assert.Equal(i >= 250, Resources.AssetDic.ContainsKey(Crc(Many(i))));
        }
        // The 250 survivors plus item 500, which is in use and so not in the unreferenced list.
        Assert.Equal(251, Bundles.BundleRefCount("many"));
    }

    [Fact]
    public void Eviction_ends_and_spares_an_entry_referenced_again_at_the_tail()
    {
        Resources.LoadResource(Many(0));
        Resources.ReleaseResouce(Many(0));
        // Raises the count to 1 but leaves the entry in the unreferenced list. The 499 releases
        // that follow push it to the tail, so a listed entry may well be in use.
        var revived = Resources.LoadResource(Many(0));
        for (var i = 1; i < ResourceManager.MAXCACHECOUNT; i++)
        {
            Resources.LoadResource(Many(i));
            Resources.ReleaseResouce(Many(i));
        }
        Assert.Same(Resources.AssetDic[Crc(Many(0))], Resources.NoRefrenceAssetMapList.Back());

        // Eviction meets the revived entry first. It takes it off the list without destroying it,
        // since its count is 1, and has to move on to the next one instead of stopping or looping
        // there.
        Resources.LoadResource(Many(500));

        var item = Resources.AssetDic[Crc(Many(0))];
        Assert.Same(revived, item.m_Obj);
        Assert.Equal(1, item.RefCount);
        Assert.False(Resources.NoRefrenceAssetMapList.Find(item));
        Resources.ReleaseResouce(Many(0));
        Assert.Same(item, Resources.NoRefrenceAssetMapList.Link.Head!.t);
    }

    [Fact]
    public void Typed_load_of_another_type_yields_null_and_still_counts()
    {
        Assert.NotNull(Resources.LoadResource<TextAsset>(TextA));
        Assert.Null(Resources.LoadResource<Texture2D>(TextA));
        // The load that returned null was counted too, so the entry stays referenced until that
        // load is released as well.
        Assert.Equal(2, Resources.AssetDic[Crc(TextA)].RefCount);
        // Without a type argument the path still yields the Sprite and not the texture behind it.
        Assert.IsType<Sprite>(Resources.LoadResource(Icon));
        Assert.IsType<Sprite>(Resources.LoadResource<Sprite>(Icon));
    }

    [Fact]
    public void Prefab_references_resolve_into_the_dependency_bundle()
    {
        var card = Resources.LoadResource<SceneObject>(IconCard)!;
        Assert.Equal(["art"], Bundles.FindResourceItme(Crc(IconCard))!.m_DependAssetBundle);
        var icon = card.GetComponent<IconHolder>()!.Icon!;
        // The very object that the loaded "art" bundle returns, so the prefab holds a link into
        // that bundle and not a copy of the sprite.
        Assert.Same(AssetBundle.FindLoaded("art")!.LoadAsset<Sprite>("icon.png"), icon);
        Assert.Equal(Color.Red, icon.Texture.GetPixel(0, 0));
    }

    [Fact]
    public void A_path_that_is_not_configured_logs_and_caches_nothing()
    {
        const string path = "Assets/Nowhere/none.txt";
        Assert.Null(Resources.LoadResource(path));
        Assert.Empty(Resources.AssetDic);
        // Compares the whole log in order: the lookup in the configuration fails first, then the
        // missing item is reported, then the load itself.
        Assert.Equal(
            [
                $"LoadResourceAssetBundle error: can not find crc {Crc(path)} in AssetBundleConfig",
                "ResouceItem is null, path: " + path,
                "ResouceLoad Fail :  " + path,
            ],
            Log.Errors);
        Assert.Null(Resources.LoadResource(""));
        Assert.False(Resources.ReleaseResouce(""));
    }

    [Fact]
    public void A_failed_load_gives_back_the_bundle_counts_it_took()
    {
        // The path is configured, so its bundle is opened before the asset turns out to be
        // unusable. With no cached entry left to release later, the load itself has to return the
        // count, or "art" would stay loaded.
        Assert.Null(Resources.LoadResource(Broken));
        Assert.Contains("ResouceLoad Fail :  " + Broken, Log.Errors);
        Assert.False(Resources.AssetDic.ContainsKey(Crc(Broken)));
        Assert.Null(Bundles.BundleRefCount("art"));
        Assert.Null(AssetBundle.FindLoaded("art"));
    }

    [Fact]
    public void Instance_record_forms_count_and_destroy_the_instance()
    {
        var record = new ResouceObj { m_Crc = Crc(Plain), m_bClear = false };
        Assert.Same(record, Resources.LoadResource(Plain, record));
        Assert.False(record.m_ResItem!.m_Clear);
        // The load left the count at 1, so adding 2 returns 3, and 3 - 2 is 1. Taking 2 off by key
        // then gives 1 again, while an unknown key returns 0.
        Assert.Equal(1, Resources.IncreaseResouceRef(record, 2) - 2);
        Assert.Equal(1, Resources.DecreaseResoucerRef(record.m_Crc, 2));
        Assert.Equal(0, Resources.IncreaseResouceRef(Crc("Assets/unknown"), 1));

        record.m_CloneObj = SceneObject.Instantiate((SceneObject)record.m_ResItem.m_Obj!);
        var clone = record.m_CloneObj;
        // Gives up the one remaining reference and destroys the clone, which shows after the next
        // engine step.
        Assert.True(Resources.ReleaseResouce(record, false));
        Engine.Step(1 / 60f);
        Assert.False(EngineObject.IsAlive(clone));
        Assert.Equal(0, record.m_ResItem.RefCount);

        // The sky texture isn't cached in this test, so the release fails and logs the clone's
        // name, but the clone is destroyed all the same.
        var stray = new ResouceObj { m_Crc = Crc(Sky), m_CloneObj = new SceneObject("Stray") };
        Assert.False(Resources.ReleaseResouce(stray));
        Assert.Contains("AssetDic里不存在改资源：Stray  可能释放了多次", Log.Errors);
        Engine.Step(1 / 60f);
        Assert.False(EngineObject.IsAlive(stray.m_CloneObj));
    }

    // A failed template load still hands the record back, telling through m_ResItem whether the key is configured.
    [Theory]
    [InlineData(Broken, true)]
    [InlineData("Assets/unknown.prefab", false)]
    public void Instance_record_form_returns_the_record_when_loading_fails(string path, bool configured)
    {
        // Stands for an item left over in a reused record. The load has to replace it either way:
        // with an item that has no object for a configured path, with null for an unknown one.
        var stale = new ResouceItem();
        var record = new ResouceObj { m_ResItem = stale };

        Assert.Same(record, Resources.LoadResource(path, record));

        Assert.NotSame(stale, record.m_ResItem);
        Assert.Equal(configured, record.m_ResItem != null);
        Assert.Null(record.m_ResItem?.m_Obj);
        Assert.False(Resources.AssetDic.ContainsKey(Crc(path)));
    }

    /// <summary>
    /// With null the preference is left unset, which has to read the same as "0".
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void Init_reads_the_original_data_preference(string? value, bool expected)
    {
        if (value != null)
        {
            Preferences.SetString("OriginalData", value);
        }
        // The fixture has already initialised a manager, so a new one is needed to see what Init
        // makes of the preference set above.
        Singleton<ResourceManager>.ResetForTests();
        Resources.Init(new SceneObject("Host").AddComponent<LoaderHost>());
        Assert.Equal(expected, Resources.m_LoadFormAssetBundle);
    }

    [Fact]
    public void Guids_count_from_zero_and_negative_counts_are_logged()
    {
        Assert.Equal(0, Resources.CreatGuid());
        Assert.Equal(1, Resources.CreatGuid());
        Resources.LoadResource(TextA);
        // One load minus three gives 1 - 3 = -2, the number in the message.
        Resources.DecreaseResoucerRef(Crc(TextA), 3);
        Assert.Contains("refcount < 0-2 ,a.txt", Log.Errors);
        // Setting RefCount is enough to log the error, without a manager involved. The value stays
        // at -1 and isn't raised to 0, and an item without an object is reported as "name is
        // null".
        var bare = new ResouceItem { RefCount = -1 };
        Assert.Contains("refcount < 0-1 ,name is null", Log.Errors);
        Assert.Equal(-1, bare.RefCount);
    }
}

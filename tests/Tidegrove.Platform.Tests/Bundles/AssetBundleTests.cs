/*
 * Builds bundles in memory, opens them again and checks what their assets become. Two bundles
 * recur: "art" holds a sprite and a texture, and "cards" holds a prefab that refers to the art
 * sprite by name, so art has to be loaded when the prefab is read for that reference to resolve.
 * Background loads are finished by stepping the engine until the request is done. The later tests
 * feed in damaged containers, then damaged contents inside intact containers, and expect a null
 * result rather than an exception.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;
using Rect = Tidegrove.Platform.Core.Rect;

namespace Tidegrove.Platform.Tests.Bundles;

public sealed class AssetBundleTests : EngineFixture
{
    /// <summary>
    /// Tells the prefab writer under which name to store a reference to an object outside the
    /// prefab; an object not in the map gets null.
    /// </summary>
    private sealed class ByName(Dictionary<EngineObject, string> names) : IAssetReferenceWriter
    {
        public string? GetReferenceName(EngineObject target) => names.GetValueOrDefault(target);
    }

    /// <summary>
    /// The frame, pivot, pixels per unit and border are set to distinctive values so that one lost
    /// on the way would be noticed.
    /// </summary>
    private static byte[] ArtBundle() => new AssetBundleBuilder("art")
        .AddSprite("icon.png", BundleFixtures.Png(8, 4, Color.Red), new Rect(2, 0, 4, 4), new Vector2(0.5f, 0f), 50f, new Vector4(1, 1, 1, 1))
        .AddTexture("sky.png", BundleFixtures.Png(3, 2, Color.Blue))
        .Build();

    /// <summary>
    /// The prefab stores the icon as a reference into "art", not as pixels. The icon must still be
    /// alive when this is called, because the card is built around it.
    /// </summary>
    private static byte[] CardBundle(Sprite icon) => new AssetBundleBuilder("cards")
        .AddText("notes.txt", "héllo")
        .AddBytes("raw.bytes", [0, 1, 2, 255])
        .AddPrefab("Card.prefab", BundleFixtures.Card(icon), new ByName(new() { [icon] = AssetBundleBuilder.ReferenceName("art", "icon.png") }))
        .Build();

    [Fact]
    public void Every_asset_kind_comes_back_as_built()
    {
        // Stays loaded for the whole test, since the card's icon is looked up in it further down.
        var art = AssetBundle.LoadFromMemory(ArtBundle())!;
        Assert.Equal("art", art.Name);
        Assert.Equal(["icon.png", "sky.png"], art.GetAllAssetNames());

        var icon = art.LoadAsset<Sprite>("icon.png")!;
        Assert.Equal(new Rect(2, 0, 4, 4), icon.Rect);
        Assert.Equal(new Vector2(0.5f, 0f), icon.Pivot);
        Assert.Equal(50f, icon.PixelsPerUnit);
        Assert.Equal(new Vector4(1, 1, 1, 1), icon.Border);
        Assert.Equal((8, 4), (icon.Texture.Width, icon.Texture.Height));
        // Pixel (7, 3) lies outside the sprite's frame, which spans x from 2 to 6: the sprite
        // keeps the whole 8x4 picture and is not cut to its frame.
        Assert.Equal(Color.Red, icon.Texture.GetPixel(7, 3));
        var sky = art.LoadAsset<Texture2D>("sky.png")!;
        Assert.Equal(Color.Blue, sky.GetPixel(2, 1));

        var cards = AssetBundle.LoadFromMemory(CardBundle(icon))!;
        Assert.Equal("héllo", cards.LoadAsset<TextAsset>("notes.txt")!.Text);
        Assert.Equal([0, 1, 2, 255], cards.LoadAsset<TextAsset>("raw.bytes")!.Bytes);

        var template = cards.LoadAsset<SceneObject>("Card.prefab")!;
        Assert.True(template.IsTemplate);
        Assert.Equal("Card", template.Name);
        var badge = template.GetComponent<Badge>()!;
        Assert.Equal((42, "gold"), (badge.Score, badge.Label));
        Assert.Same(template.Transform.Find("Target"), badge.Target);
        Assert.False(badge.Target!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), badge.Target.LocalPosition);
        Assert.Same(icon, badge.Icon);

        var copy = SceneObject.Instantiate(template);
        // A reference inside the prefab must follow the copy to the copy's own child, while the
        // icon, an asset outside it, stays shared with the template.
        Assert.Same(copy.Transform.Find("Target"), copy.GetComponent<Badge>()!.Target);
        Assert.Same(icon, copy.GetComponent<Badge>()!.Icon);
    }

    [Fact]
    public void Reference_to_a_bundle_that_is_not_loaded_stays_empty()
    {
        var art = AssetBundle.LoadFromMemory(ArtBundle())!;
        var icon = art.LoadAsset<Sprite>("icon.png")!;
        // The card is built before the unload, which destroys the icon it needs.
        var cardBytes = CardBundle(icon);
        art.Unload(true);
        Assert.False(EngineObject.IsAlive(icon));
        var cards = AssetBundle.LoadFromMemory(cardBytes)!;
        // The unresolved reference costs the prefab just that field; the prefab itself still
        // loads.
        Assert.Null(cards.LoadAsset<SceneObject>("Card.prefab")!.GetComponent<Badge>()!.Icon);
    }

    /// <summary>
    /// Columns are the name, the type asked for and the type expected. Asking for null or the base
    /// type Asset gives the stored kind, images convert between sprite and texture, other types
    /// give null, and names match whatever their case.
    /// </summary>
    public static TheoryData<string, Type?, Type?> TypedLoads() => new()
    {
        { "icon.png", null, typeof(Sprite) },
        { "icon.png", typeof(Texture2D), typeof(Texture2D) },
        { "icon.png", typeof(Asset), typeof(Sprite) },
        { "sky.png", null, typeof(Texture2D) },
        { "sky.png", typeof(Sprite), typeof(Sprite) },
        { "sky.png", typeof(TextAsset), null },
        { "sky.png", typeof(SceneObject), null },
        { "SKY.PNG", null, typeof(Texture2D) },
        { "missing.png", null, null },
    };

    [Theory]
    [MemberData(nameof(TypedLoads))]
    public void Typed_loads_convert_images_and_refuse_other_types(string name, Type? asked, Type? expected)
    {
        var art = AssetBundle.LoadFromMemory(ArtBundle())!;
        Assert.Equal(expected, art.LoadAsset(name, asked)?.GetType());
    }

    [Fact]
    public void A_second_load_returns_the_same_asset_while_it_lives()
    {
        var art = AssetBundle.LoadFromMemory(ArtBundle())!;
        var first = art.LoadAsset("sky.png")!;
        Assert.Same(first, art.LoadAsset<Texture2D>("sky.png"));
        // The bundle must not hand out its remembered asset once that is dead, so the next load
        // has to create a new one.
        SceneObject.DestroyImmediate(first);
        var second = art.LoadAsset("sky.png")!;
        Assert.NotSame(first, second);
        Assert.True(EngineObject.IsAlive(second));
    }

    [Fact]
    public void Background_load_decodes_off_the_main_thread_and_is_observed_on_it()
    {
        var art = AssetBundle.LoadFromMemory(ArtBundle())!;
        var cards = AssetBundle.LoadFromMemory(CardBundle(art.LoadAsset<Sprite>("icon.png")!))!;
        var request = cards.LoadAssetAsync("Card.prefab");
        Assert.True(Engine.StepUntil(() => request.IsDone, TimeSpan.FromSeconds(10)));
        var template = Assert.IsType<SceneObject>(request.Asset);
        // The badge recorded the thread it was read on, which must not be the test's own.
        Assert.NotEqual(Environment.CurrentManagedThreadId, template.GetComponent<Badge>()!.LoadedOnThread);
        Assert.Same(template, cards.LoadAsset("Card.prefab"));
        // Once loaded, the asset is shared with synchronous loads, and a new request for it has
        // its result without another engine step.
        Assert.Same(template, cards.LoadAssetAsync("Card.prefab").Asset);

        var sprite = art.LoadAssetAsync("sky.png", typeof(Sprite));
        Assert.True(Engine.StepUntil(() => sprite.IsDone, TimeSpan.FromSeconds(10)));
        Assert.IsType<Sprite>(sprite.Asset);
        var missing = art.LoadAssetAsync("nothing.png");
        // An unknown name needs no work, so the request is done at once.
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unload_with_or_without_the_loaded_assets(bool unloadAll)
    {
        var art = AssetBundle.LoadFromMemory(ArtBundle())!;
        var sky = art.LoadAsset("sky.png")!;
        // Started before the unload and possibly still running when it happens. The request must
        // end rather than hang, and with null in both cases; the flag decides just the fate of
        // assets already handed out, such as the sky.
        var pending = art.LoadAssetAsync("icon.png");
        art.Unload(unloadAll);
        Assert.True(Engine.StepUntil(() => pending.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Null(pending.Asset);
        Assert.Equal(!unloadAll, EngineObject.IsAlive(sky));
        Assert.Null(art.LoadAsset("sky.png"));
        Assert.Null(AssetBundle.FindLoaded("art"));
    }

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory when disposed, so this block has to end before the
        // buffer is copied; leaveOpen keeps the buffer usable until then.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                // Disposed on each pass because an archive being created allows one open entry at
                // a time.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The rows fail at successive stages: no container, no index, an unreadable index, a wrong
    /// format, then bad asset records. The records' rows use format 1 so that they get past the
    /// format check, and the unknown kind points at an entry that exists, leaving the kind as its
    /// sole fault.
    /// </summary>
    public static TheoryData<string, byte[]?> NotBundles()
    {
        // Half a bundle lacks the zip directory, which is stored at the end.
        var good = ArtBundle();
        return new()
        {
            { "null", null },
            { "empty", [] },
            { "text", Encoding.UTF8.GetBytes("not a bundle") },
            { "truncated", good[..(good.Length / 2)] },
            { "zip without index", Zip(("assets/0", "x")) },
            { "index not json", Zip(("bundle.json", "{{{")) },
            { "index of another format", Zip(("bundle.json", "{\"Format\":7,\"Name\":\"x\",\"Assets\":[]}")) },
            { "index naming a missing entry", Zip(("bundle.json", "{\"Format\":1,\"Name\":\"x\",\"Assets\":[{\"Name\":\"a\",\"Kind\":\"Bytes\",\"Entry\":\"nope\"}]}")) },
            { "index with a null asset", Zip(("bundle.json", "{\"Format\":1,\"Name\":\"x\",\"Assets\":[null]}")) },
            { "index with an unknown kind", Zip(("bundle.json", "{\"Format\":1,\"Name\":\"x\",\"Assets\":[{\"Name\":\"a\",\"Kind\":9,\"Entry\":\"bundle.json\"}]}")) },
        };
    }

    [Theory]
    [MemberData(nameof(NotBundles))]
    public void Bytes_that_are_not_a_bundle_give_null(string name, byte[]? bytes)
    {
        Assert.True(AssetBundle.LoadFromMemory(bytes) == null, name);
    }

    [Fact]
    public void Damaged_entries_load_as_missing_assets()
    {
        // The container itself is intact, so it opens; the damage comes to light when an asset is
        // loaded.
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleBuilder("bad")
            .AddTexture("broken.png", [1, 2, 3])
            .AddPrefabBytes("broken.prefab", [9, 9, 9, 9, 9])
            .Build())!;
        Assert.Null(bundle.LoadAsset("broken.png"));
        Assert.Null(bundle.LoadAsset("broken.prefab"));
        var request = bundle.LoadAssetAsync("broken.prefab");
        Assert.True(Engine.StepUntil(() => request.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Null(request.Asset);
    }

    // Mutated containers either fail to open or open with assets that load or are missing; no exception escapes,
    // neither from the synchronous loads nor from the worker threads of the background loads.
    [Fact]
    public void Mutated_containers_never_throw()
    {
        var art = AssetBundle.LoadFromMemory(ArtBundle())!;
        byte[][] originals = [ArtBundle(), CardBundle(art.LoadAsset<Sprite>("icon.png")!)];
        // The fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var random = new Random(11);
        var requests = new List<AssetBundleRequest>();
        for (var iteration = 0; iteration < 5000; iteration++)
        {
            // Cloned because the originals are reused: even rounds mutate art, odd rounds cards.
            var bytes = (byte[])originals[iteration % 2].Clone();
            for (var flips = random.Next(1, 8); flips > 0; flips--)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }
            // About one round in five also cuts the bytes short, possibly down to nothing.
            var bundle = AssetBundle.LoadFromMemory(random.Next(5) == 0 ? bytes[..random.Next(bytes.Length)] : bytes);
            if (bundle == null)
            {
                continue;
            }
            foreach (var name in bundle.GetAllAssetNames())
            {
                bundle.LoadAsset(name);
                requests.Add(bundle.LoadAssetAsync(name));
            }
            // Unloads while background loads may still be running; their requests are kept in the
            // list and checked after the loop.
            bundle.Unload(true);
        }
        Assert.True(Engine.StepUntil(() => requests.All(r => r.IsDone), TimeSpan.FromSeconds(30)));
        // The object reader reports the components it had to leave out (mangled type names); nothing else.
        Assert.All(Failures, e => Assert.IsType<InvalidDataException>(e));
        // The reports just checked are expected here, so they are removed from the fixture's list.
        Failures.Clear();
    }

    // Damaged images and templates inside intact containers reach the image decoder and the object reader, on the
    // main thread and on workers: each loads (and instantiates) or is missing, whatever its bytes or sprite frame.
    [Fact]
    public void Mutated_images_and_prefabs_in_intact_containers_load_or_are_missing()
    {
        var art = AssetBundle.LoadFromMemory(ArtBundle())!;
        var icon = art.LoadAsset<Sprite>("icon.png")!;
        var png = BundleFixtures.Png(8, 4, Color.Red);
        var prefab = PrefabSerializer.Save(BundleFixtures.Card(icon), new ByName(new() { [icon] = AssetBundleBuilder.ReferenceName("art", "icon.png") }));
        var random = new Random(23);
        var requests = new List<AssetBundleRequest>();
        for (var iteration = 0; iteration < 3000; iteration++)
        {
            // 33 bytes are the PNG signature (8) plus the whole header chunk (25), which holds the
            // size and the pixel format.
            var image = Mutate(png, random, headerBytes: 33);
            var template = Mutate(prefab, random, headerBytes: 0);
            // One value in six is hugely negative or positive; the rest lie from -10 up to 30.
            // Against an 8x4 picture this gives frames inside, across and far outside it.
            float Any() => random.Next(6) == 0 ? (random.Next(2) == 0 ? -1e30f : 1e30f) : (random.NextSingle() * 40) - 10;
            // The container is built after the mutation, so it opens and the damage reaches the
            // image decoder and object reader.
            var bundle = AssetBundle.LoadFromMemory(new AssetBundleBuilder("fuzz")
                .AddSprite("icon.png", image, new Rect(Any(), Any(), Any(), Any()), new Vector2(Any(), Any()), Any(), new Vector4(Any(), Any(), Any(), Any()))
                .AddTexture("sky.png", image)
                .AddPrefabBytes("Card.prefab", template)
                .Build())!;
            bundle.LoadAsset<Sprite>("icon.png");
            bundle.LoadAsset<Texture2D>("sky.png");
            if (bundle.LoadAsset<SceneObject>("Card.prefab") is { } loaded)
            {
                // A template that could be read must also survive being instantiated; the copy is
                // destroyed so that copies do not pile up over the rounds.
                SceneObject.Destroy(SceneObject.Instantiate(loaded));
            }
            requests.Add(bundle.LoadAssetAsync("icon.png", typeof(Sprite)));
            requests.Add(bundle.LoadAssetAsync("sky.png"));
            requests.Add(bundle.LoadAssetAsync("Card.prefab"));
            // Half of the rounds leave the loaded assets alive, so both ways of unloading meet
            // running loads.
            bundle.Unload(random.Next(2) == 0);
        }
        Assert.True(Engine.StepUntil(() => requests.All(r => r.IsDone), TimeSpan.FromSeconds(30)));
        Assert.All(Failures, e => Assert.IsType<InvalidDataException>(e));
        Failures.Clear();
    }

    /// <summary>A copy with a few random bytes changed, some of them among the first <paramref name="headerBytes"/>
    /// (where an image keeps its size), sometimes cut short.</summary>
    private static byte[] Mutate(byte[] original, Random random, int headerBytes)
    {
        var bytes = (byte[])original.Clone();
        for (var flips = random.Next(1, 5); flips > 0; flips--)
        {
            // With a header given, about half of the changes are aimed at it; spread evenly over
            // the file, few would hit the size fields. A headerBytes of 0 spreads them over the
            // whole array.
            var limit = headerBytes > 0 && random.Next(2) == 0 ? headerBytes : bytes.Length;
            bytes[random.Next(limit)] = (byte)random.Next(256);
        }
        // About one copy in six is cut, keeping at least one byte and losing at least one.
        return random.Next(6) == 0 ? bytes[..random.Next(1, bytes.Length)] : bytes;
    }
}

/*
 * Checks that templates survive saving to bytes and loading, and that damaged bytes are refused in
 * a controlled way. BuildTemplate makes one richly filled template, which the round trip compares
 * field by field and the mutation and truncation tests damage. Other tests change type lookup
 * through resolvers or write prefab bytes by hand. A load has two ways to complain:
 * InvalidDataException for data it refuses, and an entry in Failures for a part it skips.
 */
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.Tests.Serialization;

public class PrefabSerializerTests : EngineFixture
{
    /// <summary>
    /// Serves both directions: saving asks it for an asset's name, and loading turns that name back
    /// into the object stored in Assets.
    /// </summary>
    private sealed class NameTable : IAssetReferenceWriter, IAssetResolver
    {
        public Dictionary<string, EngineObject> Assets { get; } = [];

        /// <summary>
        /// Null for anything that is not an asset, so scene objects and components get no name from
        /// here.
        /// </summary>
        public string? GetReferenceName(EngineObject target) => target is Asset asset ? asset.Name : null;

        /// <summary>
        /// A name missing from the table gives null, not an exception.
        /// </summary>
        public EngineObject? Resolve(string name, Type expectedType) => Assets.GetValueOrDefault(name);
    }

    /// <summary>
    /// Gives the fields values unlike their defaults, so that one lost on the way shows up in the
    /// comparison. The tuple returns the root and its main component.
    /// </summary>
    private static (SceneObject Root, Everything Main) BuildTemplate(Sprite icon, SceneObject outsider)
    {
        var root = SceneObject.CreateTemplate("Panel");
        root.AddComponent<RectNode>().SizeDelta = new Vector2(300, 200);
        var child = new SceneObject("Child", root.Transform);
        var marker = child.AddComponent<Marker>();
        marker.Value = 42;
        // Both the component and, below, its object are switched off, so the two states can be
        // checked separately after loading.
        marker.Enabled = false;
        child.SetActive(false);
        var main = root.AddComponent<Everything>();
        main.Number = -5;
        main.Big = long.MaxValue;
        main.Ratio = 0.25f;
        main.Precise = Math.PI;
        main.Flag = true;
        main.Letter = '岛';
        main.Small = 200;
        main.Unsigned = uint.MaxValue;
        main.Text = "潮汐 grove";
        main.Mood = Mood.Stormy;
        main.V2 = new Vector2(1, 2);
        main.V3 = new Vector3(1, 2, 3);
        main.V4 = new Vector4(1, 2, 3, 4);
        main.Turn = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f);
        main.Tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        main.Area = new Rect(1, 2, 3, 4);
        main.Blob = [1, 2, 3];
        main.Numbers = [7, 8, 9];
        main.Names = ["a", "b"];
        main.Slot = new Slot { Count = 3, Target = child };
        // Covers an object nested in another one, with a link from the outer entry to a component
        // on the child.
        main.Entry = new Entry { Label = "first", Link = marker, Hidden = 11, Next = new Entry { Label = "second" } };
        // The second entry points back to the component that holds it, so following links by value
        // would never end.
        main.Entries = [new Entry { Label = "x" }, new Entry { Label = "y", Link = main }];
        main.Other = child;
        main.Peer = main;
        main.Node = child.Transform;
        main.Parts = [marker, root.Transform, main];
        main.Icon = icon;
        main.Picture = icon.Texture;
        main.Secret = "kept";
        // This field, Skipped and Callback are expected not to survive, while Secret above must.
        main.NotSaved = "dropped";
        main.Skipped = 9;
        main.Callback = () => { };
        _ = outsider;
        return (root, main);
    }

    [Fact]
    public void PrefabRoundTripKeepsStructureFieldsAndNamedAssetReferences()
    {
        var texture = new Texture2D(4, 4, "atlas");
        var icon = new Sprite("icon", texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        var names = new NameTable();
        names.Assets["icon"] = icon;
        // The texture needs its own name, because Picture refers to it directly and not through
        // the sprite.
        names.Assets["atlas"] = texture;
        var (template, _) = BuildTemplate(icon, new SceneObject("outside"));

        var bytes = PrefabSerializer.Save(template, names);
        Assert.True(PrefabSerializer.IsPrefab(bytes));
        var loaded = PrefabSerializer.Load(bytes, names);

        Assert.True(loaded.IsTemplate);
        Assert.Null(SceneObject.Find("Panel"));
        // The loaded object must have a RectNode as its transform node, with the size restored.
        Assert.Equal(new Vector2(300, 200), Assert.IsType<RectNode>(loaded.Transform).SizeDelta);
        // The child and marker used in the checks below come from the loaded tree, so the Same
        // checks prove that links lead to the new copies and not back to the saved template.
        var child = loaded.Transform.Find("Child")!.SceneObject;
        Assert.False(child.ActiveSelf);
        var marker = child.GetComponent<Marker>()!;
        Assert.Equal(42, marker.Value);
        Assert.False(marker.Enabled);

        var main = loaded.GetComponent<Everything>()!;
        Assert.Equal((-5, long.MaxValue, 0.25f, Math.PI, true, '岛', (byte)200, uint.MaxValue), (main.Number, main.Big, main.Ratio, main.Precise, main.Flag, main.Letter, main.Small, main.Unsigned));
        Assert.Equal("潮汐 grove", main.Text);
        Assert.Equal(Mood.Stormy, main.Mood);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (main.V2, main.V3, main.V4));
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f), main.Turn);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), main.Tint);
        Assert.Equal(new Rect(1, 2, 3, 4), main.Area);
        Assert.Equal([1, 2, 3], main.Blob!);
        Assert.Equal([7, 8, 9], main.Numbers!);
        Assert.Equal(["a", "b"], main.Names);
        Assert.Equal(3, main.Slot.Count);
        Assert.Same(child, main.Slot.Target);
        Assert.NotNull(main.Entry);
        Assert.Equal("first", main.Entry.Label);
        Assert.Same(marker, main.Entry.Link);
        Assert.Equal(11, main.Entry.Hidden);
        Assert.Equal(1, main.Entry.Loads);
        Assert.Equal("second", main.Entry.Next!.Label);
        Assert.Equal(["x", "y"], main.Entries!.Select(e => e.Label));
        Assert.Same(main, main.Entries![1].Link);
        Assert.Same(child, main.Other);
        Assert.Same(main, main.Peer);
        Assert.Same(child.Transform, main.Node);
        // The references come back in their saved order, with the root's transform node among
        // them.
        Assert.Equal<Component>([marker, loaded.Transform, main], main.Parts!);
        // Named assets are not copied; the resolver's own instances come back.
        Assert.Same(icon, main.Icon);
        Assert.Same(texture, main.Picture);
        Assert.Equal("kept", main.Secret);
        Assert.Equal("", main.NotSaved);
        // The template had 9 here, so this proves that the value was left out.
        Assert.Equal(0, main.Skipped);
        Assert.Null(main.Callback);
        Assert.Equal(1, main.AfterLoads);
    }

    [Fact]
    public void UnknownComponentTypesAndFieldsAreSkippedAndTheRestLoads()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Marker>().Value = 3;
        template.AddComponent<Everything>().Number = 8;
        var bytes = PrefabSerializer.Save(template);
        var everythingName = typeof(Everything).FullName!;
        // Answers with a type that is no component for one name, which makes it unusable to the
        // loader. Null for other names leaves them to the normal lookup.
        Func<string, Type?> hide = name => name == everythingName ? typeof(string) : null;
        ComponentTypes.AddResolver(hide);
        try
        {
            var loaded = PrefabSerializer.Load(bytes);
            Assert.Equal(3, loaded.GetComponent<Marker>()!.Value);
            Assert.Null(loaded.GetComponent<Everything>());
            // The skipped component is reported once, by name, instead of failing the whole load.
            Assert.Contains(everythingName, Assert.Single(Failures).Message);
            Failures.Clear();
        }
        finally
        {
            // Resolvers are registered statically, so this one must go even if a check fails, or
            // later loads would meet it.
            ComponentTypes.RemoveResolver(hide);
        }
    }

    [Fact]
    public void TypeLookupIsPluggable()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Marker>().Value = 5;
        var bytes = PrefabSerializer.Save(template);
        var asked = new List<string>();
        Func<string, Type?> spy = name =>
        {
            asked.Add(name);
            // Declining still lets the Marker load, so a resolver that knows nothing does not
            // block the lookup.
            return null;
        };
        ComponentTypes.AddResolver(spy);
        try
        {
            Assert.Equal(5, PrefabSerializer.Load(bytes).GetComponent<Marker>()!.Value);
            // The resolver is asked once, with the full type name that was saved.
            Assert.Equal([typeof(Marker).FullName!], asked);
        }
        finally
        {
            ComponentTypes.RemoveResolver(spy);
        }
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void DamagedDataIsRejected(byte[] data) => Assert.Throws<InvalidDataException>(() => PrefabSerializer.Load(data));

    [Fact]
    public void MutatedDataLoadsOrIsRejectedCleanly()
    {
        var (template, _) = BuildTemplate(Sprite.FromTexture(new Texture2D(1, 1, "t")), new SceneObject("o"));
        var original = PrefabSerializer.Save(template);
        // A fixed seed keeps the damage the same on each run, so a failure can be repeated.
        var random = new Random(99);
        for (var round = 0; round < 3000; round++)
        {
            // Starts from the intact bytes each round, so damage does not pile up.
            var bytes = (byte[])original.Clone();
            for (var flips = random.Next(1, 4); flips > 0; flips--)
            {
                var at = random.Next(bytes.Length);
                // Two draws in three use 0xFF or 0x7F, which push sizes to extremes. As the top
                // byte of a little-endian int, 0x7F gives at least 2,130,706,432 and 0xFF a
                // negative number.
                bytes[at] = random.Next(3) switch
                {
                    0 => 0xFF,
                    1 => 0x7F,
                    _ => (byte)random.Next(256),
                };
            }

            // Loading may succeed, since some changes only alter a value. Any exception other than
            // InvalidDataException escapes and fails the test.
            try
            {
                PrefabSerializer.Load(bytes);
            }
            catch (InvalidDataException)
            {
            }
        }

        // Drops the reports that damaged data is expected to cause; a failure of another type
        // stays in the list.
        Failures.RemoveAll(f => f is InvalidDataException);
    }

    [Fact]
    public void HugeCountsAndDeepNestingAreRefusedWithoutAllocating()
    {
        var header = new MemoryStream();
        using (var w = new BinaryWriter(header, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(0x46504754u);
            w.Write(1);
            // Claims over two billion entries with no bytes behind them. The count has to be
            // checked against the data before memory is reserved for it.
            w.Write(int.MaxValue);
        }

        Assert.Contains("claims", Assert.Throws<InvalidDataException>(() => PrefabSerializer.Load(header.ToArray())).Message);

        var block = new MemoryStream();
        using (var w = new BinaryWriter(block, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(1);
            w.Write(nameof(Marker.Value));
            // Each pass opens one more level in five bytes, so about 500 KB describe 100,000
            // levels. Recursion without a limit could overflow the stack, which .NET code cannot
            // catch.
            for (var i = 0; i < 100_000; i++)
            {
                w.Write((byte)22);
                w.Write(1);
            }
        }

        var prefab = new MemoryStream();
        // The parts around the block have to be acceptable to the loader, or it would stop before
        // reaching the nested value.
        using (var w = new BinaryWriter(prefab, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(0x46504754u);
            w.Write(1);
            w.Write(1);
            w.Write("t");
            w.Write(true);
            w.Write(-1);
            w.Write((byte)0);
            for (var i = 0; i < 10; i++)
            {
                w.Write(i is 6 or 7 or 8 or 9 ? 1f : 0f);
            }

            w.Write(1);
            w.Write(typeof(Marker).FullName!);
            w.Write((byte)1);
            // Taken from the stream itself, so the size matches the block if the number of levels
            // changes.
            w.Write((int)block.Length);
            w.Write(block.ToArray());
        }

        var bytes = prefab.ToArray();
        // The message is checked as well, because other damage raises the same exception type.
        Assert.Contains("nested", Assert.Throws<InvalidDataException>(() => PrefabSerializer.Load([.. bytes])).Message);
    }

    [Fact]
    public void TruncatedDataIsRejectedAtEveryLength()
    {
        var (template, _) = BuildTemplate(Sprite.FromTexture(new Texture2D(1, 1, "t")), new SceneObject("o"));
        var bytes = PrefabSerializer.Save(template);
        // Tries lengths 0, 7, 14 and so on, always below the full size, so no cut is a complete
        // prefab.
        for (var length = 0; length < bytes.Length; length += 7)
        {
            var cut = bytes[..length];
            // A cut must not load as a smaller prefab, even where it falls between two complete
            // values.
            Assert.Throws<InvalidDataException>(() => PrefabSerializer.Load(cut));
        }

        // Loads that are refused late may have reported skipped parts first; those reports are not
        // what this test is about.
        Failures.Clear();
    }
}

/*
 * Checks how BuiltinResources turns files in a folder, or assets registered from code, into text
 * assets, textures and sprites. The constructor points the static loader at a new folder, so a
 * test must Put its files there and then Load them by path without needing the extension. Loaded
 * assets are cached, which is why several tests compare instances and not just contents. The last
 * test starts further engines to see which folder and registrations they take over.
 */
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Resources;

public sealed class BuiltinResourcesTests : EngineFixture
{
    /// <summary>
    /// Still contains the ".." segment from the constructor, so compare it with a reported path
    /// only after Path.GetFullPath.
    /// </summary>
    private readonly string m_Folder;

    /// <summary>
    /// xUnit builds a new instance for each test case, and the GUID in the folder name keeps files
    /// written by one case out of the lookups of another.
    /// </summary>
    public BuiltinResourcesTests()
    {
        m_Folder = Path.Combine(GameApplication.PersistentDataPath, "..", "builtin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Folder);
        BuiltinResources.ResetForEngineStart(m_Folder);
    }

    /// <summary>
    /// Creates missing parent folders first, because File.WriteAllBytes fails when the directory
    /// does not exist.
    /// </summary>
    private void Put(string relative, byte[] content)
    {
        var path = Path.Combine(m_Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    /// <summary>
    /// Colours two opposite corners differently, red at (0, 0) and blue at (width - 1, height - 1),
    /// so an image that comes back flipped or rotated fails the pixel checks.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixel(0, 0, new Color(1, 0, 0, 1));
        texture.SetPixel(width - 1, height - 1, new Color(0, 0, 1, 1));
        return texture.EncodeToPng();
    }

    [Theory]
    [InlineData("Version", "Version")]
    [InlineData("Version", "Version.txt")]
    [InlineData("Data/table", "Data/table.bytes")]
    [InlineData("/Data\\table", "Data/table.bytes")]
    public void TextResourcesAreFoundByNameWithOrWithoutExtension(string path, string file)
    {
        // The three leading bytes are the UTF-8 byte order mark; the expected Text starts at "1",
        // so decoding has to drop them.
        Put(file, [0xEF, 0xBB, 0xBF, .."1|2.0;3|base"u8.ToArray()]);

        var asset = BuiltinResources.Load<TextAsset>(path);

        Assert.NotNull(asset);
        Assert.Equal("1|2.0;3|base", asset.Text);
        Assert.Same(asset, BuiltinResources.Load<TextAsset>(path));
        // The untyped load must share the cache entry of the typed one, giving the same instance
        // for both.
        Assert.Same(asset, BuiltinResources.Load(path));
    }

    [Fact]
    public void BinaryResourceKeepsItsBytesExactly()
    {
        byte[] bytes = [0, 1, 2, 255, 0xEF];
        Put("ABMD5", bytes);

        Assert.Equal(bytes, BuiltinResources.Load<TextAsset>("ABMD5")!.Bytes);
    }

    [Fact]
    public void ImagesLoadAsTexturesOrSpritesWithTheirPixels()
    {
        Put("Sprites/Other/UI_Load_Mark0.png", Png(8, 4));

        var sprite = BuiltinResources.Load<Sprite>("Sprites/Other/UI_Load_Mark0");
        var texture = BuiltinResources.Load<Texture2D>("Sprites/Other/UI_Load_Mark0");

        Assert.NotNull(sprite);
        // An 8 by 4 image with no border file gives a sprite over the whole texture, with a
        // centred pivot and a zero border.
        Assert.Equal(new Rect(0, 0, 8, 4), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(Vector4.Zero, sprite.Border);
        Assert.NotNull(texture);
        Assert.Equal(new Color(1, 0, 0, 1), texture.GetPixel(0, 0));
        Assert.Equal(new Color(0, 0, 1, 1), sprite.Texture.GetPixel(7, 3));
        // Without a requested type an image loads as a texture; a sprite has to be asked for.
        Assert.IsType<Texture2D>(BuiltinResources.Load("Sprites/Other/UI_Load_Mark0"));
        Assert.Null(BuiltinResources.Load<TextAsset>("Sprites/Other/UI_Load_Mark0"));
    }

    [Fact]
    public void SpriteBordersComeFromTheBorderFile()
    {
        Put("panel.png", Png(16, 16));
        // The border file is named after the full image file name, extension included, and its
        // four numbers fill X, Y, Z and W in that order.
        Put("panel.png.border", "2 3 4 5"u8.ToArray());

        Assert.Equal(new Vector4(2, 3, 4, 5), BuiltinResources.Load<Sprite>("panel")!.Border);
    }

    [Theory]
    [InlineData("bad.png", "not a png", "bad")]
    [InlineData("framed.png.border", "1 2", "framed")]
    public void UndecodableFilesLoadAsNullWithAnError(string file, string content, string path)
    {
        // Needed by the second case: the image itself is valid there, and the load fails because
        // its border file holds two numbers instead of four.
        Put("framed.png", Png(4, 4));
        Put(file, System.Text.Encoding.UTF8.GetBytes(content));
        var errors = new List<string>();
        ConsoleLog.MessageReceivedThreaded += (message, _, severity) =>
        {
            if (severity == LogSeverity.Error)
            {
                errors.Add(message);
            }
        };

        Assert.Null(BuiltinResources.Load<Sprite>(path));
        Assert.Contains(path, Assert.Single(errors));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("../outside")]
    [InlineData("")]
    public void AbsentResourcesAndPathsOutsideTheFolderLoadAsNull(string path)
    {
        // Puts a real file where "../outside" leads, so the null result shows that the path was
        // refused and not merely that nothing was there.
        File.WriteAllText(Path.Combine(m_Folder, "..", "outside"), "not built in");

        Assert.Null(BuiltinResources.Load(path));
    }

    [Fact]
    public void RegisteredAssetsComeFirstAndOnlyAsTheirOwnKind()
    {
        Put("Version", "from file"u8.ToArray());
        var registered = new TextAsset("Version", "from code");

        BuiltinResources.Register("Version", registered);

        Assert.Same(registered, BuiltinResources.Load<TextAsset>("Version"));
        // The registered text asset is not converted, and asking for another kind gives null.
        Assert.Null(BuiltinResources.Load<Sprite>("Version"));
    }

    [Fact]
    public void DestroyedAssetIsLoadedAfresh()
    {
        Put("Version", "v"u8.ToArray());
        var first = BuiltinResources.Load<TextAsset>("Version")!;

        // Destroying the cached asset must make the next load read the file again instead of
        // handing out the dead instance.
        SceneObject.DestroyImmediate(first);
        var second = BuiltinResources.Load<TextAsset>("Version");

        Assert.NotSame(first, second);
        Assert.Equal("v", second!.Text);
    }

    [Fact]
    public void EachEngineUsesTheFolderOfItsOptionsAndForgetsRegistrations()
    {
        Put("Version", "configured"u8.ToArray());
        BuiltinResources.Register("Other", new TextAsset("Other", "x"));

        // The trailing slash must not show up in FolderPath, which is expected as the normalised
        // full path.
        using var engine = Engine.Start(Engine.Options with { BuiltinResourcesPath = m_Folder + "/" });

        Assert.Equal(Path.GetFullPath(m_Folder), BuiltinResources.FolderPath);
        Assert.Equal("configured", BuiltinResources.Load<TextAsset>("Version")!.Text);
        Assert.Null(BuiltinResources.Load("Other"));
        // A null path selects the default folder, replacing the one set by the previous engine.
        using var defaultEngine = Engine.Start(Engine.Options with { BuiltinResourcesPath = null });
        Assert.Equal(BuiltinResources.DefaultFolder, BuiltinResources.FolderPath);
    }
}

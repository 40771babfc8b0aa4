/*
 * Checks text, texture and sprite assets directly, without a bundle around them. Textures go
 * through PNG encoding and back, refuse damaged or oversized images, and carry a content version
 * that rises when their pixels are replaced. Pixel row 0 is the bottom row, whereas PNG stores the
 * top row first, so encoding and decoding both have to flip.
 */
using System.Numerics;
using System.Text;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Assets;

public class AssetTests : EngineFixture
{
    [Fact]
    public void TextAssetDecodesUtf8WithoutItsByteOrderMark()
    {
        // The three leading bytes are the UTF-8 byte order mark. Text drops it, while Bytes still
        // returns the very array passed in.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("语言 text")).ToArray();
        var asset = new TextAsset("Language_CN", bytes);
        Assert.Equal("语言 text", asset.Text);
        Assert.Same(bytes, asset.Bytes);
        Assert.Equal("abc", new TextAsset("t", "abc").Text);
    }

    [Fact]
    public void PngRoundTripKeepsPixelsAndBottomRowFirst()
    {
        // The sides differ and the marks sit in opposite corners, so a mirrored or transposed
        // result would show.
        var texture = new Texture2D(3, 2, "pic");
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));
        var png = texture.EncodeToPng();
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);

        var decoded = Texture2D.Decode("back", png);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(Color.Red, decoded.GetPixel(0, 0));
        // The "is var" pattern always matches here and merely names the value. Alpha 0.5 becomes
        // 127.5 of 255, rounded up to 128.
        Assert.Equal((0, 0, 255, 128), decoded.GetPixel(2, 1).ToRgba32() is var c ? (c.R, c.G, c.B, c.A) : default);
        Assert.Equal(texture.GetPixels(), decoded.GetPixels());

        var raw = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Reads the PNG with the decoder itself, top row first: the red pixel set at the bottom
        // left must be in the second row, at byte (1 * 3 + 0) * 4 = 12. A round trip alone would
        // not notice if both directions forgot the flip.
        Assert.Equal(255, raw.Data[((1 * 3) + 0) * 4]);
    }

    [Fact]
    public void DecodingGarbageFailsCleanlyAndLoadImageLeavesTheTextureAlone()
    {
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode("bad", [1, 2, 3, 4]));
        var texture = new Texture2D(2, 2);
        // A failed load must leave the size and version as they were; a successful one takes over
        // the new image's size and raises the version.
        var version = texture.ContentVersion;
        Assert.False(texture.LoadImage([9, 9, 9]));
        Assert.Equal((2, 2, version), (texture.Width, texture.Height, texture.ContentVersion));
        Assert.True(texture.LoadImage(new Texture2D(5, 4).EncodeToPng()));
        Assert.Equal((5, 4), (texture.Width, texture.Height));
        Assert.True(texture.ContentVersion > version);
    }

    // The decoder would allocate what the header claims before it notices the pixel data is short (up to a
    // gigabyte, where it stops by itself); the claim is refused first. The header is rewritten in a real PNG (its
    // checksum left stale: the decoder does not check it).
    [Theory]
    [InlineData(60000, 60000, "not an image")]
    [InlineData(16000, 16000, "16000x16000")]
    [InlineData(Texture2D.MaxImageSide + 1, 1, "8193x1")]
    [InlineData(1, Texture2D.MaxImageSide + 1, "1x8193")]
    public void ImagesClaimingMorePixelsThanATextureHoldsAreRefusedFromTheHeader(int width, int height, string message)
    {
        var png = new Texture2D(1, 1).EncodeToPng();
        // In a PNG the width follows the 8-byte signature and the first chunk's 4-byte length and
        // 4-byte type, hence offset 16; the height is at 20. Both are big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);

        var error = Assert.Throws<InvalidDataException>(() => Texture2D.Decode("huge", png));

        Assert.Contains(message, error.Message);
        // LoadImage reports the same refusal as false instead of throwing.
        Assert.False(new Texture2D(1, 1).LoadImage(png));
    }

    [Fact]
    public void AnImageAsWideAsTheLimitDecodes()
    {
        // The limit is inclusive: a side of 8192 decodes, and 8193 is refused in the cases above.
        var png = new Texture2D(Texture2D.MaxImageSide, 1).EncodeToPng();

        Assert.Equal((Texture2D.MaxImageSide, 1), Texture2D.Decode("wide", png) is var t ? (t.Width, t.Height) : default);
    }

    [Fact]
    public void SetPixelsChecksTheCountAndBumpsTheVersion()
    {
        var texture = new Texture2D(2, 2);
        // A 2x2 texture needs exactly 4 colors. The version is read after this refused call, and
        // one accepted call then adds exactly 1, however many pixels it sets.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[3]));
        var before = texture.ContentVersion;
        texture.SetPixels(Enumerable.Repeat(Color.White, 4).ToArray());
        Assert.Equal(before + 1, texture.ContentVersion);
        Assert.All(texture.GetPixels(), p => Assert.Equal(Color.White, p));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(2, 0));
    }

    [Fact]
    public void SpritesStayInsideTheirTextureAndDestroyedAssetsCountAsAbsent()
    {
        var texture = new Texture2D(8, 8, "atlas");
        var sprite = new Sprite("s", texture, new Rect(2, 2, 4, 4), new Vector2(0, 1), 50, new Vector4(1, 1, 1, 1));
        Assert.Equal((new Rect(2, 2, 4, 4), new Vector2(0, 1), 50f), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit));
        // The frame would reach 6 + 4 = 10 in a texture 8 wide; the one above ends at 6.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("bad", texture, new Rect(6, 6, 4, 4), Vector2.Zero));
        Assert.NotEqual(texture.InstanceId, sprite.InstanceId);

        SceneObject.Destroy(texture);
        Assert.False(EngineObject.IsAlive(texture));
        // No engine step is needed for the destruction to show, and reading the width of the dead
        // texture gives 0 instead of throwing.
        Assert.Equal(0, texture.Width);
    }
}

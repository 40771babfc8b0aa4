/*
 * Runs the content build tool on a small table in a temp folder, then inspects the loose pictures
 * and the encrypted bundle it writes. A second run over the same folders, with a repeated art
 * name, checks the reported error.
 */
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Content.Tests.Art;

public sealed class IslandArtTests
{
    [Fact]
    public void EveryBuildingRowGetsItsOwnSpriteInTheIslandBundleStandingOnItsTileCentre()
    {
        using var temp = new TempFolder();
        temp.Write("content/tables/buildings.tsv", "id:int\tart:string\n1\tcottage\n2\twell\n3\tbakery\n"u8.ToArray());
        var run = ToolRun.Of("build", "--content", temp["content"], "--out", temp["out"], "--version", "1.0.0");
        Assert.True(run.ExitCode == 0, run.Error);

        var pictures = new[] { "cottage", "well", "bakery" }
            .Select(name => File.ReadAllBytes(temp[$"out/generated/Island/building_{name}.png"]))
            .ToArray();
        // Arrays compare by reference, so the bytes become hex strings for Distinct to compare
        // content.
        Assert.Equal(3, pictures.Select(Convert.ToHexString).Distinct().Count());
        var bundle = AssetBundle.LoadFromMemory(AES.AESFileByteDecrypt(temp["out/shipped/island.ab"], AES.AESKey)!);
        var sprite = Assert.IsType<Sprite>(bundle!.LoadAsset("building_well.png"));
        Assert.Equal((128f, 128f), (sprite.Rect.Width, sprite.Rect.Height));
        // On the 128-pixel sprite, 0.1875 puts the pivot 24 pixels along its height.
        Assert.Equal(0.1875f, sprite.Pivot.Y, 3);
        Assert.IsType<Sprite>(bundle.LoadAsset("icon_coin.png"));
        Assert.Contains("island art: ", run.Output);

        temp.Write("content/tables/buildings.tsv", "id:int\tart:string\n1\tcottage\n2\tcottage\n"u8.ToArray());
        var failed = ToolRun.Of("build", "--content", temp["content"], "--out", temp["out"], "--version", "1.0.0");
        Assert.Contains("tables/buildings.tsv:3: error: art 'cottage' is used by an earlier row", failed.Error);
    }
}

/*
 * Runs the content tool's build over a skeleton and its pictures in a temporary folder and checks
 * what comes out. Each test writes its input below content/ and calls the build through ToolRun.
 * It then either decrypts and loads the bundle from out/shipped and reads it with the platform's
 * own classes, or matches the printed error. The good skeleton is one constant that the fault rows
 * damage by text replacement, so its exact spelling is part of the test data.
 */
using System.Text;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Skeletal;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Content.Tests.Skeletons;

public sealed class SkeletonPackStepTests
{
    /// <summary>
    /// The slot order matters: shell is slot 0 and claw is slot 1, the indexes GetAttachment is
    /// called with. The shell attachment names its region, while the claw attachment is empty and
    /// must fall back to its own name. Changing the spacing here breaks the find texts in Faults.
    /// </summary>
    private const string Skeleton = """
        { "name": "crab",
          "bones": [ { "name": "root" }, { "name": "claw", "parent": "root", "x": 10 } ],
          "slots": [ { "name": "shell", "bone": "root", "attachment": "shell" }, { "name": "claw", "bone": "claw", "attachment": "claw" } ],
          "skins": { "default": { "shell": { "shell": { "region": "red_shell" } }, "claw": { "claw": { } } } },
          "animations": { "snap": { "bones": { "claw": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 30 } ] } } } } }
        """;

    /// <summary>
    /// Makes a solid picture with one white pixel at (0, 0), so a test can tell where the picture
    /// landed in the sheet and which way round it lies. The white pixel has to be set last, because
    /// SetPixels fills the whole texture.
    /// </summary>
    private static byte[] Picture(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixels(Enumerable.Repeat(color, width * height).ToArray());
        texture.SetPixel(0, 0, Color.White);
        return texture.EncodeToPng();
    }

    private static ToolRun Build(TempFolder temp) => ToolRun.Of("build", "--content", temp["content"], "--out", temp["out"], "--version", "1.0.0");

    private static void Write(TempFolder temp, string skeleton)
    {
        temp.Write("content/skeletons/crab.json", Encoding.UTF8.GetBytes(skeleton));
        // The pictures go into a folder named after the skeleton, under their region names. Their
        // sizes and colours differ, so a mix-up of the two shows.
        temp.Write("content/skeletons/crab/red_shell.png", Picture(30, 20, Color.Red));
        temp.Write("content/skeletons/crab/claw.png", Picture(12, 40, Color.Blue));
    }

    [Fact]
    public void ASkeletonIsPackedWithItsPicturesIntoOneSheetAndBundledAsTheGameReadsIt()
    {
        using var temp = new TempFolder();
        Write(temp, Skeleton);

        var run = Build(temp);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("skeletons: 1 packed", run.Output);
        // The shipped bundle is encrypted, so it must be decrypted before it can be loaded.
        var bundle = AssetBundle.LoadFromMemory(AES.AESFileByteDecrypt(temp["out/shipped/skeletons.ab"], AES.AESKey)!)!;
        // Nobody wrote a crab.png: this is the sheet the build packed from the two pictures.
        var sheet = Assert.IsType<Sprite>(bundle.LoadAsset("crab.png")).Texture;
        var json = Assert.IsType<TextAsset>(bundle.LoadAsset("crab.json")).Text;
        var data = SkeletonJson.Read(json, sheet);
        var shell = data.DefaultSkin!.GetAttachment(0, "shell")!;
        var claw = data.DefaultSkin.GetAttachment(1, "claw")!;
        // The skeleton gives no size for the shell, so 30 by 20 can only come from red_shell.png.
        Assert.Equal((30f, 20f), (shell.Width, shell.Height));
        Assert.Equal("claw", claw.RegionName);
        // Each region shows its own picture: the marked corner pixel and the fill colour sit where the rect says.
        foreach (var (region, fill) in new[] { (shell.Region!, Color.Red), (claw.Region!, Color.Blue) })
        {
            Assert.Equal(Color.White, sheet.GetPixel((int)region.Rect.X, (int)region.Rect.Y));
            // XMax and YMax lie just past the region: a 30 pixel wide one starting at X ends at
            // column X + 29, hence the minus 1.
            Assert.Equal(fill, sheet.GetPixel((int)region.Rect.XMax - 1, (int)region.Rect.YMax - 1));
        }
        Assert.False(shell.Region!.Rect.Overlaps(claw.Region!.Rect));

        // A second build of unchanged content into the same folder still counts the skeleton but
        // must write nothing.
        var again = Build(temp);
        Assert.Contains("skeletons: 1 packed, 0 files written", again.Output);
    }

    // Each row damages the skeleton or its pictures and names the message the build must fail with.
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"region\": \"red_shell\"", "\"region\": \"blue_shell\"", "skeletons/crab.json: error: region \"blue_shell\" has no picture skeletons/crab/blue_shell.png" },
        { "\"parent\": \"root\"", "\"parent\": \"body\"", "skeletons/crab.json: error: bones[1].parent: unknown bone \"body\"" },
        { "\"claw\": { \"rotate\"", "\"pincer\": { \"rotate\"", "animations.snap.bones.pincer: timeline for a missing bone" },
        { "\"name\": \"crab\",", "\"name\": \"crab\", \"regions\": {},", "\"regions\" are filled in by the build" },
        { "\"region\": \"red_shell\"", "\"region\": \"../red_shell\"", "region \"../red_shell\" is not a picture name" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultySkeletonFailsTheBuildNamingTheFileAndTheFault(string find, string replace, string message)
    {
        using var temp = new TempFolder();
        // Replace returns the text unchanged when it finds nothing, so a stale row would otherwise
        // build the good skeleton and fail for a misleading reason.
        Assert.Contains(find, Skeleton);
        Write(temp, Skeleton.Replace(find, replace));

        var run = Build(temp);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Error);
    }

    [Fact]
    public void TheSampleCharacterHasTwoSkinsItsThreeAnimationsAndEveryPicturePainted()
    {
        using var temp = new TempFolder();
        // Five levels up leads from tests/project/bin/configuration/framework to the folder that
        // holds content.
        var sample = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "sample", "skeletons", "hero.json");
        // Only the JSON is copied, so every region checked below must get its picture without a
        // file beside it.
        temp.Write("content/skeletons/hero.json", File.ReadAllBytes(sample));

        var run = Build(temp);

        Assert.True(run.ExitCode == 0, run.Error);
        var bundle = AssetBundle.LoadFromMemory(AES.AESFileByteDecrypt(temp["out/shipped/skeletons.ab"], AES.AESKey)!)!;
        var data = SkeletonJson.Read(((TextAsset)bundle.LoadAsset("hero.json")!).Text, ((Sprite)bundle.LoadAsset("hero.png")!).Texture);
        Assert.NotNull(data.FindSkin("default"));
        Assert.NotNull(data.FindSkin("coral"));
        // A missing animation makes the comparison null > 0, which is false, so it fails under its
        // own name just as an empty one does.
        Assert.All(new[] { "idle", "walk", "jump" }, name => Assert.True(data.FindAnimation(name)?.Duration > 0f, name));
        // Pairs each skin with each slot. Slots without an attachment name and skins that have
        // nothing for a slot are passed over; an attachment that does exist must have a region.
        Assert.All(data.Skins.SelectMany(skin => data.Slots.Select(slot => (skin, slot))), pair =>
        {
            var name = pair.slot.AttachmentName;
            if (name is not null && pair.skin.GetAttachment(pair.slot.Index, name) is { } attachment)
            {
                Assert.NotNull(attachment.Region);
            }
        });
        var sequence = AssetBundle.LoadFromMemory(AES.AESFileByteDecrypt(temp["out/shipped/sequences.ab"], AES.AESKey)!)!;
        Assert.Equal(8, Enumerable.Range(0, 8).Count(i => sequence.LoadAsset($"Sparkle_{i}.png") is Sprite));
    }
}

/*
 * Checks how SkeletonJson.Read turns skeleton text into data and how it refuses malformed text.
 * One small valid file serves as the base: the fault rows each replace a fragment of it and expect
 * a SkeletonFormatException whose message locates the problem. The remaining tests read the file
 * intact or reordered, with and without a sheet texture, and check the resulting bones, slots,
 * attachments and sprites.
 */
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Skeletal;

namespace Tidegrove.Platform.Tests.Skeletal;

public sealed class SkeletonJsonTests
{
    /// <summary>
    /// The fault rows find their fragments by exact text, spacing included, so an edit here may
    /// need matching edits there. The attachment gives no region name, which makes the reader look
    /// up a region called "fist" like the attachment itself.
    /// </summary>
    private const string Valid = """
        { "name": "valid",
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 4 } ],
          "slots": [ { "name": "hand", "bone": "arm", "attachment": "fist", "color": "#FF8000" } ],
          "regions": { "fist": [0, 0, 16, 8] },
          "skins": { "default": { "hand": { "fist": { "x": 2 } } } },
          "animations": { "wave": {
              "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 30, "curve": [0.2, 0, 0.8, 1] } ] } },
              "slots": { "hand": { "attachment": [ { "time": 0, "name": "fist" } ] } } } } }
        """;

    // Each row damages the valid file in one place and names what the message must say.
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"parent\": \"root\", \"x\": 4", "\"parent\": \"rot\", \"x\": 4", "bones[1].parent: unknown bone \"rot\"" },
        { "{ \"name\": \"root\" }", "{ \"name\": \"root\", \"parent\": \"arm\" }", "bones: cycle in the bone tree: arm -> root -> arm" },
        { "\"slots\": { \"hand\"", "\"slots\": { \"glove\"", "animations.wave.slots.glove: timeline for a missing slot \"glove\"" },
        { "\"bones\": { \"arm\"", "\"bones\": { \"leg\"", "animations.wave.bones.leg: timeline for a missing bone \"leg\"" },
        { "\"x\": 4", "\"x\": 1e999", "bones[1].x: not a finite number (1e999)" },
        { "\"x\": 2", "\"x\": \"2\"", "skins.default.hand.fist.x: expected a number" },
        { "{ \"name\": \"arm\"", "{ \"name\": \"root\"", "bones[1]: a second bone named \"root\"" },
        { "\"bone\": \"arm\"", "\"bone\": \"leg\"", "slots[0].bone: unknown bone \"leg\"" },
        { "\"time\": 0.5", "\"time\": 0", "animations.wave.bones.arm.rotate[1].time: key times must be 0 or more and increase" },
        { "\"fist\": [0, 0, 16, 8]", "\"palm\": [0, 0, 16, 8]", "skins.default.hand.fist.region: unknown region \"fist\"" },
        { "\"#FF8000\"", "\"orange\"", "slots[0].color: a colour is a text" },
        { "\"curve\": [0.2, 0, 0.8, 1]", "\"curve\": \"bouncy\"", "rotate[1].curve: unknown curve \"bouncy\"" },
        { "\"curve\": [0.2, 0, 0.8, 1]", "\"curve\": [1.5, 0, 0.8, 1]", "rotate[1].curve: the control points' times" },
        { "\"rotate\"", "\"spin\"", "animations.wave.bones.arm.spin: unknown bone timeline" },
        { "\"name\": \"valid\",", "\"name\": \"valid\" ", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void MalformedFilesAreRefusedWithAMessageNamingTheFault(string find, string replace, string message)
    {
        // Guards the row itself: if the fragment were absent, Replace would return the file
        // unchanged and the failure would wrongly point at the reader.
        Assert.Contains(find, Valid);

        // Replace changes each occurrence, so a fragment must be specific. For example, "slots"
        // followed by an opening brace and "hand" matches the animation's slots but not the
        // top-level slot list.
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read(Valid.Replace(find, replace)));

        // Matches part of the message, so a row may leave out the start of the path or the end of
        // the sentence.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AValidFileReadsIntoBonesParentsFirstSlotsSkinsAndAnimations()
    {
        // Lists the arm before its parent, so the expected order of root then arm must come from
        // the reader's sorting.
        var data = SkeletonJson.Read(Valid.Replace("[ { \"name\": \"root\" }, { \"name\": \"arm\", \"parent\": \"root\", \"x\": 4 } ]",
            "[ { \"name\": \"arm\", \"parent\": \"root\", \"x\": 4 }, { \"name\": \"root\" } ]"));

        Assert.Equal("valid", data.Name);
        Assert.Equal(["root", "arm"], data.Bones.Select(b => b.Name));
        Assert.Same(data.Bones[0], data.Bones[1].Parent);
        // The duration is the time of the last key, 0.5 s.
        Assert.Equal(0.5f, data.FindAnimation("wave")!.Duration);
        Assert.Equal(1f, data.Slots[0].Color.R);
        // Hex 80 is 128 of 255.
        Assert.Equal(128f / 255f, data.Slots[0].Color.G, 4);
        var attachment = data.DefaultSkin!.GetAttachment(0, "fist")!;
        // Width and height come from the 16 x 8 region, as the attachment sets only its x offset
        // of 2.
        Assert.Equal((16f, 8f, 2f), (attachment.Width, attachment.Height, attachment.X));
        // Without a sheet there is no texture to cut a sprite from.
        Assert.Null(attachment.Region);
    }

    [Fact]
    public void WithASheetRegionsBecomeSpritesThatMustFitIt()
    {
        var attachment = SkeletonJson.Read(Valid, new Texture2D(32, 16)).DefaultSkin!.GetAttachment(0, "fist")!;
        Assert.Equal(new Tidegrove.Platform.Core.Rect(0, 0, 16, 8), attachment.Region!.Rect);

        // The region is 16 wide and cannot fit a sheet of 8 x 8, whereas the 32 x 16 sheet above
        // holds it.
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read(Valid, new Texture2D(8, 8)));
        Assert.Contains("regions.fist: the region", e.Message);
    }
}

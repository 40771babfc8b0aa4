/*
 * Checks what animation timelines write to bones and slots at a given time. Pose wraps a timeline
 * fragment in a one-bone skeleton file, applies the animation once at full weight and returns the
 * skeleton for inspection. The tests cover key curves, how keyed values combine with the setup
 * pose, stepped attachments, looping and partial mixing.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Skeletal;

namespace Tidegrove.Platform.Tests.Skeletal;

public sealed class TimelineTests
{
    /// <summary>
    /// The root's setup values are deliberately not neutral: with x 1, rotation 10 and scaleX 2,
    /// adding to the setup, multiplying it and replacing it give different results.
    /// </summary>
    private static Skeleton Pose(string timelines, float time, bool loop = false)
    {
        var data = SkeletonJson.Read($$"""
            { "bones": [ { "name": "root", "x": 1, "y": 2, "rotation": 10, "scaleX": 2, "scaleY": 1 } ],
              "slots": [ { "name": "s", "bone": "root", "color": "#FFFFFFFF", "attachment": "a" } ],
              "regions": { "r": [0, 0, 2, 2] },
              "skins": { "default": { "s": { "a": { "region": "r" }, "b": { "region": "r" } } } },
              "animations": { "go": {{timelines}} } }
            """);
        var skeleton = new Skeleton(data);
        data.FindAnimation("go")!.Apply(skeleton, time, loop, 1f);
        return skeleton;
    }

    /// <summary>
    /// CURVE is a placeholder and not valid JSON until a test replaces it. The curve sits on the
    /// first key because it shapes the stretch from that key to the next.
    /// </summary>
    private const string Rotate = """{ "bones": { "root": { "rotate": [ { "time": 0, "angle": 0, "curve": CURVE }, { "time": 1, "angle": 90 } ] } } }""";

    // Rotation keyed 0 at 0 s and 90 at 1 s (added to the setup's 10 degrees), sampled under each curve.
    [Theory]
    [InlineData("\"linear\"", 0f, 10f)]
    [InlineData("\"linear\"", 0.25f, 32.5f)]
    [InlineData("\"linear\"", 1f, 100f)]
    [InlineData("\"linear\"", 1.5f, 100f)]
    [InlineData("\"stepped\"", 0.99f, 10f)]
    [InlineData("\"stepped\"", 1f, 100f)]
    [InlineData("[0.25, 0, 0.75, 1]", 0.5f, 55f)]
    [InlineData("[0.5, 0, 1, 1]", 0.5f, 35.03f)]
    [InlineData("[0, 0, 0.5, 1]", 0.5f, 74.97f)]
    public void RotationIsInterpolatedAtBetweenAndPastItsKeys(string curve, float time, float expected)
    {
        var bone = Pose(Rotate.Replace("CURVE", curve), time).Bones[0];

        // The symmetric curve gives exactly half at the middle, 10 + 45. The last two curves
        // mirror each other, so their turns of 25.03 and 64.97 degrees add up to 90.
        Assert.Equal(expected, bone.Rotation, 1);
    }

    [Fact]
    public void TranslationAddsToTheSetupAndScaleMultipliesIt()
    {
        var bone = Pose("""
            { "bones": { "root": {
                "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 2, "x": 10, "y": -4 } ],
                "scale": [ { "time": 0.5, "x": 1, "y": 1 }, { "time": 1.5, "x": 3, "y": 0.5 } ] } } }
            """, 1f).Bones[0];

        // One second is halfway through both timelines. Translation gives 1 + 5 and 2 - 2; scale
        // gives 2 * 2 and 1 * 0.75.
        Assert.Equal(6f, bone.X, 4);
        Assert.Equal(0f, bone.Y, 4);
        Assert.Equal(4f, bone.ScaleX, 4);
        Assert.Equal(0.75f, bone.ScaleY, 4);
    }

    [Fact]
    public void SlotColourBlendsAndTheAttachmentSteps()
    {
        const string slots = """
            { "slots": { "s": {
                "color": [ { "time": 0, "color": "#FF000000" }, { "time": 1, "color": "#0000FFFF" } ],
                "attachment": [ { "time": 0, "name": "a" }, { "time": 0.6, "name": "b" }, { "time": 0.8, "name": null } ] } } }
            """;

        var early = Pose(slots, 0.5f).Slots[0];
        // Halfway from transparent red to opaque blue; alpha blends like the other channels.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), early.Color);
        Assert.Equal("a", early.AttachmentName);
        Assert.Equal("b", Pose(slots, 0.7f).Slots[0].Attachment!.Name);
        Assert.Null(Pose(slots, 0.9f).Slots[0].Attachment);
        // Past the end without looping, the last key holds, and its null name clears the slot.
        // With looping, 1.7 s wraps to 0.7 s, because the colour keys make the animation 1 s long,
        // and "b" shows again.
        Assert.Null(Pose(slots, 1.7f).Slots[0].Attachment);
        Assert.Equal("b", Pose(slots, 1.7f, loop: true).Slots[0].AttachmentName);
    }

    [Fact]
    public void AMixedRotationTakesTheShortWayRound()
    {
        var data = SkeletonJson.Read("""
            { "bones": [ { "name": "root" } ],
              "animations": { "go": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 10 } ] } } } } }
            """);
        var skeleton = new Skeleton(data);
        skeleton.Bones[0].Rotation = 350f;

        data.FindAnimation("go")!.Apply(skeleton, 0f, false, 0.5f);

        // From 350 to 10 degrees the short way is +20, so half weight adds 10. Blending the raw
        // numbers would give 180.
        Assert.Equal(360f, skeleton.Bones[0].Rotation, 3);
    }
}

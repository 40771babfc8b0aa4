/*
 * Checks how a Skeleton turns local bone values into world transforms and how slots resolve their
 * attachments. Most tests build a three-bone chain from JSON, change local values, placement or
 * skin, and compare the resulting world positions. World values are computed at construction and
 * then refreshed only by UpdateWorldTransform, so tests that change a bone must call it before
 * reading them. The last tests cover skin fallback and the corners of a placed picture.
 */
using System.Globalization;
using Tidegrove.Platform.Skeletal;

namespace Tidegrove.Platform.Tests.Skeletal;

public sealed class SkeletonPoseTests
{
    /// <summary>
    /// Declares the tip first and the root second, so the chain works only if the reader sorts
    /// parents before children. Each argument is a run of JSON properties and must not be empty, or
    /// a trailing comma would be left behind. The doubled dollar sign lets single braces stand as
    /// plain JSON.
    /// </summary>
    private static SkeletonData Chain(string root, string child, string tip) => SkeletonJson.Read($$"""
        { "bones": [
            { "name": "tip", "parent": "child", {{tip}} },
            { "name": "root", {{root}} },
            { "name": "child", "parent": "root", {{child}} } ] }
        """);

    // Each row: the local transforms of root, child and tip, and the tip's expected world position and angle.
    public static TheoryData<string, string, string, float, float, float> Poses => new()
    {
        // A rotated parent carries its child round with it.
        { "\"x\": 10, \"rotation\": 90", "\"x\": 5", "\"x\": 0", 10f, 5f, 90f },
        // Rotations add up along the chain.
        { "\"rotation\": 90", "\"x\": 2, \"rotation\": 90", "\"x\": 3", -3f, 2f, 180f },
        // A parent's scale stretches its children's offsets; a bone's own scale does not move it.
        { "\"scaleX\": 2", "\"x\": 5, \"scaleX\": 3", "\"x\": 1", 16f, 0f, 0f },
        // Scale applies before rotation: the parent's stretched x axis is turned to point up.
        { "\"rotation\": 90, \"scaleX\": 2", "\"x\": 5", "\"x\": 0", 0f, 10f, 90f },
        // Translation applies last, in the parent's space: the child's offset is turned, its own position is not.
        { "\"x\": 1, \"y\": 1, \"rotation\": -90", "\"x\": 0, \"y\": 2", "\"x\": 1", 3f, 0f, -90f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldTransformsFollowTheBoneTreeParentsFirst(string root, string child, string tip, float x, float y, float angle)
    {
        var skeleton = new Skeleton(Chain(root, child, tip));

        skeleton.UpdateWorldTransform();

        Assert.Equal(["root", "child", "tip"], skeleton.Bones.Select(b => b.Data.Name));
        var bone = skeleton.FindBone("tip")!;
        // In the scaling row the root doubles the child's offset of 5 to 10, and the scales
        // multiply to 6 for the tip's offset of 1, giving 16. In the second row the child sits at
        // (0, 2) facing 180 degrees, so the tip's offset of 3 lands at (-3, 2).
        Assert.Equal(x, bone.WorldX, 4);
        Assert.Equal(y, bone.WorldY, 4);
        // Compares angles modulo a full turn, as 270 and -90 degrees are the same direction.
        // Taking the smaller way round also accepts a remainder just under 360, such as 359.9999,
        // as nearly zero.
        var turn = (bone.WorldRotation - angle) % 360f;
        Assert.Equal(0f, MathF.Min(MathF.Abs(turn), 360f - MathF.Abs(turn)), 3);
    }

    [Fact]
    public void TheSkeletonsPlacementMovesAndMirrorsTheRoots()
    {
        var skeleton = new Skeleton(Chain("\"x\": 10", "\"x\": 5, \"rotation\": 90", "\"x\": 2"))
        {
            X = 100f,
            Y = 50f,
            ScaleX = -1f,
        };

        skeleton.UpdateWorldTransform();

        var tip = skeleton.FindBone("tip")!;
        // Before placement the child is at (15, 0) and, being turned by 90 degrees, puts the tip
        // at (15, 2). Mirroring x gives -15, and the offset of (100, 50) moves the tip to (85,
        // 52).
        Assert.Equal(85f, tip.WorldX, 4);
        Assert.Equal(52f, tip.WorldY, 4);
    }

    [Fact]
    public void ChangedLocalValuesShowOnlyAfterTheNextWorldUpdateAndSetupPoseRestoresThem()
    {
        var skeleton = new Skeleton(Chain("\"x\": 0", "\"x\": 5", "\"x\": 1"));
        var child = skeleton.FindBone("child")!;

        child.Rotation = 90f;
        // Still the value from construction, 5 + 1: setting the rotation alone does not touch
        // world values. After the update the tip stands 1 above the child, at (5, 1).
        Assert.Equal(6f, skeleton.FindBone("tip")!.WorldX, 4);
        skeleton.UpdateWorldTransform();
        Assert.Equal(5f, skeleton.FindBone("tip")!.WorldX, 4);
        Assert.Equal(1f, skeleton.FindBone("tip")!.WorldY, 4);

        skeleton.SetToSetupPose();
        Assert.Equal(0f, child.Rotation);
        Assert.Null(skeleton.FindBone("missing"));
    }

    [Fact]
    public void SkinsSwapAttachmentsOfTheSameNameAndFallBackToTheDefaultSkin()
    {
        var data = SkeletonJson.Read("""
            { "bones": [ { "name": "root" } ],
              "slots": [ { "name": "head", "bone": "root", "attachment": "head" },
                         { "name": "hat", "bone": "root", "attachment": "hat" } ],
              "regions": { "red": [0, 0, 8, 8], "blue": [8, 0, 8, 8], "cap": [0, 8, 4, 4] },
              "skins": { "default": { "head": { "head": { "region": "red" } }, "hat": { "hat": { "region": "cap" } } },
                         "blue": { "head": { "head": { "region": "blue", "width": 16 } } } } }
            """);
        var skeleton = new Skeleton(data);
        var head = skeleton.FindSlot("head")!;

        Assert.Equal("red", head.Attachment!.RegionName);
        Assert.True(skeleton.SetSkin("blue"));
        Assert.Equal("blue", head.Attachment!.RegionName);
        // The skin's own width of 16 overrides the region's 8.
        Assert.Equal(16f, head.Attachment.Width);
        // The blue skin has no hat, so that slot keeps the default skin's attachment.
        Assert.Equal("cap", skeleton.FindSlot("hat")!.Attachment!.RegionName);
        // An unknown name returns false and leaves the current skin in place.
        Assert.False(skeleton.SetSkin("green"));
        Assert.Same(data.FindSkin("blue"), skeleton.Skin);
        // The cast selects the overload taking a Skin, since a bare null would also fit the one
        // taking a name. Clearing the skin brings back the default attachments.
        skeleton.SetSkin((Skin?)null);
        Assert.Equal("red", head.Attachment!.RegionName);
    }

    [Fact]
    public void AnAttachmentsCornersArePlacedByItsBone()
    {
        var data = SkeletonJson.Read("""
            { "bones": [ { "name": "root", "x": 10, "rotation": 90 } ],
              "slots": [ { "name": "s", "bone": "root", "attachment": "a" } ],
              "regions": { "a": [0, 0, 4, 2] },
              "skins": { "default": { "s": { "a": { "x": 3 } } } } }
            """);
        var skeleton = new Skeleton(data);
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];

        // Relies on the world transform computed at construction.
        skeleton.Slots[0].Attachment!.ComputeWorldVertices(skeleton.Slots[0].Bone, corners);

        // The 4 x 2 picture centred 3 units along the bone, which points up from (10, 0).
        string Round(System.Numerics.Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v.X, 3) + 0f},{MathF.Round(v.Y, 3) + 0f}");
        // In bone space the corners are (1, -1), (5, -1), (5, 1) and (1, 1). A 90 degree turn maps
        // (x, y) to (10 - y, x), so the first becomes (11, 1). The order matters as well as the
        // positions. Adding 0f in Round turns a negative zero into a plain one.
        Assert.Equal(["11,1", "11,5", "9,5", "9,1"], corners.ToArray().Select(Round));
    }
}

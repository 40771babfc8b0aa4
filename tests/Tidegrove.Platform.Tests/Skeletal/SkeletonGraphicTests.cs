/*
 * Checks the SkeletonGraphic component inside a running engine: that assigning data builds its
 * skeleton and animation state, and that stepping frames poses the bones. The second test adds a
 * behaviour that turns a bone in Update, to pin down the order of posing, updates and world
 * transforms within a frame.
 */
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Skeletal;

namespace Tidegrove.Platform.Tests.Skeletal;

public sealed class SkeletonGraphicTests : EngineFixture
{
    private static readonly SkeletonData s_Data = SkeletonJson.Read("""
        { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 10 } ],
          "slots": [ { "name": "s", "bone": "root", "attachment": "a" } ],
          "regions": { "r": [0, 0, 2, 2], "g": [2, 0, 2, 2] },
          "skins": { "default": { "s": { "a": { "region": "r" } } }, "green": { "s": { "a": { "region": "g" } } } },
          "animations": { "turn": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } } } } }
        """);

    [Fact]
    public void DataSetOnAnAwakeGraphicBuildsTheSkeletonWithItsSkinAndStartingAnimation()
    {
        var graphic = new SceneObject("figure").AddComponent<SkeletonGraphic>();
        graphic.InitialSkinName = "green";
        graphic.StartingAnimation = "turn";

        // The data is assigned last, since building the skeleton reads the skin and animation
        // names set above.
        graphic.SkeletonData = s_Data;

        Assert.Equal("g", graphic.Skeleton!.Slots[0].Attachment!.RegionName);
        Assert.Equal("turn", graphic.AnimationState!.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void EachFrameAdvancesByItsOwnTimeScaleAndWorldTransformsIncludeBonesMovedInUpdate()
    {
        var sceneObject = new SceneObject("figure");
        // Kept inactive until both components are configured, so that they start together with
        // every setting in place.
        sceneObject.SetActive(false);
        var graphic = sceneObject.AddComponent<SkeletonGraphic>();
        graphic.StartingAnimation = "turn";
        graphic.SkeletonData = s_Data;
        graphic.TimeScale = 0.5f;
        var mover = sceneObject.AddComponent<BoneMover>();
        sceneObject.SetActive(true);

        Engine.Step(4, 0.25f);

        // One second of frames at half speed: the root is half-way through its 90 degrees.
        Assert.Equal(45f, graphic.Skeleton!.Bones[0].Rotation, 2);
        // The arm has no timeline, so it inherits the root's 45 degrees plus the mover's 10.
        // Getting 55 rather than 85 after four frames shows that each frame resets the arm before
        // the mover turns it, and that world transforms are computed after Update.
        Assert.Equal(10f + 45f, graphic.Skeleton.FindBone("arm")!.WorldRotation, 2);
        Assert.True(mover.Moved);
    }

    /// <summary>Turns the arm by 10 degrees in its update, after the graphic posed the skeleton.</summary>
    private sealed class BoneMover : Behaviour
    {
        public bool Moved { get; private set; }

        protected override void Update()
        {
            // The pattern also covers a missing graphic, an unbuilt skeleton and an unknown bone;
            // in those cases Moved stays false.
            if (GetComponent<SkeletonGraphic>()?.Skeleton?.FindBone("arm") is { } arm)
            {
                arm.Rotation += 10f;
                Moved = true;
            }
        }
    }
}

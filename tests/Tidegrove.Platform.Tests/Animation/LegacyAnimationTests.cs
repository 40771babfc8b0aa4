/*
 * Plays a one-second clip on a scene object by stepping the fixture's engine by hand, then checks
 * the transform and the playing state. The clip moves x from 0 to 10 and turns z from 0 to 90
 * degrees, so the angle is nine times x at any moment.
 */
using Tidegrove.Platform.Animation;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;

namespace Tidegrove.Platform.Tests.Animation;

public sealed class LegacyAnimationTests : EngineFixture
{
    private static AnimationClip Slide(bool loop)
    {
        var clip = new AnimationClip("slide") { Loop = loop };
        clip.SetCurve(ClipProperty.PositionX, AnimationCurve.Linear(0f, 0f, 1f, 10f));
        clip.SetCurve(ClipProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 1f, 90f));
        return clip;
    }

    /// <summary>
    /// At 1.5 seconds the looping clip has wrapped to 0.5, giving x = 5, while the other holds its
    /// end value of 10.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 5f, true)]
    [InlineData(false, 1.5f, 10f, false)]
    [InlineData(true, 1.5f, 5f, true)]
    public void TheDefaultClipDrivesTheTransformAndANonLoopingOneStopsAtItsEnd(bool loop, float seconds, float x, bool playing)
    {
        var sceneObject = new SceneObject("badge");
        // No curve drives y, so its 7 must survive the playback.
        sceneObject.Transform.LocalPosition = new System.Numerics.Vector3(0, 7, 0);
        var animation = sceneObject.AddComponent<LegacyAnimation>();
        animation.Clip = Slide(loop);

        Assert.True(animation.Play());
        // A step of 0.125 is exact in binary, so 1.5 seconds is precisely 12 steps.
        Engine.Step((int)(seconds / 0.125f), 0.125f);

        Assert.Equal(x, sceneObject.Transform.LocalPosition.X, 3);
        Assert.Equal(7f, sceneObject.Transform.LocalPosition.Y);
        Assert.Equal(x * 9f, sceneObject.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(playing, animation.IsPlaying);
    }

    [Fact]
    public void WithoutAClipNothingPlaysAndHidingStopsAPlayingClip()
    {
        var sceneObject = new SceneObject("badge");
        var animation = sceneObject.AddComponent<LegacyAnimation>();
        Assert.False(animation.Play());

        animation.Clip = Slide(true);
        animation.Play();
        sceneObject.SetActive(false);

        Assert.False(animation.IsPlaying);
        Assert.Equal(1f, animation.Clip.Length);
    }
}

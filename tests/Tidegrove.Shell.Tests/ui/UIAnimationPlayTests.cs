/*
 * Checks that UIAnimationPlay starts an object's LegacyAnimation when the object is shown, leaves
 * a running one alone, and does nothing harmful on an object that has none.
 */
using Tidegrove.Platform.Animation;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;
using Tidegrove.Shell.UI;

namespace Tidegrove.Shell.Tests.UI;

public sealed class UIAnimationPlayTests : ShellEngineFixture
{
    [Fact]
    public void ShowingTheObjectStartsTheDefaultClipUnlessItIsAlreadyPlaying()
    {
        var sceneObject = new SceneObject("arrow");
        sceneObject.SetActive(false);
        var animation = sceneObject.AddComponent<LegacyAnimation>();
        var clip = new AnimationClip("bob") { Loop = true };
        // Rises 4 units per second, so the position shows the playing time: after 0.5 seconds Y is
        // 2.
        clip.SetCurve(ClipProperty.PositionY, AnimationCurve.Linear(0f, 0f, 2f, 8f));
        animation.Clip = clip;
        sceneObject.AddComponent<UIAnimationPlay>();

        sceneObject.SetActive(true);
        Assert.True(animation.IsPlaying);
        Engine.Step(2, 0.25f);
        Assert.Equal(0.5f, animation.Time, 3);

        // Hidden and shown again: hiding stopped it, so it starts over.
        sceneObject.SetActive(false);
        sceneObject.SetActive(true);
        // Read before the next step, so the restart has to happen while the object is being shown.
        Assert.Equal(0f, animation.Time);
        Engine.Step(2, 0.25f);

        // Still playing when shown again (its component toggled alone): it is left running.
        var player = sceneObject.GetComponent<UIAnimationPlay>()!;
        player.Enabled = false;
        player.Enabled = true;
        Assert.Equal(0.5f, animation.Time, 3);
        Assert.Equal(2f, sceneObject.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void AnObjectWithoutALegacyAnimationIsLeftAlone()
    {
        var sceneObject = new SceneObject("plain");
        sceneObject.AddComponent<UIAnimationPlay>();
        sceneObject.SetActive(false);
        sceneObject.SetActive(true);
        Engine.Step(0.1f);
        // With nothing to play there is no state to compare; the test rests on showing, hiding and
        // stepping without a reported failure.
        Assert.Empty(Failures);
    }
}

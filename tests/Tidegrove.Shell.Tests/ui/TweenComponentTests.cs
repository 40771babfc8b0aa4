/*
 * Exercises the components that tween an object's position, rotation, opacity or colour while it
 * is shown. A test builds the object hidden, sets the component up, activates it and then advances
 * the engine with Run or Engine.Step, reading the tweened value between steps. The order matters
 * because activation is what records the start value and starts the tween. Tweens.ActiveCount is
 * shared by all tweens, so it shows whether a finished, killed or replaced tween is really gone.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;

namespace Tidegrove.Shell.Tests.UI;

public sealed class TweenComponentTests : ShellEngineFixture
{
    /// <summary>
    /// A quarter second is exact in binary, so the frames add up to the tested times without drift.
    /// </summary>
    private const float Frame = 0.25f;

    /// <summary>An object built hidden, as scenes are, so that the component's settings are in place when it is first shown.</summary>
    private static (SceneObject Object, T Component) Hidden<T>(Action<SceneObject>? prepare = null)
        where T : UIDoBase
    {
        var sceneObject = new SceneObject(typeof(T).Name);
        sceneObject.SetActive(false);
        sceneObject.AddComponent<RectNode>();
        // Runs before the component is added, so a CanvasGroup or a starting position that the
        // component relies on is already there.
        prepare?.Invoke(sceneObject);
        var component = sceneObject.AddComponent<T>();
        component.TargetTime = 1f;
        return (sceneObject, component);
    }

    /// <summary>
    /// Time passes in whole frames, so seconds should be a multiple of Frame: Run(0.1f) would round
    /// 0.4 to no step at all.
    /// </summary>
    private void Run(float seconds) => Engine.Step((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// Each pass takes one second with even speed: from 1 to 5 the object is at 3 after half a
    /// second, at 5 after one and back at 1 after two. The extra second shows that no third pass
    /// begins.
    /// </summary>
    [Fact]
    public void UIDoMoveWithTwoYoyoPassesGoesToTheTargetAndBackThenStops()
    {
        var (sceneObject, move) = Hidden<UIDoMove>();
        sceneObject.Transform.LocalPosition = new Vector3(1, 0, 0);
        move.LocalTrgV3 = new Vector3(5, 0, 0);
        move.Loop = 2;
        sceneObject.SetActive(true);

        Run(0.5f);
        Assert.Equal(3f, sceneObject.Transform.LocalPosition.X, 3);
        Run(0.5f);
        Assert.Equal(5f, sceneObject.Transform.LocalPosition.X, 3);
        Run(1f);
        Assert.Equal(1f, sceneObject.Transform.LocalPosition.X, 3);
        Run(1f);
        Assert.Equal(1f, sceneObject.Transform.LocalPosition.X, 3);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void AnEndlessTweenRunsUntilHiddenIsKilledThenAndRestartsFromTheRecordedStartWhenShownAgain()
    {
        var (sceneObject, move) = Hidden<UIDoMove>();
        move.LocalTrgV3 = new Vector3(0, 8, 0);
        move.Loop = -1;
        move.LoopType = LoopType.Restart;
        sceneObject.SetActive(true);

        // Three whole passes and half of a fourth: 8 * 0.5 = 4.
        Run(3.5f);
        Assert.Equal(4f, sceneObject.Transform.LocalPosition.Y, 3);
        sceneObject.SetActive(false);
        Assert.Equal(0, Tweens.ActiveCount);
        Run(1f);
        Assert.Equal(4f, sceneObject.Transform.LocalPosition.Y, 3);

        sceneObject.SetActive(true);
        // Read before any step, so the jump back to the start has to happen inside SetActive.
        Assert.Equal(0f, sceneObject.Transform.LocalPosition.Y);
        Run(0.25f);
        Assert.Equal(2f, sceneObject.Transform.LocalPosition.Y, 3);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    public static TheoryData<string> Gated => ["move", "anchored", "group"];

    /// <summary>
    /// The object is shown and hidden once first, so that the creation step is over before the
    /// position and alpha change. If the second showing restored a start value in spite of IsPlay,
    /// it would overwrite (3, 4) or 0.7. Both values are checked for each kind, although a
    /// component drives only one of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gated))]
    public void WithIsPlayOffShowingTheObjectChangesNothingNotEvenTheStartValue(string kind)
    {
        var sceneObject = new SceneObject(kind);
        sceneObject.SetActive(false);
        var rect = sceneObject.AddComponent<RectNode>();
        var group = sceneObject.AddComponent<CanvasGroup>();
        UIDoBase component = kind switch
        {
            "move" => sceneObject.AddComponent<UIDoMove>(),
            "anchored" => sceneObject.AddComponent<UIDoMoveAnchoredPosition>(),
            _ => sceneObject.AddComponent<UIDoCanvasGroup>(),
        };
        switch (component)
        {
            case UIDoMove move:
                move.IsPlay = false;
                move.LocalTrgV3 = new Vector3(9, 9, 0);
                break;
            case UIDoMoveAnchoredPosition anchored:
                anchored.IsPlay = false;
                anchored.LocalTrgV2 = new Vector2(9, 9);
                break;
            case UIDoCanvasGroup fade:
                fade.IsPlay = false;
                break;
        }
        component.TargetTime = 1f;
        sceneObject.SetActive(true);
        sceneObject.SetActive(false);
        rect.AnchoredPosition = new Vector2(3, 4);
        group.Alpha = 0.7f;

        sceneObject.SetActive(true);
        Run(2f);

        Assert.Equal(new Vector2(3, 4), rect.AnchoredPosition);
        Assert.Equal(0.7f, group.Alpha);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void UIDoRotationTo720DegreesTurnsTwiceAroundZ()
    {
        var (sceneObject, rotation) = Hidden<UIDoRotation>();
        rotation.LocalTrgV3 = new Vector3(0, 0, 720);
        rotation.TargetTime = 2f;
        sceneObject.SetActive(true);

        var turned = 0f;
        var last = 0f;
        var angles = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            Engine.Step(Frame);
            var angle = sceneObject.Transform.LocalEulerAngles.Z;
            angles.Add(MathF.Round(angle));
            // The angle read back wraps at 360, so the step is brought into 0 to 360 before it is
            // added: from 270 to 0 gives -270, then 90. This works only while a frame turns the
            // object by less than a full circle.
            turned += ((angle - last) % 360f + 360f) % 360f;
            last = angle;
        }

        // 90 degrees per quarter second: the whole angle is turned, not the shortest way to 720 (which is 0).
        Assert.Equal([90f, 180f, 270f, 0f, 90f, 180f, 270f, 0f], angles);
        Assert.Equal(720f, turned, 1);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void UIDoCanvasGroupShownAgainAfterBeingHiddenHalfwayJumpsTo0AndFadesInFromTheStart()
    {
        var (sceneObject, fade) = Hidden<UIDoCanvasGroup>(o => o.AddComponent<CanvasGroup>());
        var group = sceneObject.GetComponent<CanvasGroup>()!;
        fade.DelayTime = 0.5f;
        sceneObject.SetActive(true);
        // The start value is applied on showing, before the delay has run out.
        Assert.Equal(0f, group.Alpha);

        Run(0.5f);
        Assert.Equal(0f, group.Alpha);
        Run(0.5f);
        var halfway = group.Alpha;
        // The range leaves the easing open: an even fade would give 0.5 here and an out-quad one
        // 0.75.
        Assert.InRange(halfway, 0.5f, 0.9f);
        sceneObject.SetActive(false);
        Run(1f);
        Assert.Equal(halfway, group.Alpha);

        sceneObject.SetActive(true);
        Assert.Equal(0f, group.Alpha);
        // Half a second of delay and half a second of fading, as in the first showing, so the same
        // alpha is due. This also shows that the delay applies again.
        Run(1f);
        Assert.Equal(halfway, group.Alpha, 4);
        Run(0.5f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void UIDoMovePlayReplacesTheShownTweenAtOnceWithTheDefaultEasing()
    {
        var (sceneObject, move) = Hidden<UIDoMove>();
        move.LocalTrgV3 = new Vector3(10, 0, 0);
        // The long delay keeps the first tween waiting while Play is called.
        move.DelayTime = 5f;
        sceneObject.SetActive(true);
        Run(0.5f);

        move.Play(new Vector3(0, 2, 0), new Vector3(0, 6, 0));
        Assert.Equal(new Vector3(0, 2, 0), sceneObject.Transform.LocalPosition);
        Run(0.5f);

        // No delay, and the tweening layer's default easing (out-quad: three quarters of the way at half time).
        Assert.Equal(5f, sceneObject.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, sceneObject.Transform.LocalPosition.X);
        Assert.Equal(1, Tweens.ActiveCount);
        // Six seconds have now passed since showing, which is the first tween's delay plus its
        // duration. Had Play left it alive, the object would have been pulled towards x = 10.
        Run(5f);
        Assert.Equal(new Vector3(0, 6, 0), sceneObject.Transform.LocalPosition);
    }

    [Fact]
    public void UIDoMoveAnchoredPositionTweensTheAnchoredPositionFromItsValueAtCreation()
    {
        // The position is set before the component exists, so it is what the component records as
        // its start.
        var (sceneObject, move) = Hidden<UIDoMoveAnchoredPosition>(o => ((RectNode)o.Transform).AnchoredPosition = new Vector2(10, 0));
        move.LocalTrgV2 = new Vector2(20, 40);
        move.EaseType = Ease.InQuad;
        sceneObject.SetActive(true);
        var rect = (RectNode)sceneObject.Transform;

        Run(0.5f);
        // In-quad at half time covers 0.5 * 0.5 = a quarter of the way: 10 + 10 / 4 = 12.5 and 40
        // / 4 = 10.
        Assert.Equal(new Vector2(12.5f, 10f), rect.AnchoredPosition);
        sceneObject.SetActive(false);
        sceneObject.SetActive(true);
        Assert.Equal(new Vector2(10, 0), rect.AnchoredPosition);
    }

    public static TheoryData<string> Colours => ["image", "text"];

    [Theory]
    [MemberData(nameof(Colours))]
    public void ColourComponentsRestoreTheColourAtCreationEachTimeTheyAreShown(string kind)
    {
        var sceneObject = new SceneObject(kind);
        sceneObject.SetActive(false);
        sceneObject.AddComponent<RectNode>();
        Graphic graphic = kind == "image" ? sceneObject.AddComponent<Image>() : sceneObject.AddComponent<UIRichText>();
        // This colour must be in place before the first activation, because that is when the
        // component records its start.
        graphic.Color = new Color(0f, 0f, 0f, 1f);
        UIDoGraphicColor component = kind == "image" ? sceneObject.AddComponent<UIDoImage>() : sceneObject.AddComponent<UIDoTextColor>();
        component.m_Color = new Color(1f, 0.5f, 0f, 0f);
        component.TargetTime = 1f;
        sceneObject.SetActive(true);

        Run(0.5f);
        // Half of the way in each channel, with alpha included: it falls from 1 to 0.5 while red
        // rises from 0 to 0.5.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), graphic.Color);
        sceneObject.SetActive(false);
        // Time goes on while the object is hidden, so an unchanged colour proves that the tween
        // has stopped.
        Run(0.5f);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), graphic.Color);

        sceneObject.SetActive(true);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), graphic.Color);
        // A whole second is needed to reach m_Color, since the tween starts over and does not
        // resume from halfway.
        Run(1f);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), graphic.Color);
    }
}

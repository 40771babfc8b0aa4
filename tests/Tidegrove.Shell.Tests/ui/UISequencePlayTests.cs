/*
 * Checks how a UISequencePlay moves an Image through a list of sprites: pace, looping, stopping,
 * hiding and copying. The constructor builds one player with ten frames on a fresh scene object
 * and counts its finish events. Each test then changes settings, moves time with Run or calls a
 * method, and reads the index, the sprite, the active flag or the count. With steps of 0.02 s,
 * expected values are counted in steps, not seconds.
 */
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;

namespace Tidegrove.Shell.Tests.UI;

public sealed class UISequencePlayTests : ShellEngineFixture
{
    private const float FrameTime = 0.02f;
    private readonly Texture2D m_Sheet = new(40, 4);
    private readonly List<Sprite> m_Frames;
    private readonly SceneObject m_Object;
    private readonly UISequencePlay m_Player;
    private int m_Finished;

    public UISequencePlayTests()
    {
        // Ten frames of different widths, so the image's native size tells which one is shown.
        m_Frames = [.. Enumerable.Range(0, 10).Select(i => new Sprite("f" + i, m_Sheet, new Tidegrove.Platform.Core.Rect(0, 0, i + 1, 4), new(0.5f, 0.5f)))];
        m_Object = new SceneObject("sequence");
        m_Object.AddComponent<RectNode>();
        m_Player = m_Object.AddComponent<UISequencePlay>();
        m_Player.Frames = m_Frames;
        m_Player.FinishEvent += () => m_Finished++;
    }

    private Image Image => m_Object.GetComponent<Image>()!;

    /// <summary>Steps frames of 0.02 s and answers, per frame, the index shown after it.</summary>
    private List<int> Run(int frames)
    {
        // Entry i holds the index after i + 1 steps, so shown[2] is the state after three steps.
        var shown = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(FrameTime);
            shown.Add(m_Player.currentFrameIndex);
        }
        return shown;
    }

    [Fact]
    public void AtRate20TheFrameChangesOnceMoreThan005SecondsHavePassedAndEachLoopFinishesOnce()
    {
        var shown = Run(60);

        // 0.06 s is the first multiple of the 0.02 s frame beyond 0.05 s: every third frame advances.
        var changes = Enumerable.Range(1, shown.Count - 1).Where(i => shown[i] != shown[i - 1]).ToList();
        // Zipping the list with itself shifted by one pairs neighbouring changes, so the gap
        // between them is checked all the way through both loops.
        Assert.All(changes.Zip(changes.Skip(1)), pair => Assert.Equal(3, pair.Second - pair.First));
        Assert.Equal(1, shown[2]);
        // Thirty steps make ten advances, which wrap the ten frames back to 0. Sixty steps are
        // therefore two full passes and two finish events.
        Assert.Equal(0, shown[29]);
        Assert.Equal(2, m_Finished);
        Assert.Same(m_Frames[0], Image.Sprite);
        Assert.True(m_Object.ActiveSelf);
    }

    [Fact]
    public void TheFirstAdvanceAfterStartShowsFrame1AndTheImageTakesItsNativeSize()
    {
        Run(3);

        Assert.Same(m_Frames[1], Image.Sprite);
        // Frame 1 is 2 wide and 4 high, a width no other frame has, so this size proves that the
        // image was resized with the sprite.
        Assert.Equal(new System.Numerics.Vector2(2, 4), ((RectNode)m_Object.Transform).SizeDelta);
    }

    [Fact]
    public void WithoutLoopThePassEndsHiddenOnTheLastFrameAndResetPlayShowsItAgainFromFrame0()
    {
        m_Player.Loop = false;

        // The ninth advance, at step 27, shows frame 9 and the tenth, at step 30, ends the pass.
        // The 15 steps left over would show a second finish event or a wrapped index.
        Run(45);

        Assert.Equal(1, m_Finished);
        Assert.Equal(9, m_Player.currentFrameIndex);
        Assert.Same(m_Frames[9], Image.Sprite);
        Assert.False(m_Object.ActiveSelf);
        Assert.False(m_Player.IsPlay);

        m_Player.ResetPlay();
        Assert.True(m_Object.ActiveSelf);
        Assert.Equal(0, m_Player.currentFrameIndex);
        // The timer was not reset by playing, so the first frame after the pause advances at once.
        Assert.Equal(1, Run(1)[0]);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(20f, 0f)]
    public void ARateOfZeroFromTheFramerateOrTheCurveHoldsTheFrame(float framerate, float curveValue)
    {
        // The pace is the framerate multiplied by the curve's value, so a zero in either one holds
        // frame 0. The two keys have the same value, which makes the curve flat. Holding is not
        // pausing: IsPlay stays true.
        m_Player.Framerate = framerate;
        m_Player.curve = new AnimationCurve(new Keyframe(0f, curveValue), new Keyframe(1f, curveValue));

        Assert.All(Run(30), index => Assert.Equal(0, index));
        Assert.True(m_Player.IsPlay);
    }

    [Fact]
    public void TheCurveShapesTheRateAlongTheSequence()
    {
        // Full speed over the first half, a third of it over the second: 0.15 s per frame there.
        m_Player.curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.45f, 1f), new Keyframe(0.5f, 1f / 3f), new Keyframe(1f, 1f / 3f));

        // Five advances of three steps reach frame 5 at step 15. From there a frame must last
        // longer than 0.15 s, which takes eight steps (0.16 s), so frame 6 appears at step 23,
        // entry 22.
        var shown = Run(60);

        Assert.Equal(5, shown[14]);
        Assert.Equal(5, shown[21]);
        Assert.Equal(6, shown[22]);
    }

    [Fact]
    public void AnEmptyListPausesAndHidesThePlayerOnItsNextFrame()
    {
        Run(1);
        m_Player.Frames = [];

        Run(1);

        Assert.False(m_Player.IsPlay);
        Assert.False(m_Object.ActiveSelf);
    }

    [Theory]
    [InlineData(20f, 0)]
    [InlineData(-20f, 9)]
    public void StopHidesAndRewindsByTheSignOfTheFramerate(float framerate, int rewoundTo)
    {
        // Ten steps bring the player to frame 3, so a rewind to 0 or to 9 is a visible change. A
        // negative rate rewinds to the last frame, where backward play begins.
        Run(10);
        m_Player.Framerate = framerate;

        m_Player.Stop();

        Assert.Equal(rewoundTo, m_Player.currentFrameIndex);
        Assert.False(m_Object.ActiveSelf);
        m_Player.Play();
        Assert.True(m_Object.ActiveSelf);
    }

    [Fact]
    public void AnInstantiatedCopyKeepsItsFramesAndSettings()
    {
        m_Player.Framerate = -12f;
        m_Player.Loop = false;

        // The framerate and Loop were moved off the values the other tests start from, so a copy
        // that fell back to defaults would fail. The frame lists are compared by their elements,
        // not as one instance.
        var copy = SceneObject.Instantiate(m_Player);

        Assert.Equal(m_Frames, copy.Frames);
        Assert.Equal((-12f, false, true), (copy.Framerate, copy.Loop, copy.IgnoreTimeScale));
    }

    [Fact]
    public void GameTimeFollowsTheTimeScaleWhenTheRealClockIsNotChosen()
    {
        m_Player.IgnoreTimeScale = false;
        Tidegrove.Platform.Core.GameTime.TimeScale = 0.5f;

        // At half scale a step counts 0.01 s, so it takes six steps instead of three to pass 0.05
        // s. The seventh step adds too little for another advance.
        Assert.Equal(1, Run(6)[5]);
        Assert.Equal(1, Run(1)[0]);
    }
}

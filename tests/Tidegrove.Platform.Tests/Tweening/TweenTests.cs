/*
 * Steps the engine by chosen frame lengths and compares tweened values, callback counts and the
 * number of active tweens with results worked out by hand. Most tests build a linear tween on the
 * shared field m_Value, then advance it, so a value is simply the fraction of the pass that has
 * elapsed times the distance. Tweens move only when the engine is stepped, so settings chained
 * after creation are in place before the first advance. Tests that need a second, independent
 * tween animate a captured local variable instead.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Tweening;

namespace Tidegrove.Platform.Tests.Tweening;

public sealed class TweenTests : EngineFixture
{
    private float m_Value;

    // Frames longer than the engine's usual clamp show how tweens cross whole passes in one frame.
    public TweenTests() => GameTime.MaximumDeltaTime = 100f;

    private void Frame(float dt) => Engine.Step(dt);

    private void Frames(int count, float dt)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(dt);
        }
    }

    /// <summary>
    /// Linear easing replaces the default so that expected values can be read off the elapsed time:
    /// 0.25 s of a 1 s tween to 10 gives 2.5.
    /// </summary>
    private Tween ValueTween(float end, float duration) =>
        Tweens.To(() => m_Value, v => m_Value = v, end, duration).SetEase(Ease.Linear);

    // Two passes of 1 s from 0 to 10, sampled after the given time (frames of 0.25 s).
    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 5f)]
    [InlineData(LoopType.Restart, 1.5f, 5f)]
    [InlineData(LoopType.Restart, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 0.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 3f, 0f)]
    [InlineData(LoopType.Incremental, 1.5f, 15f)]
    [InlineData(LoopType.Incremental, 3f, 20f)]
    public void LoopTypesPlaceTheValue(LoopType loopType, float seconds, float expected)
    {
        // Yoyo at 1.25 s is a quarter into the backward pass, so 10 - 2.5 = 7.5. Incremental at
        // 1.5 s has gained 10 from the first pass and 5 from the second. The 3 s rows run past the
        // 2 s total and show where the value rests: 10, 0 or 20.
        ValueTween(10f, 1f).SetLoops(2, loopType);
        // The sample times are multiples of 0.25, which a float holds exactly, so the cast drops
        // no frame.
        Frames((int)(seconds / 0.25f), 0.25f);
        Assert.Equal(expected, m_Value, 4);
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadWhenItEnds()
    {
        var tween = ValueTween(10f, 1f).SetDelay(0.5f);
        Frame(0.25f);
        // Written in the middle of the delay, so a tween that had captured its start at creation
        // would run from 0 instead of 4.
        m_Value = 4f;
        Frame(0.25f);
        Assert.Equal(4f, m_Value);
        // Half of the way from 4 to 10 is 7; starting from 0 would give 5.
        Frame(0.5f);
        Assert.Equal(7f, m_Value, 4);
        Assert.Equal(4f, ((Tweener<float>)tween).StartValue);
    }

    [Fact]
    public void CallbacksRunOnEveryFrameAndOnceAtCompletion()
    {
        var updates = 0;
        var completions = 0;
        var kills = 0;
        ValueTween(1f, 1f).OnUpdate(() => updates++).OnComplete(() => completions++).OnKill(() => kills++);
        Frames(10, 0.25f);
        // A 1 s tween takes four frames of 0.25 s; the other six frames must add nothing. The kill
        // callback also runs when a tween ends by itself, without a call to Kill.
        Assert.Equal((4, 1, 1), (updates, completions, kills));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void PauseHoldsTheValueAndPlayResumes()
    {
        var tween = ValueTween(10f, 1f);
        Frame(0.5f);
        tween.Pause();
        // These 2 s would finish the tween twice over if paused time counted. After Play, 0.5 s +
        // 0.25 s gives 7.5.
        Frames(4, 0.5f);
        Assert.Equal(5f, m_Value, 4);
        tween.Play();
        Frame(0.25f);
        Assert.Equal(7.5f, m_Value, 4);
    }

    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void KillStopsAndOptionallyCompletes(bool complete, float expected, int completions)
    {
        var completed = 0;
        var tween = ValueTween(10f, 1f).OnComplete(() => completed++);
        Frame(0.25f);
        tween.Kill(complete);
        // Enough time to reach 10 if the tween were still running, so 2.5 shows that a plain kill
        // leaves the value where it was. Killing with completion moves it to the end and runs
        // OnComplete once.
        Frames(4, 0.25f);
        Assert.Equal(expected, m_Value, 4);
        Assert.Equal(completions, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillByTargetLeavesOtherTweens()
    {
        var target = new object();
        var other = 0f;
        ValueTween(10f, 1f).SetTarget(target);
        Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear);
        // The return value is the number of tweens killed; the second tween has not been given
        // this target and keeps running.
        Assert.Equal(1, Tweens.Kill(target));
        Frame(0.5f);
        Assert.Equal((0f, 5f), (m_Value, other));
    }

    [Fact]
    public void TweenMadeDuringAFrameStartsNextFrameAndOneKilledStopsAtOnce()
    {
        var second = 0f;
        Tween? victim = null;
        var victimValue = 0f;
        // The lambda reads victim when it runs. In the first frame it is still null, so a new
        // tween is added while tweens are being advanced; in the second it is set, so that tween
        // is killed before it has moved.
        ValueTween(10f, 1f).OnUpdate(() =>
        {
            if (victim == null)
            {
                Tweens.To(() => second, v => second = v, 10f, 1f).SetEase(Ease.Linear);
            }
            victim?.Kill();
        });
        Frame(0.5f);
        Assert.Equal(0f, second);
        victim = Tweens.To(() => victimValue, v => victimValue = v, 10f, 1f).SetEase(Ease.Linear);
        Frame(0.25f);
        // Only the second frame counts for the tween made in the callback: 0.25 s gives 2.5, where
        // counting its creation frame would give 7.5.
        Assert.Equal(2.5f, second, 4);
        Assert.Equal(0f, victimValue);
    }

    [Fact]
    public void ALongFrameCrossesSeveralPassesOfAnEndlessTween()
    {
        var completed = false;
        var tween = ValueTween(10f, 1f).SetLoops(-1, LoopType.Incremental).OnComplete(() => completed = true);
        Frame(3.5f);
        // 3.5 s holds three whole passes worth 10 each and half a pass worth 5.
        Assert.Equal(35f, m_Value, 3);
        Assert.Equal(3, tween.CompletedLoops);
        Frames(1000, 0.1f);
        Assert.True(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void ZeroLengthTweensEndAtOnceAndEndlessOnesDoNotHang()
    {
        // With no duration a finite tween jumps to its end and is removed. The endless one also
        // shows its end value but stays active, hence the count of 1; dividing elapsed time into
        // passes of zero length must not loop forever.
        ValueTween(3f, 0f);
        var endless = 0f;
        Tweens.To(() => endless, v => endless = v, 5f, 0f).SetLoops(-1);
        Frame(0.1f);
        Assert.Equal((3f, 5f), (m_Value, endless));
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void TimeScaleIsIgnoredOnlyWhenAsked()
    {
        var realtime = 0f;
        ValueTween(10f, 1f);
        Tweens.To(() => realtime, v => realtime = v, 10f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale(true);
        // With scaled time stopped, only the tween that ignores the scale sees the 0.5 s pass.
        GameTime.TimeScale = 0f;
        Frame(0.5f);
        Assert.Equal((0f, 5f), (m_Value, realtime));
    }

    [Fact]
    public void EasingShapesEachPass()
    {
        var position = Vector3.Zero;
        Tweens.To(() => position, v => position = v, new Vector3(0, 0, 180), 30f).SetEase(Ease.InQuad).SetLoops(-1);
        // Half of a 30 s pass under InQuad is 0.5 * 0.5 * 180 = 45. Thirty more seconds land on
        // the same point of the next pass, which shows that easing works on the time within a pass
        // and not on the total.
        Frames(15, 1f);
        Assert.Equal(45f, position.Z, 3);
        Frames(30, 1f);
        Assert.Equal(45f, position.Z, 3);
    }

    [Fact]
    public void AThrowingCallbackKillsOnlyItsOwnTween()
    {
        var thrower = ValueTween(10f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var other = 0f;
        Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear);
        Frame(0.5f);
        Frame(0.25f);
        Assert.False(thrower.IsActive);
        Assert.Equal(7.5f, other, 4);
        // Two frames ran but only one failure was recorded, so the tween was not updated again
        // after its callback threw.
        Assert.IsType<InvalidOperationException>(Assert.Single(Failures));
        Failures.Clear();
    }

    [Fact]
    public void AdvancingAllocatesNothing()
    {
        var sink = 0f;
        for (var i = 0; i < 200; i++)
        {
            Tweens.To(() => sink, v => sink = v, 1f, 5f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => sink += 0f);
        }
        // Warm-up frames keep one-time costs, such as compiling methods on first use, out of the
        // measurement. The 500 measured frames cover 8 s, so they include the turn of the 5 s yoyo
        // passes.
        Frames(10, 0.016f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(500, 0.016f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}

/*
 * Checks that AnimationCurve interpolates between its keys, holds the end values outside them and
 * sorts its keys by time.
 */
using Tidegrove.Platform.Tweening;

namespace Tidegrove.Platform.Tests.Tweening;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 6f)]
    [InlineData(9f, 6f)]
    public void ALinearCurveIsAStraightLineHeldAtItsEnds(float time, float expected)
    {
        // From (0, 2) to (2, 6) the slope is 2, so 0.5 gives 3.
        Assert.Equal(expected, AnimationCurve.Linear(0f, 2f, 2f, 6f).Evaluate(time), 4);
    }

    [Fact]
    public void FlatKeysEaseInAndOutAndTheCurveKeepsKeysInTimeOrder()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(5f, curve.Evaluate(0.5f), 4);
        // A straight line would give 1 here.
        Assert.True(curve.Evaluate(0.1f) < 1f);
        // A curve without keys evaluates to zero.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }
}

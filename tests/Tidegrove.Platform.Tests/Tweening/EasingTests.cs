/*
 * Checks the Easing.Evaluate function for each Ease value. One theory runs over the whole enum and
 * tests the shared rules: exact end values, clamping outside 0 to 1, and no jump near the ends.
 * The others compare chosen curves with known values and confirm that the back and elastic curves
 * leave the 0 to 1 range.
 */
using Tidegrove.Platform.Tweening;

namespace Tidegrove.Platform.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the values from the enum, so a newly added Ease is tested without editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroEndsAtOneAndIsContinuousAtTheEnds(Ease ease)
    {
        // Compared without tolerance: the ends must be exactly 0 and 1, and times outside the
        // range clamp to them.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 4f));
        // No jump at either end: a step just inside stays near the end value.
        Assert.InRange(Easing.Evaluate(ease, 0.0005f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.9995f), 0.95f, 1.05f);
        // The in-out curves are symmetric about the middle.
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
        {
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 3);
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    public void KnownValues(Ease ease, float t, float expected)
    {
        // For example, InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and 0.75 mirrors it to 0.875.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.InBack, true)]
    [InlineData(Ease.OutBack, false)]
    [InlineData(Ease.OutElastic, false)]
    public void BackAndElasticCurvesOvershoot(Ease ease, bool belowZero)
    {
        // Starts at the opposite extreme so that the first sample replaces it.
        var extreme = belowZero ? float.MaxValue : float.MinValue;
        // Samples 0.01 to 0.99, leaving out the ends, whose values are fixed.
        for (var i = 1; i < 100; i++)
        {
            var v = Easing.Evaluate(ease, i / 100f);
            extreme = belowZero ? MathF.Min(extreme, v) : MathF.Max(extreme, v);
        }
        if (belowZero)
        {
            Assert.True(extreme < 0f, $"{ease} minimum {extreme}");
        }
        else
        {
            Assert.True(extreme > 1f, $"{ease} maximum {extreme}");
        }
    }
}

/*
 * Checks the MainUtils helpers for random numbers, Bezier points, MD5 text, string replacement,
 * delayed tweens and text files, without the engine fixture. Random results are drawn many times
 * and judged by range, repetition and coverage, while the other helpers are compared with fixed or
 * separately computed values. The tween engine is static, so it is reset before and after each
 * test, and the tween test moves its time by hand.
 */
using System.Numerics;
using Tidegrove.Platform.Tweening;
using Tidegrove.Shell.Util;

namespace Tidegrove.Shell.Tests.Util;

public sealed class MainUtilsTests : IDisposable
{
    public MainUtilsTests() => Tweens.Reset();

    public void Dispose() => Tweens.Reset();

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 0)]
    [InlineData(5, 7)]
    public void GetRandomIntNeverRepeatsThePreviousResultAndStaysInRange(int index, int max)
    {
        var previous = MainUtils.GetRandomInt(index, max);
        var seen = new HashSet<int> { previous };
        for (var i = 0; i < 2000; i++)
        {
            var next = MainUtils.GetRandomInt(index, max);
            Assert.NotEqual(previous, next);
            // InRange includes both ends, so max - 1 expresses that max itself is never drawn.
            Assert.InRange(next, index, max - 1);
            // The static field holds the last result, which is what the next draw must differ
            // from.
            Assert.Equal(next, MainUtils.gerRangeNum);
            seen.Add(next);
            previous = next;
        }
        // Every value in the range must turn up. With two values, as in -2 to 0, the rule against
        // repeats makes the results alternate between -2 and -1.
        Assert.Equal(max - index, seen.Count);
    }

    [Fact]
    public void SingleValueRangesReturnThatValueInsteadOfSpinning()
    {
        Assert.Equal(4, MainUtils.GetRandomInt(4, 5));
        // The second call is the critical one: 4 is now the previous result and also the sole
        // candidate, so drawing again until the value differs would never end.
        Assert.Equal(4, MainUtils.GetRandomInt(4, 5));
        Assert.Equal(2.5f, MainUtils.GetRandomFloat(2.5f, 2.5f));
        Assert.Equal(2.5f, MainUtils.GetRandomFloat(2.5f, 2.5f));
    }

    [Fact]
    public void GetRandomFloatNeverRepeatsAndIncludesBothEndsOfItsRange()
    {
        var previous = MainUtils.GetRandomFloat(0f, 1f);
        for (var i = 0; i < 2000; i++)
        {
            var next = MainUtils.GetRandomFloat(0f, 1f);
            Assert.NotEqual(previous, next);
            Assert.InRange(next, 0f, 1f);
            Assert.Equal(next, MainUtils.reangefloatRadomNum);
            previous = next;
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(2000)]
    public void GetRandomArrayIsAPermutation(int max)
    {
        var numbers = MainUtils.GetRandomArray(max);

        // Sorting removes the randomness, so equality proves that each number from 0 to max - 1
        // occurs once. Enumerable.Range rejects a negative count, hence the Math.Max; zero and
        // negative sizes must give an empty array.
        Assert.Equal(Enumerable.Range(0, Math.Max(0, max)), numbers.Order());
    }

    [Fact]
    public void IntegerRandomExcludesMaxAndReachesMin()
    {
        var drawn = Enumerable.Range(0, 500).Select(_ => MainUtils.Random(3, 6)).ToHashSet();

        // With 500 draws over three values, the chance of missing one is negligible.
        Assert.Equal([3, 4, 5], drawn.Order());
        Assert.Equal(7, MainUtils.Random(7, 7));
    }

    [Fact]
    public void Bezier2PathOfASegmentSamplesQuartersAndEndsOnTheLastPoint()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(4, 8, -4);

        var path = MainUtils.Bezier2Path(4, [a, b]);

        // Four steps give four points, at a quarter, a half, three quarters and the end. The
        // starting point is not part of the path.
        Assert.Equal([new(1, 2, -1), new(2, 4, -2), new(3, 6, -3), b], path);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void BezierOfThreePointsMatchesTheQuadraticFormula(float t)
    {
        Vector3 p0 = new(0, 0, 0), p1 = new(2, 4, 0), p2 = new(4, 0, 2);
        // At t 0.3 the weights are 0.49, 0.42 and 0.09, which gives (1.2, 1.68, 0.18). The
        // comparison allows a small distance because another order of float operations rounds
        // differently.
        var expected = (1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * p1 + t * t * p2;

        var point = MainUtils.BezierMethod(t, [p0, p1, p2]);

        Assert.True(Vector3.Distance(expected, point) < 1e-5f, $"{point} != {expected}");
    }

    [Fact]
    public void BezierOfOnePointIsThatPointAndOfNoneFails()
    {
        // With a single point there is nothing to blend, so t has no effect.
        Assert.Equal(new Vector3(1, 2, 3), MainUtils.BezierMethod(0.7f, [new(1, 2, 3)]));
        Assert.Throws<ArgumentException>(() => MainUtils.BezierMethod(0.5f, []));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e", "91846")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72", "04623")]
    [InlineData("岛屿", "1e15df05fcad36564193be3981b57782", "95009")]
    public void Md5TextAndFixationCode(string source, string md5, string code)
    {
        Assert.Equal(md5, MainUtils.ToMd5(source));
        Assert.Equal(code, MainUtils.GetFixationUint(source));
    }

    [Theory]
    [InlineData("")]
    [InlineData("islands")]
    [InlineData("岛屿 0123456789 {\"k\":1}")]
    public void ToMd5AgreesWithMd5sum(string source)
    {
        // This needs an md5sum program on the search path. The bytes go to the base stream so that
        // no writer adds a preamble or a line end, which would change the digest.
        var start = new System.Diagnostics.ProcessStartInfo("md5sum") { RedirectStandardInput = true, RedirectStandardOutput = true };
        using var md5sum = System.Diagnostics.Process.Start(start)!;
        md5sum.StandardInput.BaseStream.Write(System.Text.Encoding.UTF8.GetBytes(source));
        // Closing the input signals its end; without it md5sum keeps waiting and the read below
        // never returns.
        md5sum.StandardInput.Close();
        var expected = md5sum.StandardOutput.ReadToEnd().Split(' ')[0];
        md5sum.WaitForExit();

        Assert.Equal(expected, MainUtils.ToMd5(source));
    }

    /// <summary>
    /// The search goes on behind each match, so "aaa" gives "ba": the third letter has no partner
    /// left. Empty search text returns the input, where string.Replace would throw.
    /// </summary>
    [Theory]
    [InlineData("aXbXc", "X", "--", "a--b--c")]
    [InlineData("abc", "X", "--", "abc")]
    [InlineData("aaaa", "aa", "b", "bb")]
    [InlineData("aaa", "aa", "b", "ba")]
    [InlineData("XX", "X", "", "")]
    [InlineData("abc", "", "-", "abc")]
    [InlineData("岛屿岛", "岛", "島", "島屿島")]
    public void Replace1ReplacesLeftToRightWithoutOverlap(string str, string oldStr, string newStr, string expected) =>
        Assert.Equal(expected, MainUtils.Replace1(str, oldStr, newStr));

    [Fact]
    public void Replace1ReturnsTheInputItselfWhenNothingMatches()
    {
        // A string built at run time is its own instance, so the check cannot pass through a
        // shared literal.
        var input = new string('a', 3);

        Assert.Same(input, MainUtils.Replace1(input, "X", "-"));
    }

    [Fact]
    public void TweenDelayWaitsThenReportsEveryStepAndCompletesOnceAtTheEnd()
    {
        var updates = new List<float>();
        var completed = 0;
        var tween = MainUtils.TweenDelay(0f, 10f, 2f, 1f, () => completed++, updates.Add);

        Tweens.Advance(0.5f, 0.5f);
        Assert.Empty(updates);
        // Together with the first 0.5 s this makes 3 s, the sum of the 2 s and 1 s arguments, so
        // the tween just reaches its end.
        for (var i = 0; i < 10; i++)
        {
            Tweens.Advance(0.25f, 0.25f);
        }

        Assert.NotEmpty(updates);
        Assert.True(updates.Zip(updates.Skip(1)).All(p => p.First <= p.Second), string.Join(",", updates));
        Assert.Equal(10f, updates[^1]);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void WriteTxtReplacesTheFileWithUtf8Text()
    {
        // The unique name keeps runs apart. The path below is where the helper is expected to put
        // a bare file name, in the program's base directory.
        var name = $"writetxt-{Guid.NewGuid():N}.txt";
        var path = Path.Combine(AppContext.BaseDirectory, name);
        try
        {
            MainUtils.WriteTxt(name, "a much longer first text");
            // The second text is shorter, so leftovers of the first would show. The exact three
            // bytes also rule out a byte order mark.
            MainUtils.WriteTxt(name, "岛");

            Assert.Equal([0xE5, 0xB2, 0x9B], File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

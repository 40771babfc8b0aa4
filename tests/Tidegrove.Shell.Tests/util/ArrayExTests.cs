/*
 * Checks that the ArrayEx helpers leave the array they are given unchanged, accept null as an
 * empty array, and compare elements by default equality.
 */
using Quillon.Extend;

namespace Tidegrove.Shell.Tests.Util;

public sealed class ArrayExTests
{
    /// <summary>
    /// The last column tells whether the input instance itself comes back, which happens when the
    /// value is not found. Removing the sole element gives null, not an empty array.
    /// </summary>
    public static TheoryData<int[]?, int, int[]?, bool> Removals => new()
    {
        { null, 1, null, false },
        { [1], 1, null, false },
        { [1, 2, 1, 3], 1, [2, 1, 3], false },
        { [4, 5, 6], 6, [4, 5], false },
        { [4, 5, 6], 7, [4, 5, 6], true },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void RemoveTakesTheFirstOccurrenceAndNeverChangesTheInput(int[]? array, int value, int[]? expected, bool sameArray)
    {
        // The copy is taken before the call, as the array could not otherwise be compared with its
        // earlier content.
        var before = array?.ToArray();

        var result = ArrayEx.Remove(array, value);

        Assert.Equal(expected, result);
        Assert.Equal(before, array);
        // Two nulls are reference-equal, so the null rows need the extra check to count as "not
        // the same array".
        Assert.Equal(sameArray, result is not null && ReferenceEquals(result, array));
    }

    [Fact]
    public void AddAppendsToACopyAndTreatsMissingAsEmpty()
    {
        int[] array = [1, 2];

        Assert.Equal([7], ArrayEx.Add(null, 7));
        Assert.Equal([1, 2, 3], ArrayEx.Add(array, 3));
        Assert.Equal([1, 2], array);
    }

    [Theory]
    [InlineData(null, "a", false)]
    [InlineData(new[] { "a", "b" }, "b", true)]
    [InlineData(new[] { "a", null }, null, true)]
    [InlineData(new[] { "a" }, "A", false)]
    public void ContainsUsesDefaultEquality(string?[]? array, string? value, bool expected) =>
        Assert.Equal(expected, ArrayEx.Contains(array, value));
}

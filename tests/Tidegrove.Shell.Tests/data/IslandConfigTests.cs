/*
 * Builds an IslandConfig with and without a count and adds to one area list to prove that the
 * lists are separate objects, while the form without a count leaves both members null.
 */
using Tidegrove.Shell.Data;

namespace Tidegrove.Shell.Tests.Data;

public class IslandConfigTests
{
    [Fact]
    public void ACountGivesThatManySeparateEmptyAreaListsAndNoCountGivesNothing()
    {
        var sized = new IslandConfig(3);
        var empty = new IslandConfig();

        Assert.Empty(sized.Island!);
        Assert.Equal(3, sized.IslandArea!.Length);
        sized.IslandArea[0].Add([1, 2]);
        Assert.Empty(sized.IslandArea[1]);
        Assert.Empty(sized.IslandArea[2]);
        Assert.Null(empty.Island);
        Assert.Null(empty.IslandArea);
    }
}

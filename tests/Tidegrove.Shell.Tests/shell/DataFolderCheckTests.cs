/*
 * Checks that DataFolderCheck.Problem returns null for a usable folder and a reason with details
 * for one that can't be made.
 */
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.Shell;

public sealed class DataFolderCheckTests
{
    [Fact]
    public void AFolderThatCanBeMadeAndWrittenPassesAndKeepsNoProbe()
    {
        using var temp = new TempFolder();
        var folder = temp["deep/data"];
        Assert.Null(DataFolderCheck.Problem(folder, out var detail));
        Assert.Equal("", detail);
        // Listing a missing folder throws, so this line also proves that both levels were created.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void AFolderUnderAFileCannotBeCreated()
    {
        using var temp = new TempFolder();
        var file = temp["file"];
        File.WriteAllText(file, "");
        Assert.Equal(DataFolderProblem.CannotCreate, DataFolderCheck.Problem(Path.Combine(file, "data"), out var detail));
        Assert.NotEqual("", detail);
    }
}

/*
 * Checks RestartCheck.Problem, which compares the island saved in a file with the island now shown
 * and the number of building objects on the screen. It returns null when all agree and otherwise a
 * text describing what is wrong. Each test writes the file, or leaves it out, and passes the shown
 * island and object count directly, so no game runs.
 */
using Tidegrove.Desktop.Autoplay;

namespace Tidegrove.Desktop.Tests.Autoplay;

public sealed class RestartCheckTests : IDisposable
{
    private const string Island = "island=0 coins=300 festival=2031-05-20 buildings=[1001@0/0#ff0000,1002@2/1#]";
    /// <summary>
    /// The random part gives each test its own file, since xUnit creates a new instance of the
    /// class for every test.
    /// </summary>
    private readonly string m_File = Path.Combine(Path.GetTempPath(), "restart-check-" + Guid.NewGuid().ToString("N") + ".txt");

    /// <summary>
    /// File.Delete does nothing when the file does not exist, which the case without a file relies
    /// on.
    /// </summary>
    public void Dispose() => File.Delete(m_File);

    [Fact]
    public void TheSameIslandWithEveryBuildingOnTheScreenPassesAndIncomeSinceIsNoDifference()
    {
        File.WriteAllText(m_File, Island + "\n");

        Assert.Null(RestartCheck.Problem(m_File, IslandDescription.Parse(Island), 2));
        // The file holds 300 coins and 340 are shown, which passes because coins may grow after
        // saving.
        Assert.Null(RestartCheck.Problem(m_File, IslandDescription.Parse(Island.Replace("coins=300", "coins=340", StringComparison.Ordinal)), 2));
    }

    [Fact]
    public void AWrongFileFailsNamingEveryDifferenceAndWhatIsShown()
    {
        File.WriteAllText(m_File, "island=1 coins=300 festival=none buildings=[1001@0/0#00ff00,1005@1/3#]");

        // The file is the expected side. Coins agree and the count of 2 matches the shown
        // buildings, so the text comes from the five other differences, all of which must be in
        // it.
        var problem = RestartCheck.Problem(m_File, IslandDescription.Parse(Island), 2);

        Assert.NotNull(problem);
        Assert.Contains(m_File, problem);
        Assert.Contains("island: expected 1, shown 0", problem);
        Assert.Contains("festival: expected none, shown 2031-05-20", problem);
        Assert.Contains("building 1001@0/0#00ff00: shown as 1001@0/0#ff0000", problem);
        Assert.Contains("building 1005@1/3#: missing", problem);
        Assert.Contains("building 1002@2/1#: not expected", problem);
        Assert.Contains("(shown: island=0 coins=300", problem);
    }

    /// <summary>
    /// The two descriptions are equal here, so the object count alone causes the failure. One too
    /// many fails just like one too few.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ABuildingTheGameDescribesButDoesNotShowFails(int objects)
    {
        File.WriteAllText(m_File, Island);

        var problem = RestartCheck.Problem(m_File, IslandDescription.Parse(Island), objects);

        Assert.Contains($"building objects on the screen: expected 2, shown {objects}", problem);
    }

    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("the island was not saved", "names no island")]
    public void AMissingOrUnreadableFileFails(string? content, string message)
    {
        // A null content leaves the file unwritten. In the other case the text cannot be parsed,
        // and that refusal must come back as the returned problem, not as an exception.
        if (content != null)
        {
            File.WriteAllText(m_File, content);
        }

        Assert.Contains(message, RestartCheck.Problem(m_File, IslandDescription.Parse(Island), 2));
    }
}

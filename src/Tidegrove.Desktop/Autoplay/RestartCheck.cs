namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// The check of a run started again on the same data folder and game server: the island shown must be the one the
/// former run described (its "island.txt"), with every building on the screen. Income the server counted in between
/// may have added coins; nothing else may differ.
/// </summary>
internal static class RestartCheck
{
    /// <summary>What differs between the description in <paramref name="expectedFile"/> and the island shown, or
    /// null when they agree.</summary>
    /// <param name="expectedFile">The former run's description.</param>
    /// <param name="shown">The game's description now.</param>
    /// <param name="buildingObjects">How many building objects the world shows.</param>
    public static string? Problem(string expectedFile, IslandDescription shown, int buildingObjects)
    {
        ArgumentNullException.ThrowIfNull(shown);
        IslandDescription expected;
        try
        {
            expected = IslandDescription.Parse(File.ReadAllText(expectedFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return $"the expected island cannot be read from {expectedFile}: {e.Message}";
        }
        var differences = shown.DifferencesFrom(expected, coinsMayGrow: true).ToList();
        if (buildingObjects != expected.Buildings.Count)
        {
            differences.Add($"building objects on the screen: expected {expected.Buildings.Count}, shown {buildingObjects}");
        }
        return differences.Count == 0
            ? null
            : $"the island differs from {expectedFile}: {string.Join("; ", differences)} (shown: {shown})";
    }
}

/*
 * Stands in for the game behind the panels. Commands are logged as text in Calls for tests to
 * compare; those that change what the panels show at once also set a property and raise Changed.
 * Coins, buildings and festival change only through Set, which plays the part of a server answer.
 */
using HotFix.Sctipts.Game;
using HotFix.Tests.Game;

namespace HotFix.Tests.Panels;

/// <summary>The game as the panels see it: the sample tables, a state the test sets, and a record of every command.</summary>
public sealed class FakeGame : IGameCommands
{
    public GameTables Tables { get; } = SampleTables.Read();

    public IslandState State { get; } = new();

    public int Island { get; set; }

    public double Now { get; set; }

    public int PlacingType { get; set; }

    /// <summary>Every command, as "Name(arguments)".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>Switches the language tables, as the game does.</summary>
    public Action<string>? LanguageSwitch { get; set; }

    public event Action? Changed;

    public void Set(long coins, IReadOnlyList<PlacedBuilding>? buildings = null, string? festival = null, long income = 0)
    {
        // Now is recorded as the moment of the update, so a test that raises Now afterwards lets
        // the income build up from these coins.
        State.Update(coins, income, festival, buildings ?? [], Now);
        Changed?.Invoke();
    }

    public void BeginPlacing(int type)
    {
        Calls.Add($"BeginPlacing({type})");
        PlacingType = type;
        Changed?.Invoke();
    }

    public void CancelPlacing()
    {
        Calls.Add("CancelPlacing()");
        PlacingType = 0;
        Changed?.Invoke();
    }

    public void ShowIsland(int island)
    {
        Calls.Add($"ShowIsland({island})");
        Island = island;
        Changed?.Invoke();
    }

    /// <summary>
    /// Tint, Demolish and ScheduleFestival are only logged: the state stays as it was and Changed
    /// is not raised until the test calls Set.
    /// </summary>
    public void Tint(long building, string tint) => Calls.Add($"Tint({building}, {tint})");

    public void Demolish(long building) => Calls.Add($"Demolish({building})");

    public void ScheduleFestival(DateOnly festival) => Calls.Add($"ScheduleFestival({festival:yyyy-MM-dd})");

    public void SavePicture() => Calls.Add("SavePicture()");

    public void SetLanguage(string language)
    {
        Calls.Add($"SetLanguage({language})");
        LanguageSwitch?.Invoke(language);
    }
}

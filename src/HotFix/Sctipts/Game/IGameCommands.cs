namespace HotFix.Sctipts.Game;

/// <summary>
/// What the game's panels may ask of the island game: they show <see cref="State"/> and the tables, and turn the
/// player's choices into these calls. The game checks and sends each action; answers arrive later through the
/// session and raise <see cref="Changed"/>. Main thread only.
/// </summary>
public interface IGameCommands
{
    GameTables Tables { get; }

    IslandState State { get; }

    /// <summary>The island shown (an index into <see cref="GameTables.Islands"/>).</summary>
    int Island { get; }

    /// <summary>Seconds on the game's clock, for <see cref="IslandState.CoinsAt"/>.</summary>
    double Now { get; }

    /// <summary>The building type being placed, or 0 when the player is not placing.</summary>
    int PlacingType { get; }

    /// <summary>The state changed: an answer of the server, an island switched, placing begun or ended.</summary>
    event Action? Changed;

    /// <summary>Enters placing mode for building type <paramref name="type"/>: the free plots light up and a tap on
    /// one places it.</summary>
    void BeginPlacing(int type);

    void CancelPlacing();

    void ShowIsland(int island);

    /// <param name="building">The server's number of the building.</param>
    /// <param name="tint">"#rrggbb".</param>
    void Tint(long building, string tint);

    void Demolish(long building);

    void ScheduleFestival(DateOnly festival);

    /// <summary>Saves the screen through the screenshot camera and tells the player where the file went.</summary>
    void SavePicture();

    /// <summary>Switches every text to <paramref name="language"/> ("Language_CN" or "Language_EN") and keeps the
    /// choice in the preferences.</summary>
    void SetLanguage(string language);
}

using Tidegrove.Shell.Util;

namespace HotFix.Sctipts.Game;

/// <summary>The player's choices the game keeps between runs.</summary>
public static class GamePreferences
{
    public const string IslandKey = "GameIsland";
    public const string LanguageKey = "GameLanguage";

    /// <summary>The languages the game offers, as the language manager names their tables.</summary>
    public static readonly IReadOnlyList<string> Languages = ["Language_CN", "Language_EN"];

    public static int Island(int islands)
    {
        var island = PrefsUtils.GetInt(IslandKey, 0);
        return island >= 0 && island < islands ? island : 0;
    }

    public static void KeepIsland(int island) => PrefsUtils.SetInt(IslandKey, island);

    /// <summary>The language chosen in an earlier run, or null when none (or one the game does not offer) was kept.</summary>
    public static string? Language() => PrefsUtils.GetString(LanguageKey, "") is var kept && Languages.Contains(kept) ? kept : null;

    public static void KeepLanguage(string language) => PrefsUtils.SetString(LanguageKey, language);
}

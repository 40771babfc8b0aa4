using Tidegrove.Shell.Data;

namespace HotFix.Sctipts.Game;

/// <summary>The game's texts: every text the player reads comes from the language tables by its id.</summary>
public static class GameTexts
{
    /// <summary>Text <paramref name="id"/> in the current language.</summary>
    public static string Get(int id) => LanguageManager.Instance.GetText(id);

    /// <summary>What the player reads when the game or the server refuses an action for <paramref name="code"/>
    /// ("plot-occupied", "not-enough-coins", ...).</summary>
    public static string Refusal(string code) => code switch
    {
        "plot-occupied" => Get(1013),
        "not-enough-coins" => Get(1014),
        _ => code,
    };
}

using System.Globalization;
using Tidegrove.Shell.Data;

namespace HotFix.Sctipts.Game;

/// <summary>The game's texts: every text the player reads comes from the language tables by its id.</summary>
public static class GameTexts
{
    public const int Coins = 1001;
    public const int Shop = 1002;
    public const int Build = 1003;
    public const int Demolish = 1004;
    public const int Tint = 1005;
    public const int Festival = 1006;
    public const int Settings = 1007;
    public const int Language = 1008;
    public const int Picture = 1009;
    public const int PictureSaved = 1010;
    public const int IncomeAMinute = 1011;
    public const int ChoosePlot = 1012;
    public const int PlotOccupied = 1013;
    public const int NotEnoughCoins = 1014;
    public const int Close = 1015;
    public const int FirstIsland = 1016;
    public const int FestivalOn = 1022;
    public const int Chinese = 1023;
    public const int English = 1024;
    public const int Cancel = 1025;
    public const int DemolishQuestion = 1026;
    public const int Confirm = 1027;
    public const int Year = 1028;
    public const int Month = 1029;
    public const int Day = 1030;
    public const int PlotOutOfIsland = 1031;
    public const int BuildingGone = 1032;
    public const int BadDate = 1033;
    public const int ServerRefused = 1034;
    public const int New = 1035;
    public const int OriginalColour = 1036;
    public const int NoFestival = 1037;
    public const int ChooseFestivalDate = 1038;
    public const int WaitingForServer = 1039;

    /// <summary>Text <paramref name="id"/> in the current language.</summary>
    public static string Get(int id) => LanguageManager.Instance.GetText(id);

    /// <summary>Text <paramref name="id"/> with its "{0}" replaced by <paramref name="value"/>.</summary>
    public static string Format(int id, object value) => string.Format(CultureInfo.InvariantCulture, Get(id), value);

    /// <summary>What the player reads when the game or the server refuses an action for <paramref name="code"/>
    /// ("plot-occupied", "not-enough-coins", ...). Refusals the player's own choices bring get their own text; the
    /// ones only a fault of the game can cause (a malformed request, a lost sign-in), and codes this build does not
    /// know, read as one sentence naming the code, so that a report of it can be traced.</summary>
    public static string Refusal(string code) => code switch
    {
        "plot-occupied" => Get(PlotOccupied),
        "not-enough-coins" => Get(NotEnoughCoins),
        "plot-out-of-island" => Get(PlotOutOfIsland),
        "unknown-building" => Get(BuildingGone),
        "bad-date" => Get(BadDate),
        _ => Format(ServerRefused, code),
    };
}

using System.Globalization;
using System.Text.RegularExpressions;

namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// The game's one-line description of the shown island and the account (what <c>IslandGame.DescribeIsland()</c>
/// answers), read into its parts: the island index, the coins at the server's last answer, the festival date and the
/// buildings as "type@district/plot#tint". Fields are "name=value" words ("island", "coins", "festival"; a festival of
/// "none", "-" or nothing is none); every "type@district/plot#tint" word is a building, wherever it stands, so a
/// list written as "buildings=[a,b]" reads the same as one word per building.
/// </summary>
internal sealed partial record IslandDescription(int Island, long Coins, string? Festival, IReadOnlyList<IslandDescription.Building> Buildings)
{
    /// <summary>A building of the shown island.</summary>
    public sealed record Building(int Type, int District, int Plot, string Tint)
    {
        public string Place => $"{District}/{Plot}";

        public override string ToString() => $"{Type}@{District}/{Plot}#{Tint}";
    }

    /// <summary>Reads a description; throws <see cref="FormatException"/> naming what it lacks.</summary>
    public static IslandDescription Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var island = Field(text, "island") ?? throw new FormatException($"the island description \"{text}\" names no island");
        var coins = Field(text, "coins") ?? throw new FormatException($"the island description \"{text}\" gives no coins");
        var festival = Field(text, "festival");
        var buildings = BuildingWord().Matches(text)
            .Select(m => new Building(Number(m.Groups["type"].Value), Number(m.Groups["district"].Value), Number(m.Groups["plot"].Value),
                m.Groups["tint"].Value.ToLowerInvariant()))
            .OrderBy(b => b.District).ThenBy(b => b.Plot).ThenBy(b => b.Type)
            .ToList();
        return new IslandDescription(
            (int)WholeNumber("island", island, text),
            WholeNumber("coins", coins, text),
            festival is null or "" or "none" or "-" or "null" ? null : festival,
            buildings);
    }

    /// <summary>The building on a plot, or null.</summary>
    public Building? At(int district, int plot) => Buildings.FirstOrDefault(b => b.District == district && b.Plot == plot);

    /// <summary>
    /// What differs from <paramref name="expected"/>, one phrase each ("festival: expected 2031-05-20, shown none"),
    /// empty when they agree. With <paramref name="coinsMayGrow"/> more coins than expected agree (the server counts
    /// income while nobody watches), fewer do not.
    /// </summary>
    public IReadOnlyList<string> DifferencesFrom(IslandDescription expected, bool coinsMayGrow = false)
    {
        ArgumentNullException.ThrowIfNull(expected);
        var differences = new List<string>();
        if (Island != expected.Island)
        {
            differences.Add($"island: expected {expected.Island}, shown {Island}");
        }
        if (coinsMayGrow ? Coins < expected.Coins : Coins != expected.Coins)
        {
            differences.Add($"coins: expected {(coinsMayGrow ? "at least " : "")}{expected.Coins}, shown {Coins}");
        }
        if (Festival != expected.Festival)
        {
            differences.Add($"festival: expected {expected.Festival ?? "none"}, shown {Festival ?? "none"}");
        }
        foreach (var wanted in expected.Buildings)
        {
            var found = At(wanted.District, wanted.Plot);
            if (found == null)
            {
                differences.Add($"building {wanted}: missing");
            }
            else if (found != wanted)
            {
                differences.Add($"building {wanted}: shown as {found}");
            }
        }
        foreach (var extra in Buildings.Where(b => expected.At(b.District, b.Plot) == null))
        {
            differences.Add($"building {extra}: not expected");
        }
        return differences;
    }

    /// <summary>The canonical line: the fields, then the buildings in plot order.</summary>
    public override string ToString() =>
        $"island={Island} coins={Coins} festival={Festival ?? "none"} buildings=[{string.Join(",", Buildings)}]";

    private static string? Field(string text, string name)
    {
        // The value is the word after the sign, unless that word is the next field's name ("festival= buildings=[]").
        var match = Regex.Match(text, @"(?:^|[\s;,{(])" + name + @"\s*[=:]\s*""?(?<value>(?>[^\s;,""\])}=:]*))(?![=:])", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        return match.Success ? match.Groups["value"].Value : null;
    }

    private static long WholeNumber(string name, string value, string text) =>
        long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new FormatException($"the island description \"{text}\" has {name} \"{value}\", not a whole number");

    private static int Number(string digits) => int.Parse(digits, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"(?<type>\d+)@(?<district>\d+)/(?<plot>\d+)(?:#(?<tint>[0-9A-Za-z]*))?", RegexOptions.CultureInvariant)]
    private static partial Regex BuildingWord();
}

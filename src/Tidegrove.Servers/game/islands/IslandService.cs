using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tidegrove.Servers.Game.Islands;

/// <summary>
/// The island protocol of the game server. A connection signs in with its token-binding message
/// (<c>{"cmd":"bindToken","token":"..."}</c>: the account is the one that token made, never a name the client
/// sends); then <c>island.load</c>, <c>island.place</c>, <c>island.demolish</c>, <c>island.tint</c> and
/// <c>island.schedule</c> requests, each with an "id", read or change its island. Every request is checked against
/// the rules and the account's island; a refused one is answered with its error and changes nothing. Income is the
/// server's own: each request first adds the coins earned since the last one. A changing request is answered once:
/// the same id again gets the first answer, so a request resent after a lost connection never applies twice.
/// Safe to call from any thread (requests are served one at a time).
/// </summary>
public sealed class IslandService : IDisposable
{
    /// <summary>The tint of a newly placed building.</summary>
    public const string DefaultTint = "#ffffff";

    private const int MinTokenLength = 16;
    private const int MaxTokenLength = 512;
    private const int MaxRequestIdLength = 64;

    private readonly IslandStore m_Store;
    private readonly IslandRules m_Rules;
    private readonly TimeProvider m_Clock;
    private readonly Lock m_Serving = new();

    public IslandService(IslandStore store, IslandRules rules, TimeProvider? clock = null)
    {
        m_Store = store;
        m_Rules = rules;
        m_Clock = clock ?? TimeProvider.System;
    }

    /// <summary>
    /// The answer to <paramref name="text"/> received on <paramref name="session"/>, or null when the text is not
    /// for this protocol (not a JSON object, or a command that is neither token binding nor "island.").
    /// A text that starts as a JSON object but does not parse is answered with "malformed-json".
    /// </summary>
    public string? Answer(IslandSession session, string text)
    {
        if (!text.AsSpan().TrimStart().StartsWith("{", StringComparison.Ordinal))
        {
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return Refused(null, null, new IslandRefusal("malformed-json", "the message is not valid JSON: " + e.Message));
        }
        using (document)
        {
            var request = document.RootElement;
            var command = request.TryGetProperty("cmd", out var cmd) && cmd.ValueKind == JsonValueKind.String ? cmd.GetString()! : null;
            if (command == "bindToken")
            {
                return Bind(session, request);
            }
            if (command is null || !command.StartsWith("island.", StringComparison.Ordinal))
            {
                return null;
            }
            string? id = null;
            try
            {
                id = RequestId(request);
                var account = session.Account ?? throw new IslandRefusal("not-signed-in", "send the token-binding message first");
                lock (m_Serving)
                {
                    return Serve(account, command, id, request);
                }
            }
            catch (IslandRefusal refusal)
            {
                return Refused(command, id, refusal);
            }
        }
    }

    public void Dispose() => m_Store.Dispose();

    private string Bind(IslandSession session, JsonElement request)
    {
        var token = request.TryGetProperty("token", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        if (token.Length is < MinTokenLength or > MaxTokenLength)
        {
            return Refused("bindToken", null, new IslandRefusal("bad-token", $"the token must be {MinTokenLength} to {MaxTokenLength} characters"));
        }
        // Only a hash of the token is kept: the database file alone cannot sign anyone in.
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        lock (m_Serving)
        {
            session.Account = m_Store.SignIn(hash, m_Rules.StartCoins, Now());
        }
        return Write(writer =>
        {
            writer.WriteString("cmd", "bindToken");
            writer.WriteBoolean("ok", true);
        });
    }

    private string Serve(long account, string command, string id, JsonElement request)
    {
        var changes = command != "island.load";
        if (changes && m_Store.FindAnswer(account, id) is { } first)
        {
            return first;
        }
        m_Store.Begin();
        try
        {
            var island = Accrue(m_Store.Load(account));
            long? building = command switch
            {
                "island.load" => null,
                "island.place" => Place(island, request),
                "island.demolish" => Demolish(island, request),
                "island.tint" => Tint(island, request),
                "island.schedule" => Schedule(island, request),
                _ => throw new IslandRefusal("unknown-command", $"no command '{command}'"),
            };
            var answer = Answered(command, id, building, m_Store.Load(account));
            if (changes)
            {
                m_Store.SaveAnswer(account, id, answer);
            }
            m_Store.Commit();
            return answer;
        }
        catch
        {
            m_Store.Rollback();
            throw;
        }
    }

    /// <summary>Adds the coins the account's buildings earned since its last request.</summary>
    private IslandRecord Accrue(IslandRecord island)
    {
        var now = Now();
        var perMinute = IncomePerMinute(island);
        var elapsed = Math.Max(0, now - island.LastIncome);
        // Thousandths of a coin: perMinute * elapsed ms * 1000 / 60000.
        var coins = island.CoinsMilli + perMinute * elapsed / 60;
        m_Store.SetCoins(island.Account, coins, now);
        return island with { CoinsMilli = coins, LastIncome = now };
    }

    private long Place(IslandRecord island, JsonElement request)
    {
        var typeId = Int(request, "type");
        var plot = new IslandPlot(Int(request, "island"), Int(request, "district"), Int(request, "plot"));
        var type = m_Rules.FindType(typeId) ?? throw new IslandRefusal("unknown-building-type", $"no building type {typeId}");
        if (!m_Rules.HasPlot(plot))
        {
            throw new IslandRefusal("plot-out-of-island", $"island {plot.Island} has no plot {plot.Plot} in district {plot.District}");
        }
        if (island.Buildings.Any(b => b.Plot == plot))
        {
            throw new IslandRefusal("plot-occupied", $"plot {plot.Plot} of district {plot.District} on island {plot.Island} is taken");
        }
        if (island.Coins < type.Cost)
        {
            throw new IslandRefusal("not-enough-coins", $"building type {type.Id} costs {type.Cost} coins; the island has {island.Coins}");
        }
        m_Store.SetCoins(island.Account, island.CoinsMilli - type.Cost * 1000L, island.LastIncome);
        return m_Store.AddBuilding(island.Account, type.Id, plot, DefaultTint);
    }

    private long Demolish(IslandRecord island, JsonElement request)
    {
        var building = Owned(island, request);
        // Half the price comes back; a type no longer in the rules refunds nothing.
        var refund = (m_Rules.FindType(building.Type)?.Cost ?? 0) / 2;
        m_Store.RemoveBuilding(building.Building);
        m_Store.SetCoins(island.Account, island.CoinsMilli + refund * 1000L, island.LastIncome);
        return building.Building;
    }

    private long Tint(IslandRecord island, JsonElement request)
    {
        var building = Owned(island, request);
        var tint = Text(request, "tint");
        if (!IsColour(tint))
        {
            throw new IslandRefusal("bad-tint", $"tint '{Clip(tint)}' is not a colour of the form #rrggbb");
        }
        m_Store.SetTint(building.Building, tint.ToLowerInvariant());
        return building.Building;
    }

    private long? Schedule(IslandRecord island, JsonElement request)
    {
        var text = Text(request, "festival");
        if (!DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            throw new IslandRefusal("bad-date", $"festival '{Clip(text)}' is not a date of the form yyyy-mm-dd");
        }
        m_Store.SetFestival(island.Account, date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        return null;
    }

    private static PlacedBuilding Owned(IslandRecord island, JsonElement request)
    {
        var number = Long(request, "building");
        return island.Buildings.FirstOrDefault(b => b.Building == number)
            ?? throw new IslandRefusal("unknown-building", $"the island has no building {number}");
    }

    private long IncomePerMinute(IslandRecord island) => island.Buildings.Sum(b => (long)(m_Rules.FindType(b.Type)?.Income ?? 0));

    private long Now() => m_Clock.GetUtcNow().ToUnixTimeMilliseconds();

    private string Answered(string command, string id, long? building, IslandRecord island) => Write(writer =>
    {
        writer.WriteString("cmd", command);
        writer.WriteString("id", id);
        writer.WriteBoolean("ok", true);
        if (building is { } number)
        {
            writer.WriteNumber("building", number);
        }
        writer.WriteStartObject("island");
        writer.WriteNumber("coins", island.Coins);
        writer.WriteNumber("income", IncomePerMinute(island));
        if (island.Festival is null)
        {
            writer.WriteNull("festival");
        }
        else
        {
            writer.WriteString("festival", island.Festival);
        }
        writer.WriteStartArray("buildings");
        foreach (var placed in island.Buildings)
        {
            writer.WriteStartObject();
            writer.WriteNumber("building", placed.Building);
            writer.WriteNumber("type", placed.Type);
            writer.WriteNumber("island", placed.Plot.Island);
            writer.WriteNumber("district", placed.Plot.District);
            writer.WriteNumber("plot", placed.Plot.Plot);
            writer.WriteString("tint", placed.Tint);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    });

    private static string Refused(string? command, string? id, IslandRefusal refusal) => Write(writer =>
    {
        if (command is not null)
        {
            writer.WriteString("cmd", command);
        }
        if (id is not null)
        {
            writer.WriteString("id", id);
        }
        writer.WriteBoolean("ok", false);
        writer.WriteString("error", refusal.Code);
        writer.WriteString("message", refusal.Message);
    });

    private static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static string RequestId(JsonElement request)
    {
        var id = request.TryGetProperty("id", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        return id.Length is > 0 and <= MaxRequestIdLength
            ? id
            : throw new IslandRefusal("bad-request", $"every island request needs an \"id\" of 1 to {MaxRequestIdLength} characters");
    }

    private static int Int(JsonElement request, string name) =>
        request.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw new IslandRefusal("bad-request", $"\"{name}\" must be a whole number");

    private static long Long(JsonElement request, string name) =>
        request.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number)
            ? number
            : throw new IslandRefusal("bad-request", $"\"{name}\" must be a whole number");

    private static string Text(JsonElement request, string name) =>
        request.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new IslandRefusal("bad-request", $"\"{name}\" must be a text");

    private static bool IsColour(string text) =>
        text.Length == 7 && text[0] == '#' && text.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF") is false;

    /// <summary>Client text quoted in an answer, cut short so a huge field cannot make a huge answer.</summary>
    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";
}

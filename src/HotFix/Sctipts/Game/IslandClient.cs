using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidegrove.Shell.Util;

namespace HotFix.Sctipts.Game;

/// <summary>
/// The game's side of the island protocol of the game server: signs in with the device's token, sends the
/// player's actions as requests with ids of their own and keeps <see cref="State"/> up to date from the answers.
/// A request goes through the WebSocket session's queue, which resends it after a lost connection; the server
/// answers a resent id with its first answer, so nothing applies twice. A request refused because the connection
/// was not signed in yet is sent again after the next sign-in. Main thread only.
/// </summary>
public sealed class IslandClient
{
    /// <summary>The preference that keeps the device's sign-in token.</summary>
    public const string TokenKey = "IslandToken";

    private readonly Action<string> m_Send;
    private readonly Func<double> m_Clock;
    private readonly string m_Token;
    private readonly Dictionary<string, JsonObject> m_Pending = new(StringComparer.Ordinal);
    private readonly List<string> m_AfterSignIn = [];

    /// <param name="send">Queues a text message on the game server's session.</param>
    /// <param name="clock">Seconds on the game's clock, for the coins counted between answers.</param>
    /// <param name="token">The device's secret sign-in token (<see cref="TokenFromPreferences"/>).</param>
    public IslandClient(Action<string> send, Func<double> clock, string token)
    {
        m_Send = send;
        m_Clock = clock;
        m_Token = token;
    }

    public IslandState State { get; } = new();

    /// <summary>Whether the server has accepted the token on the current connection.</summary>
    public bool SignedIn { get; private set; }

    /// <summary>A request was refused: its command and the server's word for why ("plot-occupied", ...).</summary>
    public event Action<string, string>? Refused;

    /// <summary>An answer changed <see cref="State"/>.</summary>
    public event Action? Changed;

    /// <summary>How many requests wait for their answer.</summary>
    public int Pending => m_Pending.Count;

    /// <summary>The token kept in the preferences, made (32 random hexadecimal digits) on the first start.</summary>
    public static string TokenFromPreferences()
    {
        var token = PrefsUtils.GetString(TokenKey, "");
        if (token.Length < 16)
        {
            token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            PrefsUtils.SetString(TokenKey, token);
        }
        return token;
    }

    /// <summary>Signs in on the current connection (again after every reconnection), then loads the islands.</summary>
    public void SignIn()
    {
        SignedIn = false;
        m_Send(new JsonObject { ["cmd"] = "bindToken", ["token"] = m_Token }.ToJsonString());
        Load();
    }

    public string Load() => Request(new JsonObject { ["cmd"] = "island.load" });

    public string Place(int type, int island, int district, int plot) =>
        Request(new JsonObject { ["cmd"] = "island.place", ["type"] = type, ["island"] = island, ["district"] = district, ["plot"] = plot });

    public string Demolish(long building) => Request(new JsonObject { ["cmd"] = "island.demolish", ["building"] = building });

    /// <param name="building">The server's number of the building.</param>
    /// <param name="tint">"#rrggbb".</param>
    public string Tint(long building, string tint) => Request(new JsonObject { ["cmd"] = "island.tint", ["building"] = building, ["tint"] = tint });

    public string Schedule(DateOnly festival) =>
        Request(new JsonObject { ["cmd"] = "island.schedule", ["festival"] = festival.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) });

    /// <summary>Takes a message of the game server; false when it is not an answer of this protocol.</summary>
    public bool OnMessage(string text)
    {
        if (!text.StartsWith('{'))
        {
            return false;
        }
        JsonNode? answer;
        try
        {
            answer = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return false;
        }
        var cmd = (string?)answer?["cmd"];
        var ok = answer?["ok"]?.GetValue<bool>() ?? false;
        if (cmd == "bindToken")
        {
            SignedIn = ok;
            if (ok)
            {
                foreach (var id in m_AfterSignIn)
                {
                    m_Send(m_Pending[id].ToJsonString());
                }
                m_AfterSignIn.Clear();
            }
            else
            {
                Refused?.Invoke(cmd, (string?)answer!["error"] ?? "");
            }
            return true;
        }
        var requestId = (string?)answer?["id"];
        if (requestId == null || !m_Pending.ContainsKey(requestId))
        {
            return cmd?.StartsWith("island.", StringComparison.Ordinal) == true;
        }
        var error = (string?)answer!["error"] ?? "";
        if (!ok && error == "not-signed-in")
        {
            m_AfterSignIn.Add(requestId);
            return true;
        }
        m_Pending.Remove(requestId);
        if (answer["island"] is JsonObject island)
        {
            Take(island);
        }
        if (!ok)
        {
            Refused?.Invoke(cmd ?? "", error);
        }
        return true;
    }

    private string Request(JsonObject request)
    {
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        request["id"] = id;
        m_Pending[id] = request;
        m_Send(request.ToJsonString());
        return id;
    }

    private void Take(JsonObject island)
    {
        var buildings = new List<PlacedBuilding>();
        foreach (var node in island["buildings"]?.AsArray() ?? [])
        {
            buildings.Add(new PlacedBuilding(
                (long)node!["building"]!, (int)node["type"]!, (int)node["island"]!, (int)node["district"]!, (int)node["plot"]!, (string?)node["tint"] ?? "#ffffff"));
        }
        State.Update((long)island["coins"]!, (long)island["income"]!, (string?)island["festival"], buildings, m_Clock());
        Changed?.Invoke();
    }
}

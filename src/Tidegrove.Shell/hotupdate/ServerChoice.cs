using System.Globalization;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// The rules by which the update panel picks, lists and lets in game servers of the server list, in one place:
/// the saved choice, the first open server that suits the build channel, hidden and development servers, the
/// early-access patch server, the recommendation and status marks, maintenance and the lowest app version. Plain
/// functions of their arguments; any thread.
/// </summary>
public static class ServerChoice
{
    /// <summary>The build channel that takes only development servers.</summary>
    public const string TestChannel = "TEST";

    /// <summary>The build channel that takes every server but development ones.</summary>
    public const string ReleaseChannel = "LC";

    /// <summary>The key of the hot-update URL map that early-access servers use.</summary>
    public const string PrecedeKey = "PRECEDE";

    /// <summary>The status mark of a server that is not open.</summary>
    public const int ClosedMark = 4;

    private const string DevTag = "dev";
    private const string PrecedeTag = "precede";

    /// <summary>
    /// The server to take: the one whose key is <paramref name="savedKey"/> unless it is hidden, otherwise the first
    /// open server that suits <paramref name="channel"/>, otherwise null. <paramref name="isNewChoice"/> is true when
    /// the saved key did not decide, so the caller saves the new server's key.
    /// </summary>
    public static GameStart.Server? Choose(IReadOnlyList<GameStart.Server> servers, string savedKey, string channel, out bool isNewChoice)
    {
        ArgumentNullException.ThrowIfNull(servers);
        isNewChoice = false;
        foreach (var server in servers)
        {
            if (server.key == savedKey && !IsHidden(server))
            {
                return server;
            }
        }
        foreach (var server in servers)
        {
            if (server.Offline == 0 && SuitsChannel(server, channel))
            {
                isNewChoice = true;
                return server;
            }
        }
        return null;
    }

    /// <summary>Whether the picker shows <paramref name="server"/>: not hidden, and not a development server on the
    /// release channel (every other channel lists them).</summary>
    public static bool IsListed(GameStart.Server server, string channel) =>
        !IsHidden(server) && !(channel == ReleaseChannel && server.Tag == DevTag);

    /// <summary>Whether the picker marks <paramref name="server"/> "推荐": open, light load (1), and neither a
    /// development nor an early-access server.</summary>
    public static bool IsRecommended(GameStart.Server server) =>
        server.Offline == 0 && server.Busy == 1 && server.Tag != DevTag && server.Tag != PrecedeTag;

    /// <summary>The number of the status mark sprite: <see cref="ClosedMark"/> unless the server is open, else its load.</summary>
    public static int StatusMark(GameStart.Server server) => server.Offline != 0 ? ClosedMark : server.Busy;

    /// <summary>The key of the hot-update URL map whose patch server <paramref name="server"/> takes:
    /// <see cref="PrecedeKey"/> for an early-access server, else the build channel.</summary>
    public static string HotFixKey(GameStart.Server server, string channel) => server.Tag == PrecedeTag ? PrecedeKey : channel;

    /// <summary>Whether an app of version <paramref name="appVersion"/> may enter <paramref name="server"/>; maintenance
    /// is checked first, then both versions, then their order.</summary>
    public static ServerEntry CheckEntry(GameStart.Server server, string? appVersion)
    {
        if (server.Offline == 1)
        {
            return ServerEntry.Maintenance;
        }
        if (!TryParseVersion(server.ClientVersionSupport, out var required) || !TryParseVersion(appVersion, out var own))
        {
            return ServerEntry.UnreadableVersion;
        }
        return own.CompareTo(required) < 0 ? ServerEntry.AppTooOld : ServerEntry.Allowed;
    }

    /// <summary>
    /// The first three parts of a version of whole numbers joined by "." (parts after the third are ignored); false
    /// for a string with fewer than three numeric parts. Versions compare part by part, which orders them as the key
    /// major * 100000000 + minor * 10000 + patch does while minor and patch stay below 10000, and also beyond.
    /// </summary>
    public static bool TryParseVersion(string? version, out (long Major, long Minor, long Patch) parsed)
    {
        parsed = default;
        var parts = (version ?? "").Split('.');
        if (parts.Length < 3)
        {
            return false;
        }
        var numbers = new long[3];
        for (var i = 0; i < 3; i++)
        {
            if (!long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return false;
            }
        }
        parsed = (numbers[0], numbers[1], numbers[2]);
        return true;
    }

    private static bool IsHidden(GameStart.Server server) => server.Offline == 2;

    private static bool SuitsChannel(GameStart.Server server, string channel) => channel switch
    {
        ReleaseChannel => server.Tag != DevTag,
        TestChannel => server.Tag == DevTag,
        _ => false,
    };
}

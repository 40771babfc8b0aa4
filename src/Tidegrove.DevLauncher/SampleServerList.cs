using Tidegrove.Desktop.Launch;
using Tidegrove.Shell;
using Tidegrove.Shell.Json;

namespace Tidegrove.DevLauncher;

/// <summary>
/// The server list the embedded list server hands out: three servers of the build channel that all take their
/// patches from the embedded patch server and their session from the embedded game server. The first is open and
/// recommended (the automatic first choice), the second open, the third under maintenance, so a newcomer sees a
/// choice, a switch and a refusal.
/// </summary>
public static class SampleServerList
{
    /// <summary>The channel of the desktop build (the value of <see cref="GameStart.Subpackage"/>).</summary>
    public const string Channel = LaunchContext.DesktopChannel;

    /// <summary>The oldest app version the sample servers let in.</summary>
    public const string ClientVersionSupport = "1.0.0";

    /// <summary>The list as records.</summary>
    /// <param name="patchServerUrl">Base URL of the patch server (the manifest path is appended by the shell).</param>
    /// <param name="gameServerUrl">WebSocket endpoint of the game server.</param>
    public static GameStart.SetverArrayDispose Create(string patchServerUrl, string gameServerUrl) => new()
    {
        version = "1",
        arr =
        [
            Server("tidegrove-1", 1, "晨潮", offline: 0, busy: 1, gameServerUrl),
            Server("tidegrove-2", 2, "远帆", offline: 0, busy: 2, gameServerUrl),
            Server("tidegrove-3", 3, "礁石", offline: 1, busy: 3, gameServerUrl),
        ],
        hotFix = new Dictionary<string, string>
        {
            [Channel] = patchServerUrl,
            ["PRECEDE"] = patchServerUrl,
        },
    };

    /// <summary>The JSON text served at the list URL.</summary>
    public static string Document(string patchServerUrl, string gameServerUrl) => JsonMapper.ToJson(Create(patchServerUrl, gameServerUrl));

    private static GameStart.Server Server(string key, int no, string name, int offline, int busy, string gameServerUrl) => new()
    {
        key = key,
        No = no,
        Name = name,
        Offline = offline,
        Busy = busy,
        ClientVersionSupport = ClientVersionSupport,
        API_WS = gameServerUrl,
        // The development servers have no HTTP game API.
        API = "",
        Tag = "",
        Functions = [],
    };
}

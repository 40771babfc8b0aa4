using Tidegrove.Shell;
using Tidegrove.Shell.Log;

namespace HotFix.Sctipts.Manager;

/// <summary>
/// The scripts' side of the WebSocket session: connects it to the chosen server and greets the server each time
/// the connection opens. The shell tells it when the connection opens and when a reconnection starts.
/// </summary>
public static class WebSocketHotFixManager
{
    /// <summary>How many times the connection has opened.</summary>
    public static int Connections;

    /// <summary>How many reconnection attempts have started.</summary>
    public static int Reconnections;

    /// <summary>Connects the session to <paramref name="url"/>; a URL that cannot be used is logged (the session tries it once more by itself).</summary>
    public static void Connect(string url)
    {
        var session = BehaviourSingleton<WebSocketManager>.Instance;
        if (session == null)
        {
            GLog.E("WS sample: no WebSocketManager in the scene, not connecting to {0}", url);
            return;
        }
        try
        {
            session.WebSocketInit(url);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            GLog.E("WS sample: cannot connect to {0}: {1}", url, e.Message);
        }
    }

    /// <summary>The connection has opened (the first time and after every reconnection): say hello.</summary>
    public static void WebSocketReconnection()
    {
        Connections++;
        BehaviourSingleton<WebSocketManager>.Instance?.SendAsync("{\"cmd\":\"hello\",\"connection\":" + Connections + "}");
    }

    /// <summary>The connection was lost and a reconnection attempt starts.</summary>
    public static void WebSocketShelterFrom()
    {
        Reconnections++;
    }
}

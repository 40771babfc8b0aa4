namespace HotFix.Sctipts.Manager;

/// <summary>Told by the shell's WebSocket session when the connection opens and when a reconnection starts.</summary>
public static class WebSocketHotFixManager
{
    public static int Connections;

    public static int Reconnections;

    /// <summary>The connection has opened (the first time and after every reconnection).</summary>
    public static void WebSocketReconnection()
    {
        Connections++;
    }

    /// <summary>The connection was lost and a reconnection attempt starts.</summary>
    public static void WebSocketShelterFrom()
    {
        Reconnections++;
    }
}

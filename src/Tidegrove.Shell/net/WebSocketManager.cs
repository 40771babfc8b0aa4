using Tidegrove.Shell;

namespace HotFix.Sctipts.Manager;

/// <summary>The WebSocket session between the scripts and the game server; one per process. Main thread only.</summary>
public class WebSocketManager : BehaviourSingleton<WebSocketManager>
{
    /// <summary>Closes the connection at the client's own request; also run when the app quits. This build opens none, so there is nothing to close.</summary>
    public void CloseSocket()
    {
    }
}

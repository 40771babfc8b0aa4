namespace HotFix.Sctipts.Common;

/// <summary>Receives the game server's messages, one per frame, from the shell's WebSocket session.</summary>
public static class CommonRequest
{
    /// <summary>Messages received and not yet taken by the game.</summary>
    public static readonly Queue<string> Received = new();

    public static void OnRequest(string message)
    {
        Received.Enqueue(message);
    }
}

using Tidegrove.Shell.Log;

namespace HotFix.Sctipts.Common;

/// <summary>Receives the game server's messages, one per frame, from the shell's WebSocket session.</summary>
public static class CommonRequest
{
    /// <summary>Messages received and not yet taken by the game.</summary>
    public static readonly Queue<string> Received = new();

    /// <summary>The last message received ("" before the first).</summary>
    public static string LastReply = "";

    public static void OnRequest(string message)
    {
        Received.Enqueue(message);
        LastReply = message;
        GLog.D("WS sample: the server answered {0}", message);
    }
}

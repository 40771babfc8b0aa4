namespace Tidegrove.Servers.Game.Islands;

/// <summary>
/// A request the server refuses: <see cref="Code"/> is the stable word scripts branch on ("plot-occupied",
/// "not-enough-coins", ...), the message says what was wrong for logs and developers.
/// </summary>
public sealed class IslandRefusal(string code, string message) : Exception(message)
{
    public string Code { get; } = code;
}

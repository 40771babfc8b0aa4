namespace Tidegrove.Servers.Game.Islands;

/// <summary>One connection's sign-in: the account its token-binding message named, or none yet.</summary>
public sealed class IslandSession
{
    /// <summary>The signed-in account, or null before a valid token-binding message.</summary>
    public long? Account { get; internal set; }
}

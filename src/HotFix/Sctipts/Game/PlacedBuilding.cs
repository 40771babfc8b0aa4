namespace HotFix.Sctipts.Game;

/// <summary>A building on the player's islands, as the game server keeps it; its number is the server's.</summary>
public sealed record PlacedBuilding(long Building, int Type, int Island, int District, int Plot, string Tint);

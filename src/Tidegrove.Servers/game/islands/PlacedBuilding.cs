namespace Tidegrove.Servers.Game.Islands;

/// <summary>A building standing on an island: its number (unique on the server), type, plot and tint ("#rrggbb").</summary>
public sealed record PlacedBuilding(long Building, int Type, IslandPlot Plot, string Tint);

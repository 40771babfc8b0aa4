namespace Tidegrove.Servers.Game.Islands;

/// <summary>A building the shop sells: its price in coins and the coins it earns each minute once placed.</summary>
public sealed record BuildingType(int Id, int Cost, int Income);

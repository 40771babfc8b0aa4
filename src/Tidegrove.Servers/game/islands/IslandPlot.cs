namespace Tidegrove.Servers.Game.Islands;

/// <summary>One place on an island where one building stands; islands, districts and plots are numbered from 0.</summary>
public readonly record struct IslandPlot(int Island, int District, int Plot);

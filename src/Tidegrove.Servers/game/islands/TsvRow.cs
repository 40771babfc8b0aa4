namespace Tidegrove.Servers.Game.Islands;

/// <summary>One record of a <see cref="TsvTable"/>, with the file and line it came from.</summary>
public sealed record TsvRow(string File, int Line, string[] Cells);

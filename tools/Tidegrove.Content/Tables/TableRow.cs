namespace Tidegrove.Content.Tables;

/// <summary>One record of a table, with the line of the file it came from; its cells have been checked against their columns.</summary>
public sealed record TableRow(int Line, IReadOnlyList<string> Cells);

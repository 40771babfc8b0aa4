namespace Tidegrove.Content.Tables;

/// <summary>One column of a table: its name and the kind of field every cell of it becomes.</summary>
public sealed record TableColumn(string Name, TableColumnType Type);

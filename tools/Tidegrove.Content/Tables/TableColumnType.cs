namespace Tidegrove.Content.Tables;

/// <summary>The field kinds a table column can hold, as the scripts' table reader reads them.</summary>
public enum TableColumnType
{
    Int,
    UInt,
    Long,
    ULong,
    Float,
    Bool,
    String,
}

/*
 * Checks the way from a tab-separated table to the bytes the game reads: TableFile.Parse makes
 * typed rows from text, TableEncoder.Encode makes bytes from the rows, and AUMStreamReader reads
 * them back. The reader is a cursor without names or types, so the tests must read in the order of
 * writing: the row count, then each row's cells in column order. Other tests match the error a bad
 * table gives, and run the whole build over a content folder.
 */
using Tidegrove.Content.Cli;
using Tidegrove.Content.Tables;
using Tidegrove.Shell.Data;

namespace Tidegrove.Content.Tests.Tables;

public sealed class TablesStepTests
{
    [Fact]
    public void EveryKindOfCellReadsBackThroughTheScriptsTableReaderInColumnOrder()
    {
        // The cells sit at the edges of their kinds: values beyond int range for uint, long and
        // ulong, an empty last cell, text outside ASCII, and both 0 and false as a bool.
        var table = TableFile.Parse("t.tsv", string.Join('\n',
            "# a comment line",
            "i:int\tu:uint\tl:long\tul:ulong\tf:float\tb:bool\ts:string",
            "-7\t4000000000\t-9000000000\t18000000000000000000\t1.5\ttrue\t",
            "",
            "2147483647\t0\t0\t0\t-0.25\t0\t岛屿!",
            "0\t1\t2\t3\t4\tfalse\tsevenXX"));

        var reader = new AUMStreamReader(TableEncoder.Encode(table));

        Assert.Equal(3, reader.ReadInt());
        // Tuple elements are evaluated from left to right, so these calls move the reader through
        // the columns in order.
        Assert.Equal((-7, 4000000000u, -9000000000L, 18000000000000000000UL, 1.5f, true, ""),
            (reader.ReadInt(), reader.ReadUInt(), reader.ReadLong(), reader.ReadULong(), reader.ReadFloat(), reader.ReadBool(), reader.ReadString()));
        Assert.Equal((int.MaxValue, 0u, 0L, 0UL, -0.25f, false, "岛屿!"),
            (reader.ReadInt(), reader.ReadUInt(), reader.ReadLong(), reader.ReadULong(), reader.ReadFloat(), reader.ReadBool(), reader.ReadString()));
        Assert.Equal((0, 1u, 2L, 3UL, 4f, false, "sevenXX"),
            (reader.ReadInt(), reader.ReadUInt(), reader.ReadLong(), reader.ReadULong(), reader.ReadFloat(), reader.ReadBool(), reader.ReadString()));
        // The reader must stand exactly at the end: the encoder wrote nothing beyond the three
        // rows.
        Assert.Equal(reader.bytes.Length, reader.offset);
        // Comment and blank lines give no row but still count as lines, so the rows keep the
        // numbers an editor shows.
        Assert.Equal([3, 5, 6], table.Rows.Select(r => r.Line));
    }

    [Theory]
    [InlineData("", "t.tsv: error: no header row")]
    [InlineData("id\tname:string\n", "t.tsv:1: error: header cell 'id' is not \"name:kind\"")]
    [InlineData("id:integer\n", "t.tsv:1: error: header cell 'id:integer'")]
    [InlineData("id:int\tid:string\n", "t.tsv:1: error: column 'id' is named twice")]
    [InlineData("id:int\tname:string\n1\n", "t.tsv:2: error: 1 cells where the header has 2")]
    [InlineData("# note\nid:int\n\n1\nx\n", "t.tsv:5: error: column 'id': 'x' is not an int")]
    [InlineData("id:int\n2147483648\n", "t.tsv:2: error: column 'id': '2147483648' is not an int")]
    [InlineData("id:uint\n-1\n", "t.tsv:2: error: column 'id': '-1' is not a uint")]
    [InlineData("f:float\nNaN\n", "t.tsv:2: error: column 'f': 'NaN' is not a float")]
    [InlineData("b:bool\nyes\n", "t.tsv:2: error: column 'b': 'yes' is not a bool")]
    public void AMalformedTableIsRefusedAtItsLine(string text, string message)
    {
        var error = Assert.Throws<ContentException>(() => TableFile.Parse("t.tsv", text));
        Assert.StartsWith(message, error.ToString());
    }

    [Fact]
    public void AStringTooLongForItsLengthFieldIsRefused()
    {
        // Each x takes one byte, so this text is one byte over the limit, and the text below,
        // exactly at the limit, must still pass.
        var error = Assert.Throws<ContentException>(() => TableFile.Parse("t.tsv", "s:string\n" + new string('x', TableFile.MaxStringBytes + 1)));
        Assert.Equal("t.tsv:2: error: column 's': the text is longer than 65530 bytes", error.ToString());
        var longest = TableFile.Parse("t.tsv", "s:string\n" + new string('x', TableFile.MaxStringBytes));
        // Offset 4 steps over the row count, a four-byte int, to the only cell.
        Assert.Equal(new string('x', TableFile.MaxStringBytes), new AUMStreamReader(TableEncoder.Encode(longest)) { offset = 4 }.ReadString());
    }

    [Fact]
    public void TheBuildTurnsEachTableOfTheContentIntoAnAssetOfTheTableBundle()
    {
        using var temp = new TempFolder();
        temp.Write("content/tables/shop.tsv", "id:int\tkey:string\n1001\tbuilding.cottage\n1002\tbuilding.well\n"u8.ToArray());
        temp.Write("content/tables/plots.tsv", "island:int\n0\n"u8.ToArray());
        var run = ToolRun.Of("build", "--content", temp["content"], "--out", temp["out"], "--version", "1.0.0");
        Assert.True(run.ExitCode == 0, run.Error);

        Assert.Contains("tables: 2 tables, 3 rows", run.Output);
        var reader = new AUMStreamReader(File.ReadAllBytes(temp["out/generated/Table/shop.bytes"]));
        // The first 2 is the row count; 1001 and the key are the first row.
        Assert.Equal((2, 1001, "building.cottage"), (reader.ReadInt(), reader.ReadInt(), reader.ReadString()));
        Assert.True(File.Exists(temp["out/shipped/table.ab"]), "the tables go into table.ab");

        // Damages one table after a good build; the other stays valid, so the error must name
        // plots.tsv, with its path relative to the content folder.
        temp.Write("content/tables/plots.tsv", "island:int\nnorth\n"u8.ToArray());
        var failed = ToolRun.Of("build", "--content", temp["content"], "--out", temp["out"], "--version", "1.0.0");
        Assert.Equal(1, failed.ExitCode);
        Assert.Contains("tables/plots.tsv:2: error: column 'island': 'north' is not an int", failed.Error);
    }

    [Fact]
    public void TheSampleGamesTablesAreValid()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "sample-tables");
        var buildings = TableFile.Load(Path.Combine(folder, "buildings.tsv"));
        Assert.True(buildings.Rows.Count >= 40, "the shop lists enough building types to recycle its rows");
        // That is 72 rows, with the header not counted.
        Assert.Equal(3 * 3 * 8, TableFile.Load(Path.Combine(folder, "plots.tsv")).Rows.Count);
    }
}

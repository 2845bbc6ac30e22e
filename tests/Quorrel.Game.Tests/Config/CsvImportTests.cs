/*
 * Pins down how CSV text becomes table records, from splitting lines and cells up to whole imports
 * through CreateBinaryFile. The splitting tests fix the quirks that the import has to live with,
 * such as the empty cell left by a carriage return. The import tests then check that cells are
 * read by position, that rows are sorted by id, and that a bad cell throws a ConfigImportException
 * with table, line and column. ConfigStatisticTitle serves as the usual sample because it has a
 * number and a text column beside its id.
 */
using Quorrel.Game.Config;

namespace Quorrel.Game.Tests.Config;

public class CsvImportTests
{
    [Theory]
    [InlineData("a,b", new[] { "a", "b" })]
    [InlineData(",a", new[] { "", "a" })]              // leading comma: empty first cell
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData("a,b,", new[] { "a", "b" })]           // trailing comma: no cell after it
    [InlineData("a,b\r", new[] { "a", "b", "" })]      // carriage return: one extra empty cell
    [InlineData("", new string[0])]
    [InlineData("\"a,b\",c", new[] { "a,b", "c" })]    // quoted comma
    [InlineData("\"say \"\"hi\"\"\",x", new[] { "say \"\"hi\"\"", "x" })] // doubled quotes stay doubled
    [InlineData("a\"b, c ", new[] { "a\"b", " c " })]  // lone quote kept, spaces not trimmed
    public void SplitCsvLine_takes_cells_as_the_pattern_reads_them(string line, string[] cells)
    {
        Assert.Equal(cells, DataBaseConfig.SplitCsvLine(line));
    }

    [Fact]
    public void SplitCSVFile_splits_at_line_feeds_only_and_keeps_the_empty_last_line()
    {
        // The carriage return stays at the end of the header line and gives its third, empty cell.
        // The final line feed opens one more line, which has no cells at all, so the result is
        // three rows with the last one empty.
        var rows = DataBaseConfig.SplitCSVFile("h1,h2\r\n1,2\n");
        Assert.Equal(3, rows.Count);
        Assert.Equal(new[] { "h1", "h2", "" }, rows[0]);
        Assert.Equal(new[] { "1", "2" }, rows[1]);
        Assert.Empty(rows[2]);
    }

    private static ConfigStatisticTitle Import(string csv)
    {
        var t = new ConfigStatisticTitle();
        t.CreateBinaryFile(csv);
        return t;
    }

    /// <summary>
    /// Writes a record as id|highScore|title, so that one comparison covers the values and the
    /// order of the rows. A title that is null or empty shows as nothing after the last bar.
    /// </summary>
    private static string[] Rows(ConfigStatisticTitle t) => t.records.Select(r => $"{r.id}|{r.highScore}|{r.title}").ToArray();

    [Theory]
    [InlineData("id,highScore,title\n2,50,Pro\n3,,\n1,0,Rookie")]
    [InlineData("id,highScore,title\r\n2,50,Pro\r\n3,,\r\n1,0,Rookie\r\n")]         // Windows line endings
    [InlineData("not,the,names\n2,50,Pro\n\n3,,\n1,0,Rookie\n")]                    // other header, blank line, final line feed
    [InlineData("id,highScore,title\n3,,\n2,50,Pro,extra,cells\n1,0,\"Rookie\"\n")]  // out of order, extra cells ignored
    public void The_import_reads_rows_by_position_and_sorts_them_by_id(string csv)
    {
        // Row 3 has an empty highScore, which reads as 0 and not as an error, and no title. The
        // header is never matched by name, so the wrong names in the third case change nothing.
        Assert.Equal(new[] { "1|0|Rookie", "2|50|Pro", "3|0|" }, Rows(Import(csv)));
    }

    // The carriage return's stray empty cell must not turn a one-cell row into a record.
    [Theory]
    [InlineData("id,highScore,title\n7\n3,\n2,0,x")]
    [InlineData("id,highScore,title\r\n7\r\n3,\r\n2,0,x\r\n")]
    public void A_row_of_one_cell_is_skipped_under_either_line_ending(string csv)
    {
        // Both 7 and 3 are dropped: a trailing comma adds no cell, so "3," has one cell just like
        // "7". That leaves the row with id 2.
        Assert.Equal(new[] { "2|0|x" }, Rows(Import(csv)));
    }

    // Cells once went into the row's JSON unescaped: a backslash turned into an escape and a quote broke the row.
    [Theory]
    [InlineData("\"a,b\"", "a,b")]
    [InlineData(@"C:\new\table", @"C:\new\table")]
    [InlineData("say \"hi\"", "say \"hi\"")]
    [InlineData("\"Pro\"\",\"\"highScore\"\":\"\"99\"", "Pro\"\",\"\"highScore\"\":\"\"99")]
    [InlineData("x\\\",\"id\":9", "x\\\"")]
    public void Text_cells_are_taken_literally_and_cannot_inject_fields(string cell, string title)
    {
        // The cell goes last on its line, so anything split off from it becomes an ignored fourth
        // cell. In the last case the comma cuts the text after x\" and the "id":9 behind it is
        // dropped, so the id stays 4.
        var t = Import($"id,highScore,title\n4,5,{cell}");
        var r = Assert.Single(t.records);
        Assert.Equal((4, 5, title), (r.id, r.highScore, r.title));
    }

    public static TheoryData<string, int, int> BadRows() => new()
    {
        { "id,highScore,title\n1,0,a\n2,lots,b", 3, 2 },          // not a number
        { "id,highScore,title\n1,1.5,a", 2, 2 },                   // not whole
        { "id,highScore,title\n1,0,a\n2,\"3,4\",b", 3, 2 },       // a quoted comma in a number column
        { "id,highScore,title\n1,3000000000,a", 2, 2 },            // out of range
        { "id,highScore,title\r\nx1,0,a\r\n", 2, 1 },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_cell_stops_the_import_naming_table_line_and_column_and_leaves_the_rows_as_they_were(string csv, int line, int column)
    {
        var t = Import("id,highScore,title\n9,90,Before");
        // Keeps the list itself: Assert.Same then proves that the failed import did not swap it,
        // and the Rows check that it was not changed in place. In several cases a good row comes
        // before the bad one, so rows must not be stored as they are read.
        var before = t.records;
        var e = Assert.Throws<ConfigImportException>(() => t.CreateBinaryFile(csv));
        Assert.Equal(("ConfigStatisticTitle", line, column), (e.table, e.line, e.column));
        Assert.Contains("ConfigStatisticTitle", e.Message);
        Assert.Same(before, t.records);
        Assert.Equal(new[] { "9|90|Before" }, Rows(t));
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("1")]
    [InlineData("TRUE")]
    public void A_bool_column_takes_true_or_false_only(string cell)
    {
        var t = new ConfigInitialObstacle();
        var e = Assert.Throws<ConfigImportException>(() => t.CreateBinaryFile($"h\n0,true,{cell}"));
        Assert.Equal((2, 3), (e.line, e.column));
        Assert.Empty(t.records);

        // The same table object takes a good import after the failed one, so an error leaves
        // nothing behind that blocks the next try.
        t.CreateBinaryFile("h\n5,true,,false");
        var r = Assert.Single(t.records);
        Assert.True(r.randomHorizontal_FixBoard);
        Assert.False(r.randomVertical_FixBoard);   // empty and missing cells are the default
        Assert.False(r.horizontalRotation_MoveBoard);
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("1e40")]
    [InlineData("-1e40")]
    [InlineData("1,5")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[4]")]
    public void A_float_column_takes_finite_json_numbers_only(string cell)
    {
        var t = new ConfigKnife();
        // The cell is quoted so that "1,5" arrives as one cell. Without the quotes it would split
        // into a valid 1 and a 5 for the next column.
        var e = Assert.Throws<ConfigImportException>(() => t.CreateBinaryFile($"h\n0,\"{cell}\""));
        // The cell itself is blamed, not the row's first column.
        Assert.Equal((2, 2), (e.line, e.column));
        Assert.Contains("throwPower", e.problem);
        t.CreateBinaryFile("h\n0,-2.5e-1,75");
        // -0.25 has an exact float value, so the comparison needs no tolerance.
        Assert.Equal((-0.25f, 75), (t.records[0].throwPower, t.records[0].maxKnifeAngle));
    }

    [Fact]
    public void The_game_data_table_has_no_id_and_keeps_its_authored_order()
    {
        var t = new ConfigGameData();
        t.CreateBinaryFile("durationNormalCountDown,durationRotatingBoardCountDown\n2,3\n1,9\n5,4");
        // Sorting by the first column would give 1, 2, 5. The order matters because data returns
        // the first record, here the one authored first.
        Assert.Equal(new[] { 2, 1, 5 }, t.records.Select(r => r.durationNormalCountDown));
        Assert.Equal(2, t.data!.durationNormalCountDown);
    }

    [Fact]
    public void Rows_with_equal_ids_keep_their_file_order()
    {
        // This needs a stable sort. RecordById returns the first record of an id, so swapping
        // equal ids would change which duplicate the game finds.
        Assert.Equal(new[] { "1|0|a", "2|0|first", "2|0|second" }, Rows(Import("h\n2,0,first\n1,0,a\n2,0,second")));
    }
}

using System.Text.RegularExpressions;

namespace Quorrel.Game.Config;

/// <summary>
/// The common base of every table, so the authoring tools can treat all tables alike.
/// Also holds the CSV reader the import uses.
/// </summary>
public partial class DataBaseConfig
{
    /// <summary>Rebuilds the table from CSV text. A plain base table has nothing to rebuild.</summary>
    public virtual void CreateBinaryFile(string csvText) { }

    public virtual string GetJsonData() => "";

    public virtual string GetCsvData() => "";

    public virtual int recordCount => 0;

    /// <summary>The record's field names in column order, as a table file's header lists them.</summary>
    public virtual IReadOnlyList<string> fieldNames => [];

    /// <summary>Each record's cells as the CSV export writes them, but every text cell replaced by <paramref name="textStandIn"/>.</summary>
    public virtual IEnumerable<string[]> NumberCells(string textStandIn) => [];

    /// <summary>Puts the records in key order (stable), as the import leaves them.</summary>
    public virtual void SortRecordsByKey() { }

    /// <summary>The name used in messages and for the asset file.</summary>
    public virtual string tableName => GetType().Name;

    /// <summary>Splits at every line feed (carriage returns stay in the lines, empty lines stay) and splits each line into cells.</summary>
    public static List<List<string>> SplitCSVFile(string data)
    {
        var rows = new List<List<string>>();
        foreach (var line in data.Split('\n'))
            rows.Add(SplitCsvLine(line));
        return rows;
    }

    /// <summary>
    /// The cells of one line: an empty cell before a comma or line break, a quoted cell (commas kept,
    /// doubled quotes left as two), or a plain run up to the next comma or line break.
    /// </summary>
    public static List<string> SplitCsvLine(string line)
    {
        var cells = new List<string>();
        foreach (Match m in CellPattern().Matches(line))
            cells.Add(m.Groups["x"].Value);
        return cells;
    }

    [GeneratedRegex("(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")+)\"|(?<x>[^,\\r\\n]+)),?)", RegexOptions.ExplicitCapture)]
    private static partial Regex CellPattern();
}

using System.Globalization;

namespace Quorrel.Game.Config;

/// <summary>
/// The authoring command's stricter reading of a table file, on top of the game's own import: the header
/// names the record's fields in order, every row has exactly one cell per field, quotes are closed, and there
/// is at least one record. Then the eight tables are checked as a set, as the game needs them. Each problem
/// comes as "FILE:LINE:COLUMN: what is wrong" (or "FILE:LINE:" / "FILE:" where no cell is to blame).
/// The game's start-up import does not go through here.
/// </summary>
public sealed class TableFileCheck
{
    private readonly List<(int line, string text, string[] cells)> _rows = new();
    // Where each line's row is in _rows: problems are placed by line, and a scan per problem would be quadratic.
    private readonly Dictionary<int, int> _rowOfLine = new();
    private string[] _header = [];

    private TableFileCheck(string file) => this.file = file;

    public string file { get; }

    /// <summary>Reads the file's structure; null and the problem when it is not a table of these fields.</summary>
    public static TableFileCheck? Read(string file, string csv, IReadOnlyList<string> fieldNames, out string? problem)
    {
        var check = new TableFileCheck(file);
        problem = check.Scan(csv, fieldNames);
        return problem is null ? check : null;
    }

    private string? Scan(string csv, IReadOnlyList<string> fieldNames)
    {
        var lines = csv.Split('\n');
        bool headerSeen = false;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            int lineNo = i + 1;
            if (!headerSeen)
            {
                if (line.Length == 0 && i == lines.Length - 1) return $"{file}:1:1: the file is empty; it needs a header of {string.Join(",", fieldNames)} and records";
                if (SplitCells(line, out var header) is { } bad) return $"{file}:{lineNo}:{bad.column}: {bad.what}";
                for (int j = 0; j < Math.Max(header.Count, fieldNames.Count); j++)
                {
                    int column = ColumnOf(line, j);
                    if (j >= fieldNames.Count) return $"{file}:{lineNo}:{column}: the header has a column '{header[j]}' the record does not have (it has {fieldNames.Count} fields)";
                    if (j >= header.Count) return $"{file}:{lineNo}:{line.Length + 1}: the header ends before '{fieldNames[j]}' (the record has {fieldNames.Count} fields: {string.Join(",", fieldNames)})";
                    if (header[j].Trim() != fieldNames[j]) return $"{file}:{lineNo}:{column}: the header names '{header[j]}' where the record's field '{fieldNames[j]}' belongs";
                }
                _header = [.. header];
                headerSeen = true;
                continue;
            }
            if (line.Length == 0) continue; // blank lines, such as the final line feed, are no rows
            if (SplitCells(line, out var cells) is { } problem) return $"{file}:{lineNo}:{problem.column}: {problem.what}";
            if (cells.Count != fieldNames.Count)
            {
                int column = cells.Count > fieldNames.Count ? ColumnOf(line, fieldNames.Count) : line.Length + 1;
                return cells.Count > fieldNames.Count
                    ? $"{file}:{lineNo}:{column}: {cells.Count} cells, but the header has {fieldNames.Count}"
                    : $"{file}:{lineNo}:{column}: {cells.Count} cells, but the header has {fieldNames.Count} (no cell for '{fieldNames[cells.Count]}')";
            }
            _rowOfLine[lineNo] = _rows.Count;
            _rows.Add((lineNo, line, [.. cells]));
        }
        if (_rows.Count == 0) return $"{file}:{Math.Max(1, lines.Length)}:1: no records after the header";
        return null;
    }

    // Cells separated by commas; a cell that opens with a quote must close it right before a comma or the line's end.
    private static (int column, string what)? SplitCells(string line, out List<string> cells)
    {
        cells = new List<string>();
        int i = 0;
        while (true)
        {
            if (i < line.Length && line[i] == '"')
            {
                int start = i;
                var text = new System.Text.StringBuilder();
                i++;
                while (true)
                {
                    if (i >= line.Length) return (start + 1, "a quote opens here and is never closed");
                    if (line[i] == '"')
                    {
                        if (i + 1 < line.Length && line[i + 1] == '"') { text.Append('"'); i += 2; continue; }
                        i++;
                        break;
                    }
                    text.Append(line[i++]);
                }
                if (i < line.Length && line[i] != ',') return (i + 1, "text after a closing quote; a quoted cell ends at its quote");
                cells.Add(text.ToString());
            }
            else
            {
                int comma = line.IndexOf(',', i);
                int end = comma < 0 ? line.Length : comma;
                cells.Add(line[i..end]);
                i = end;
            }
            if (i >= line.Length) return null;
            i++; // the comma
        }
    }

    // The 1-based column where cell j starts (quotes taken into account).
    private static int ColumnOf(string line, int cell)
    {
        bool quoted = false;
        int seen = 0;
        for (int i = 0; i < line.Length; i++)
        {
            if (seen == cell) return i + 1;
            char c = line[i];
            if (c == '"') quoted = !quoted;
            else if (c == ',' && !quoted) seen++;
        }
        return line.Length + 1;
    }

    private int Column(string field) => Array.IndexOf(_header, field);

    private static double Number(string cell) =>
        cell.Length == 0 ? 0 : double.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : double.NaN;

    private IEnumerable<(int line, double value)> Values(string field)
    {
        int c = Column(field);
        foreach (var (line, _, cells) in _rows) yield return (line, Number(cells[c]));
    }

    private string Where(int line, string field) => $"{file}:{line}:{ColumnOf(Line(line), Column(field))}";

    private string Line(int line) => _rows[_rowOfLine[line]].text;

    private void UniqueIds(List<string> problems)
    {
        var first = new Dictionary<double, int>();
        foreach (var (line, id) in Values("id"))
        {
            if (first.TryGetValue(id, out int at)) problems.Add($"{Where(line, "id")}: id {id} again (first at line {at}); ids must be unique");
            else first[id] = line;
        }
    }

    private void Positive(List<string> problems, params string[] fields)
    {
        foreach (var f in fields)
            foreach (var (line, v) in Values(f))
                if (!(v > 0)) problems.Add($"{Where(line, f)}: {f} must be above 0, not {_rows[_rowOfLine[line]].cells[Column(f)]}");
    }

    // The throw clamps between the two, which cannot be done the wrong way round.
    private void NotAbove(List<string> problems, string low, string high)
    {
        foreach (var (line, _, cells) in _rows)
        {
            string lo = cells[Column(low)], hi = cells[Column(high)];
            if (!(Number(lo) <= Number(hi))) problems.Add($"{Where(line, low)}: {low} {lo} is above {high} {hi}");
        }
    }

    private void StartsAtZero(List<string> problems, string field, string what)
    {
        var (line, least) = Values(field).MinBy(v => v.value);
        if (least != 0) problems.Add($"{Where(line, field)}: the lowest {field} is {least}; {what} must start at 0");
    }

    private string Cell(int line, string field) => _rows.First(r => r.line == line).cells[Column(field)];

    private static readonly string[] Rates = ["randomRateFixedObstacle", "randomRateMovingObstacle", "randomRateRotatingObstacle", "randomRateCombinedObstacle"];

    /// <summary>
    /// What the boards of a percentage row come out as when its rates do not add up to 100, or null when they do.
    /// The game reads the rates in order (still, moving, spinning) from the top of one random number; what they
    /// leave goes to the spinning-and-sliding kind when its rate is above 0, else the board stands still.
    /// </summary>
    public static string? RateWarning(double still, double moving, double spinning, double combined)
    {
        double sum = still + moving + spinning + combined;
        if (Math.Abs(sum - 100) < 1e-6) return null;
        double left = 100;
        double Take(double rate)
        {
            if (!(rate > 0)) return 0;
            double got = Math.Min(rate, left);
            left -= got;
            return got;
        }
        double s = Take(still), m = Take(moving), r = Take(spinning);
        double c = combined > 0 ? left : 0;
        if (combined <= 0) s += left;
        string N(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        string outcome = $"({N(s)} still, {N(m)} moving, {N(r)} spinning, {N(c)} spin and slide)";
        return sum < 100
            ? $"rates add up to {N(sum)}, not 100: the other {N(100 - sum)} % {(combined > 0 ? "spin and slide" : "stand still")} {outcome}"
            : $"rates add up to {N(sum)}, not 100: the last are cut {outcome}";
    }

    /// <summary>
    /// The set as the game needs it: a default knife and a default board, unique ids, an icon row for every
    /// shop item, shop items that name a model of their kind and cost 0 or more (or -1, the default mark), the
    /// by-level tables starting at level 0, rates of 0 or more, durations and speeds above 0, knife angles in
    /// order. Keyed by table name. Rows that work but not as they read (a percentage row that does not add up
    /// to 100) go to <paramref name="warnings"/>, each saying what the game makes of it. Without
    /// <paramref name="models"/> the item's model names are not looked at (a check that sees no texts).
    /// </summary>
    public static List<string> CheckSet(IReadOnlyDictionary<string, TableFileCheck> t, List<string>? warnings = null, bool models = true)
    {
        var problems = new List<string>();
        var shop = t["ConfigShop"];
        foreach (var name in new[] { "ConfigShop", "ConfigShopIcon", "ConfigKnife", "ConfigObstacle", "ConfigPercentageObstacle", "ConfigInitialObstacle", "ConfigStatisticTitle" })
            t[name].UniqueIds(problems);

        var items = shop._rows.Select(r => (r.line, price: Number(r.cells[shop.Column("price")]), isKnife: Number(r.cells[shop.Column("isKnife")]))).ToList();
        foreach (var (line, _, isKnife) in items)
            if (isKnife is not (0 or 1)) problems.Add($"{shop.Where(line, "isKnife")}: isKnife is 1 for a knife or 0 for a board, not {isKnife}");
        if (!items.Any(i => i.price == -1 && i.isKnife == 1)) problems.Add($"{shop.file}: no default knife (a row with price -1 and isKnife 1)");
        if (!items.Any(i => i.price == -1 && i.isKnife == 0)) problems.Add($"{shop.file}: no default board (a row with price -1 and isKnife 0)");

        var knives = Quorrel.Game.Art.KnifeModels.Designs.Select(d => d.templateName).ToArray();
        var boards = Quorrel.Game.Art.BoardModels.Designs.Select(d => d.templateName).ToArray();
        foreach (var (line, price, isKnife) in items)
        {
            string name = shop.Cell(line, "templateName");
            var known = isKnife == 1 ? knives : boards;
            if (models && isKnife is (0 or 1) && !known.Contains(name))
                problems.Add($"{shop.Where(line, "templateName")}: no {(isKnife == 1 ? "knife" : "board")} model '{name}' (the {(isKnife == 1 ? "knives" : "boards")}: {string.Join(", ", known)})");
            if (price < 0 && price != -1)
                problems.Add($"{shop.Where(line, "price")}: price {shop.Cell(line, "price")} is below 0; -1 marks a default item, any other price is 0 or more");
        }

        var icons = t["ConfigShopIcon"];
        var iconIds = icons.Values("id").Select(v => v.value).ToHashSet();
        foreach (var (line, id) in shop.Values("id"))
            if (!iconIds.Contains(id)) problems.Add($"{shop.Where(line, "id")}: shop item {id} has no row in {Path.GetFileName(icons.file)}");

        if (!t["ConfigKnife"].Values("id").Any(v => v.value == 0)) problems.Add($"{t["ConfigKnife"].file}: no knife row with id 0, which the throw reads");
        t["ConfigKnife"].Positive(problems, "throwPower", "maxPowerReach");
        t["ConfigKnife"].NotAbove(problems, "minKnifeAngle", "maxKnifeAngle");
        if (!t["ConfigObstacle"].Values("id").Any(v => v.value == 0)) problems.Add($"{t["ConfigObstacle"].file}: no board row with id 0, which the placement reads");
        t["ConfigObstacle"].Positive(problems, "moveDuration", "circleMutiplyDuration", "rotatingDuration");
        var rates = t["ConfigPercentageObstacle"];
        rates.StartsAtZero(problems, "id", "the levels");
        foreach (var (line, _, cells) in rates._rows)
        {
            var v = Rates.Select(f => Number(cells[rates.Column(f)])).ToArray();
            bool bad = false;
            for (int i = 0; i < Rates.Length; i++)
                if (!(v[i] >= 0) || double.IsInfinity(v[i]))
                {
                    problems.Add($"{rates.Where(line, Rates[i])}: {Rates[i]} must be a percentage of 0 or more, not {cells[rates.Column(Rates[i])]}");
                    bad = true;
                }
            if (!bad && warnings is not null && RateWarning(v[0], v[1], v[2], v[3]) is { } w)
                warnings.Add($"{rates.Where(line, Rates[0])}: {w}");
        }
        t["ConfigInitialObstacle"].StartsAtZero(problems, "id", "the levels");
        t["ConfigStatisticTitle"].StartsAtZero(problems, "highScore", "the titles' scores");
        t["ConfigGameData"].Positive(problems, "durationNormalCountDown", "durationRotatingBoardCountDown");
        return problems;
    }
}

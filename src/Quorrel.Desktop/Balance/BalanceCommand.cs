/*
 * Plays a batch of headless bot runs and reports how far they got as a CSV file and a chart. Run
 * takes the whole path: it parses the arguments, loads one table set, creates the output folder,
 * plays the runs one after another and then writes the files. Results go to stdout; progress,
 * warnings and errors go to stderr, so the paths can be piped. Exit code 2 means the command was
 * refused before a run was played, 1 that runs or output fell short, and 0 that all went through.
 */
using System.Diagnostics;
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Config;

namespace Quorrel.Desktop.Balance;

/// <summary>
/// "quorrel balance [--runs N] [--seed S] [--tables CSV_DIR] --out DIR": the autoplay bot plays N runs headless,
/// run i seeded with S + i, on the shipped tables or the CSV tables of a folder, and the figures per level go to
/// DIR/balance.csv and DIR/balance.png. Progress goes to the terminal as it runs.
/// </summary>
public static class BalanceCommand
{
    public const int DefaultRuns = 200, DefaultMaxLevel = 60;

    /// <summary>
    /// The one list of options behind parsing, the usage line and the help text, so an option added
    /// here reaches all three. The numeric setters go through Whole, which throws UsageException on
    /// a bad value.
    /// </summary>
    public static readonly OptionTable<Settings> Table = new OptionTable<Settings>()
        .Value("--runs", "N", $"play N runs (default {DefaultRuns})", (s, v) => s.runs = Whole("--runs", v, 1))
        .Value("--seed", "S", "seed run i with S + i (default 1)", (s, v) => s.seed = Whole("--seed", v, int.MinValue))
        .Value("--tables", "CSV_DIR", "play on the CSV tables of CSV_DIR (default: the tables built into the game)", (s, v) => s.tables = v)
        .Value("--max-level", "L", $"end a run that reaches level L (default {DefaultMaxLevel})", (s, v) => s.maxLevel = Whole("--max-level", v, 1))
        .Value("--out", "DIR", "write balance.csv and balance.png in DIR", (s, v) => s.outDir = v, required: true)
        .Switch("--help", "show this help", s => s.help = true, alias: "-h");

    public static string Usage => "usage: quorrel balance " + Table.Synopsis("--help");

    public static string Help(int width = 80)
    {
        var sb = new System.Text.StringBuilder();
        OptionTable<Settings>.AppendWrapped(sb, "usage:", "quorrel balance " + Table.Synopsis("--help"), width, 7, gap: 1, hang: 8);
        OptionTable<Settings>.AppendWrapped(sb, "", "\nThe autoplay bot plays N runs headless, each seeded in turn, and charts how far they get: per level, the share of runs that reached it, their hit rate and time; balance.csv and balance.png in DIR.", width, 0, gap: 0);
        sb.Append("\noptions:\n").Append(Table.Help(width));
        return sb.ToString();
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, in the same form under any system locale.
    /// Text, a number too large for an int and one below min all get the same message: "--runs 0"
    /// gives "--runs wants a whole number of at least 1, not '0'". A min of int.MinValue means no
    /// lower bound, and the message then names none.
    /// </summary>
    private static int Whole(string option, string v, int min)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new UsageException($"{option} wants a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not '{v}'");
        return n;
    }

    public sealed class Settings
    {
        public int runs = DefaultRuns;
        public int seed = 1;
        public int maxLevel = DefaultMaxLevel;
        public string? tables;
        public string? outDir;
        public bool help;
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        Settings s;
        try { s = Parse(args); }
        catch (UsageException e)
        {
            stderr.WriteLine($"quorrel balance: {e.Message}");
            stderr.WriteLine(Usage);
            return 2;
        }
        // Help has to be answered before outDir is used, since Parse lets outDir stay null when
        // help is asked for.
        if (s.help)
        {
            stdout.WriteLine(Help());
            return 0;
        }

        var tables = ReadTables(s.tables, stderr, out int refused);
        if (tables is null) return refused;
        string outDir = s.outDir!;
        // Created before the runs, so a path that cannot be made is refused at once and not after
        // a long batch.
        try { Directory.CreateDirectory(outDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Refuse(stderr, $"cannot write --out '{outDir}': {e.Message}"); }

        // Said before the runs, not after them: the designer may rather get the plotting libraries first.
        string? noPlots = NativeLibraries.PlottingProblem();
        if (noPlots is not null) stderr.WriteLine($"quorrel balance: {noPlots}; balance.csv is still written");

        var (report, failed) = PlayRuns(s, tables, stderr);
        // At least one run is always asked for, so zero here means that each one threw.
        if (report.runs == 0) return Refuse(stderr, "every run broke down; no report written", code: 1);

        string csv = Path.Combine(outDir, "balance.csv"), png = Path.Combine(outDir, "balance.png");
        try
        {
            // The CSV goes first, so the figures are already on disk if drawing the chart fails.
            File.WriteAllText(csv, report.ToCsv());
            // The trailing separator is trimmed because GetFileName gives an empty string for a
            // path that ends in one: "sets/hard/" is shown as "tables of hard".
            string source = s.tables is null ? "shipped tables" : $"tables of {Path.GetFileName(Path.GetFullPath(s.tables).TrimEnd(Path.DirectorySeparatorChar))}";
            if (noPlots is null) BalancePlot.Save(report, png, $"{BalanceReport.Count(report.runs, "run")}, {source}, {tables.hash[..8]}", BalancePlot.RowBoundaries(tables));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(stderr, $"cannot write the report in '{outDir}': {e.Message}", code: 1);
        }
        // Max throws on an empty sequence, hence the 0 when the report has no rows.
        stdout.WriteLine($"balance: {BalanceReport.Count(report.runs, "run")}, levels 0 to {(report.rows.Count == 0 ? 0 : report.rows.Keys.Max())}{(failed.Count > 0 ? $"; {BalanceReport.Count(failed.Count, "run")} broke down and {(failed.Count == 1 ? "is" : "are")} left out" : "")}");
        stdout.WriteLine(csv);
        if (noPlots is not null)
        {
            stderr.WriteLine("quorrel balance: balance.png was not drawn (no plotting libraries; packaging/install.sh --with-plotting adds them)");
            return 1;
        }
        stdout.WriteLine(png);
        return failed.Count > 0 ? 1 : 0;
    }

    // The designer's folder of CSV tables, or the shipped ones; null with the exit code when they cannot be read.
    private static TableSet? ReadTables(string? dir, TextWriter stderr, out int refused)
    {
        refused = 0;
        TableSet? tables;
        if (dir is not null)
        {
            // Problems stop the import and are listed together in one refusal; warnings are
            // printed and the tables are still used.
            if (!Directory.Exists(dir)) { refused = Refuse(stderr, $"--tables '{dir}' is not a folder"); return null; }
            var problems = new List<string>();
            var warnings = new List<string>();
            tables = TableSet.FromCsvFolder(dir, problems, warnings);
            if (tables is null) { refused = Refuse(stderr, $"the tables in '{dir}' do not import:\n" + string.Join("\n", problems)); return null; }
            foreach (var w in warnings) stderr.WriteLine(TableCommand.Warning(w));
            return tables;
        }
        tables = TableSet.FromResources(ShippedResources.Open(), out string? why);
        if (tables is null) refused = Refuse(stderr, $"the shipped tables cannot be read: {why}");
        return tables;
    }

    // A run the game itself breaks down in is a bug to fix, not a reason to lose the others: it is named and left out.
    private static (BalanceReport report, List<(int seed, Exception error)> failed) PlayRuns(Settings s, TableSet tables, TextWriter stderr)
    {
        var report = new BalanceReport();
        var progress = new Progress(stderr, s.runs);
        var failed = new List<(int seed, Exception error)>();
        for (int i = 0; i < s.runs; i++)
        {
            // The sum wraps instead of overflowing: with seed 2147483647, run 1 gets -2147483648.
            // The failure message prints this final value, so passing it as --seed with --runs 1
            // plays that run alone.
            int seed = unchecked(s.seed + i);
            try { report.Add(BalanceRun.Play(tables, seed, s.maxLevel)); }
            catch (Exception e) when (e is not OutOfMemoryException) { failed.Add((seed, e)); }
            progress.Done(i + 1);
        }
        // Ends the progress bar's line first, so the failure messages start on a line of their
        // own.
        progress.Finish();
        foreach (var (seed, e) in failed.Take(5))
            stderr.WriteLine($"quorrel balance: the run with seed {seed} broke down and is left out: {e.GetType().Name}: {e.Message}\n  {e.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains("Quorrel"))?.Trim()}");
        if (failed.Count > 5) stderr.WriteLine($"quorrel balance: ... and {BalanceReport.Count(failed.Count - 5, "more run")} broke down");
        return (report, failed);
    }

    /// <summary>
    /// Prints the reason and hands back the exit code, so a caller can refuse and return in one
    /// statement. Failures after the runs pass code 1.
    /// </summary>
    private static int Refuse(TextWriter stderr, string why, int code = 2)
    {
        stderr.WriteLine($"quorrel balance: {why}");
        return code;
    }

    public static Settings Parse(IReadOnlyList<string> args)
    {
        var s = new Settings();
        Table.Parse(args, s);
        if (s.outDir is null && !s.help) throw new UsageException("--out DIR is needed: the folder for balance.csv and balance.png");
        return s;
    }

    /// <summary>A bar with the runs done and the time left on a terminal; a line every tenth of the way elsewhere.</summary>
    private sealed class Progress(TextWriter w, int total)
    {
        /// <summary>
        /// Starts when the object is made, so it must be created right before the first run or the
        /// time left comes out too long.
        /// </summary>
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly bool _terminal = ReferenceEquals(w, Console.Error) && !Console.IsErrorRedirected;
        private int _lastTenth;

        public void Done(int n)
        {
            double elapsed = _clock.Elapsed.TotalSeconds;
            // Average time per run so far, times the runs still to go: 50 of 200 done in 30 s
            // gives 0.6 * 150 = 90 s, shown as 1:30.
            double left = n == 0 ? 0 : elapsed / n * (total - n);
            string eta = TimeSpan.FromSeconds(Math.Ceiling(left)).ToString(left >= 3600 ? @"h\:mm\:ss" : @"m\:ss", CultureInfo.InvariantCulture);
            if (_terminal)
            {
                int filled = (int)(30.0 * n / total);
                // The carriage return redraws the bar over the previous one, so nothing else
                // should write to the terminal between calls.
                w.Write($"\r[{new string('#', filled)}{new string('-', 30 - filled)}] {n}/{total} runs, about {eta} left ");
                return;
            }
            // Integer division gives the tenth reached: with 200 runs it first becomes 1 at run
            // 20, and earlier runs print nothing. With 3 runs it goes 3, 6, 10, so each prints a
            // line.
            int tenth = n * 10 / total;
            if (tenth == _lastTenth && n != total) return;
            _lastTenth = tenth;
            w.WriteLine($"balance: {n}/{total} runs, about {eta} left");
        }

        public void Finish()
        {
            if (_terminal) w.WriteLine();
        }
    }
}

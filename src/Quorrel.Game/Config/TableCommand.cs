/*
 * Converts the game's tables between CSV files and JSON assets from the command line. Run parses
 * the arguments into a Request, answers a wrong command line with exit code 2, and hands a valid
 * one to Import or Export. Both first build every output text in memory and return 1 if a table
 * fails; only a full set reaches WriteAll, which swaps the files in through temporary and
 * set-aside copies. Problems and warnings go to stderr, the list of written files with their
 * record counts to stdout. Warning also serves the live reload, so both word a warning alike.
 */
using Quorrel.Engine;

namespace Quorrel.Game.Config;

/// <summary>
/// The table authoring verbs of the desktop executable:
/// "import CSV_DIR ASSET_DIR" turns the eight CSV files into the JSON assets the game loads,
/// "export ASSET_DIR CSV_DIR" writes the assets back as CSV.
/// Nothing is written unless every table reads cleanly.
/// </summary>
public static class TableCommand
{
    /// <summary>
    /// What one command line asked for. The switches set the flags and each remaining word is added
    /// in order, so words[0] is the verb and the folders follow it.
    /// </summary>
    public sealed class Request
    {
        public bool help, shipped;
        public readonly List<string> words = [];
    }

    /// <summary>
    /// Shared by every run: the switch actions write only to the Request handed to Parse, so one
    /// run's flags do not carry over to the next.
    /// </summary>
    public static readonly OptionTable<Request> Table = new OptionTable<Request>()
        .Switch("--shipped", "export the tables built into this game, in place of an ASSET_DIR (a designer's starting point)", r => r.shipped = true)
        .Switch("--help", "show this help", r => r.help = true, alias: "-h");

    /// <summary>The forms of the command, after "quorrel ".</summary>
    public static readonly string[] Synopsis =
    [
        "tables import CSV_DIR ASSET_DIR",
        "tables export ASSET_DIR CSV_DIR",
        "tables export --shipped CSV_DIR",
    ];

    /// <summary>
    /// Help explains these forms, while the usage text is built from Synopsis; a form added or
    /// changed here must be changed there too.
    /// </summary>
    private static readonly (string form, string what)[] Forms =
    [
        ("import CSV_DIR ASSET_DIR", "check the eight CSV tables of CSV_DIR and write them as the game's JSON assets in ASSET_DIR"),
        ("export ASSET_DIR CSV_DIR", "write the JSON assets of ASSET_DIR back out as CSV files in CSV_DIR"),
        ("export --shipped CSV_DIR", "write the tables this game plays with as CSV files in CSV_DIR"),
    ];

    public static string Usage => SynopsisText(80) + "(quorrel tables --help says more)";

    private static string SynopsisText(int width)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < Synopsis.Length; i++)
            OptionTable<Request>.AppendWrapped(sb, i == 0 ? "usage:" : "", "quorrel " + Synopsis[i], width, 7, gap: 1, hang: 8);
        return sb.ToString();
    }

    public static string Help(int width = 80)
    {
        var sb = new System.Text.StringBuilder(SynopsisText(width));
        sb.Append('\n');
        foreach (var (form, what) in Forms) OptionTable<Request>.AppendWrapped(sb, "  " + form, what, width, 29);
        sb.Append("Nothing is written unless every table reads cleanly.\n\noptions:\n").Append(Table.Help(width));
        return sb.ToString();
    }

    /// <summary>Runs the command; <paramref name="shipped"/> holds the game's own table assets, for --shipped.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IResourceLoader? shipped = null)
    {
        var r = new Request();
        try
        {
            Table.Parse(args, r, (req, word) => req.words.Add(word));
            // Help is answered before the words are checked, so "--help" works without a verb.
            if (r.help)
            {
                stdout.WriteLine(Help());
                return 0;
            }
            var w = r.words;
            if (w.Count == 0) throw new UsageException("import or export?");
            if (w[0] is not ("import" or "export")) throw new UsageException($"no tables command '{w[0]}' (import or export)");
            // This must come before the count: "import --shipped DIR" has the two words that
            // --shipped wants, and would go on to Import, which needs a third.
            if (r.shipped && w[0] == "import") throw new UsageException("--shipped goes with export: the game's own tables are written out, not in");
            // The count includes the verb: "export --shipped DIR" is two words, "export A B"
            // three. The message takes the verb off again, so "export A" reads "wants two folders,
            // not 1".
            int wanted = r.shipped ? 2 : 3;
            if (w.Count != wanted) throw new UsageException($"tables {w[0]}{(r.shipped ? " --shipped" : "")} wants {(wanted == 3 ? "two folders" : "one folder")}, not {w.Count - 1}");
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"quorrel tables: {e.Message}");
            stderr.WriteLine(Usage);
            return 2;
        }
        if (r.words[0] == "import") return Import(r.words[1], r.words[2], stdout, stderr);
        if (!r.shipped) return Export(new FolderResources(r.words[1]), r.words[1], r.words[2], stdout, stderr);
        // The command line was valid but cannot be carried out, hence 1 and not the 2 of a usage
        // error.
        if (shipped is null)
        {
            stderr.WriteLine("quorrel tables: this build carries no tables to export");
            return 1;
        }
        return Export(shipped, null, r.words[1], stdout, stderr);
    }

    private static int Import(string csvDir, string assetDir, TextWriter stdout, TextWriter stderr)
    {
        var problems = new List<string>();
        var warnings = new List<string>();
        var set = TableSet.FromCsvFolder(csvDir, problems, warnings);
        foreach (var p in problems) stderr.WriteLine(p);
        // Warnings are shown only for a set that imported; otherwise the problems stand alone.
        if (set is not null) foreach (var w in warnings) stderr.WriteLine(Warning(w));
        if (set is null) return 1;
        // Tables are paired with their names by index, so set.tables must keep the order of
        // ConfigTables.all.
        var outputs = new List<(string file, string text, int count)>();
        for (int i = 0; i < set.tables.Count; i++)
            outputs.Add((Path.Combine(assetDir, ConfigTables.all[i].name + ".json"), ConfigTables.AssetText(set.tables[i]), set.tables[i].recordCount));
        if (!WriteAll(assetDir, outputs, stderr)) return 1;
        foreach (var o in outputs) stdout.WriteLine($"{o.file}: {o.count} record{(o.count == 1 ? "" : "s")}");
        return 0;
    }

    /// <summary>
    /// A null assetDir means the tables come through the resource loader; otherwise each is read as
    /// a file of that folder. A table at fault is reported and skipped, so one run names the faults
    /// of all tables before giving up.
    /// </summary>
    private static int Export(IResourceLoader assets, string? assetDir, string csvDir, TextWriter stdout, TextWriter stderr)
    {
        var outputs = new List<(string file, string text, int count)>();
        bool failed = false;
        foreach (var info in ConfigTables.all)
        {
            // A folder's asset is named by its file; one built into the game by its asset path.
            string assetFile = assetDir is null ? info.assetPath : Path.Combine(assetDir, info.name + ".json");
            string? json = assetDir is null ? assets.LoadText(info.assetPath) : ReadText(assetFile, stderr);
            if (json is null)
            {
                // ReadText has already reported a file it could not read, so only the built-in
                // case needs a message here.
                if (assetDir is null) stderr.WriteLine($"{assetFile}: not in this build");
                failed = true;
                continue;
            }
            DataBaseConfig table;
            try
            {
                table = info.fromJson(json);
            }
            catch (ConfigFormatException e)
            {
                stderr.WriteLine($"{assetFile}: {e.Message}");
                failed = true;
                continue;
            }
            string csv = table.GetCsvData();
            // The CSV form quotes nothing, so a text with a comma or a line break would come back as other
            // records; refuse rather than write a file that imports differently.
            var again = info.create();
            // The CSV is imported again into a fresh table, and the JSON of both must be equal. A
            // failed import gives its own line and column, and the comparison is then skipped.
            string? problem = null;
            try { again.CreateBinaryFile(csv); }
            catch (ConfigImportException e) { problem = $"line {e.line}, column {e.column}: {e.problem}"; }
            // The JSON texts are compared whole, so record order counts: key order keeps a mere
            // difference in order from passing for a changed value. The CSV text was already taken
            // above.
            table.SortRecordsByKey();
            if (problem is null && again.GetJsonData() != table.GetJsonData())
                problem = "a value cannot be written as CSV without changing (a comma, quote or line break in a text)";
            if (problem is not null)
            {
                stderr.WriteLine($"{assetFile}: {problem}");
                failed = true;
                continue;
            }
            outputs.Add((Path.Combine(csvDir, info.name + ".csv"), csv + "\n", table.recordCount));
        }
        if (failed) return 1;
        if (!WriteAll(csvDir, outputs, stderr)) return 1;
        foreach (var o in outputs) stdout.WriteLine($"{o.file}: {o.count} record{(o.count == 1 ? "" : "s")}");
        return 0;
    }

    /// <summary>"FILE:LINE:COLUMN: warning: what the game makes of it".</summary>
    public static string Warning(string located)
    {
        // The colons inside the place have no space after them, so the first ": " ends it:
        // "ConfigShop:3:1: id 2" becomes "ConfigShop:3:1: warning: id 2". Text without a ": " gets
        // the word in front.
        int at = located.IndexOf(": ", StringComparison.Ordinal);
        return at < 0 ? "warning: " + located : located[..(at + 2)] + "warning: " + located[(at + 2)..];
    }

    private static string? ReadText(string file, TextWriter stderr)
    {
        try
        {
            // A null result becomes a FileNotFoundException, which is an IOException, so a missing
            // file is reported by the same catch as an unreadable one.
            return DataFile.ReadString(file, TableSet.MaxCsvBytes) ?? throw new FileNotFoundException("there is no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{file}: cannot read: {e.Message}");
            return null;
        }
    }

    // Written as a set: every file goes to a temporary file beside its target first, and only when all were
    // written are they moved over the old ones, so a failure half-way leaves the old set whole.
    private static bool WriteAll(string dir, List<(string file, string text, int count)> outputs, TextWriter stderr)
    {
        // Must be asked before CreateDirectory, so that a failed write removes only a folder this
        // call made.
        bool created = !Directory.Exists(dir);
        var temps = new List<string>();
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var o in outputs)
            {
                string temp = o.file + ".tmp";
                // Listed before it is opened, so a file that was only partly written is deleted
                // too.
                temps.Add(temp);
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
                {
                    fs.Write(System.Text.Encoding.UTF8.GetBytes(o.text));
                    // The contents are forced to disk before any old file is moved away for them.
                    fs.Flush(flushToDisk: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var t in temps) TryDelete(t);
            if (created) try { Directory.Delete(dir); } catch (Exception) { /* not empty or gone: leave it */ }
            stderr.WriteLine($"{dir}: cannot write: {e.Message}; nothing was replaced");
            return false;
        }
        // Each old file steps aside before its new one moves in, so a move that fails later can put every
        // file already replaced back the way it was.
        var replaced = new List<(string file, string? aside)>();
        try
        {
            for (int i = 0; i < outputs.Count; i++)
            {
                string target = outputs[i].file;
                string? aside = null;
                if (File.Exists(target))
                {
                    aside = target + ".old";
                    File.Move(target, aside, overwrite: true);
                }
                // Recorded before the move: if that move fails, the old file is already aside and
                // the rollback must know of it. Entries follow the order of outputs, so
                // replaced[i] belongs to temps[i].
                replaced.Add((target, aside));
                File.Move(temps[i], target);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            for (int i = replaced.Count - 1; i >= 0; i--)
            {
                var (target, aside) = replaced[i];
                try
                {
                    // With an old file, it goes back over whatever is there. Without one, a new
                    // file that had moved in returns to its temporary name, to be deleted below
                    // with the others; if its move failed, there is nothing to undo.
                    if (aside is not null) File.Move(aside, target, overwrite: true);
                    else if (File.Exists(target) && i < temps.Count) File.Move(target, temps[i], overwrite: true);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"{target}: could not be put back: {again.Message}");
                }
            }
            foreach (var t in temps) TryDelete(t);
            stderr.WriteLine($"{dir}: cannot replace the files: {e.Message}; the old files were kept");
            return false;
        }
        // The set-aside files are the only copies of the old tables until every move has
        // succeeded, so they go last. One that cannot be deleted does not fail the command, and
        // the next run overwrites it.
        foreach (var (_, aside) in replaced) if (aside is not null) TryDelete(aside);
        return true;
    }

    /// <summary>
    /// Cleanup must not change an outcome already decided, so file and access errors are dropped.
    /// File.Delete accepts a missing file, so temporary files that were already moved may be passed
    /// too.
    /// </summary>
    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

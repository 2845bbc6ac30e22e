namespace Quorrel.Game.Config;

/// <summary>
/// The table authoring verbs of the desktop executable:
/// "import CSV_DIR ASSET_DIR" turns the eight CSV files into the JSON assets the game loads,
/// "export ASSET_DIR CSV_DIR" writes the assets back as CSV.
/// Nothing is written unless every table reads cleanly.
/// </summary>
public static class TableCommand
{
    public const string Usage =
        "usage: quorrel tables import CSV_DIR ASSET_DIR   (CSV files -> JSON assets)\n" +
        "       quorrel tables export ASSET_DIR CSV_DIR   (JSON assets -> CSV files)";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 3 && args[0] == "import") return Import(args[1], args[2], stdout, stderr);
        if (args.Length == 3 && args[0] == "export") return Export(args[1], args[2], stdout, stderr);
        stderr.WriteLine(Usage);
        return 2;
    }

    private static int Import(string csvDir, string assetDir, TextWriter stdout, TextWriter stderr)
    {
        var problems = new List<string>();
        var set = TableSet.FromCsvFolder(csvDir, problems);
        foreach (var p in problems) stderr.WriteLine(p);
        if (set is null) return 1;
        var outputs = new List<(string file, string text, int count)>();
        for (int i = 0; i < set.tables.Count; i++)
            outputs.Add((Path.Combine(assetDir, ConfigTables.all[i].name + ".json"), ConfigTables.AssetText(set.tables[i]), set.tables[i].recordCount));
        if (!WriteAll(assetDir, outputs, stderr)) return 1;
        foreach (var o in outputs) stdout.WriteLine($"{o.file}: {o.count} records");
        return 0;
    }

    private static int Export(string assetDir, string csvDir, TextWriter stdout, TextWriter stderr)
    {
        var outputs = new List<(string file, string text, int count)>();
        bool failed = false;
        foreach (var info in ConfigTables.all)
        {
            string assetFile = Path.Combine(assetDir, info.name + ".json");
            string? json = ReadText(assetFile, stderr);
            if (json is null) { failed = true; continue; }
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
            string? problem = null;
            try { again.CreateBinaryFile(csv); }
            catch (ConfigImportException e) { problem = $"line {e.line}, column {e.column}: {e.problem}"; }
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
        foreach (var o in outputs) stdout.WriteLine($"{o.file}: {o.count} records");
        return 0;
    }

    private static string? ReadText(string file, TextWriter stderr)
    {
        try
        {
            return File.ReadAllText(file);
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
        bool created = !Directory.Exists(dir);
        var temps = new List<string>();
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var o in outputs)
            {
                string temp = o.file + ".tmp";
                temps.Add(temp);
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
                {
                    fs.Write(System.Text.Encoding.UTF8.GetBytes(o.text));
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
        foreach (var (_, aside) in replaced) if (aside is not null) TryDelete(aside);
        return true;
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

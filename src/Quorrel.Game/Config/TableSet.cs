using System.Security.Cryptography;
using System.Text;
using Quorrel.Engine;

namespace Quorrel.Game.Config;

/// <summary>
/// The eight tables read as one set, in the loader's order, with a hash of their content: two sets that
/// hold the same records have the same hash, however their files were spaced or where they came from.
/// </summary>
public sealed class TableSet
{
    private TableSet(DataBaseConfig[] tables)
    {
        this.tables = tables;
        var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        for (int i = 0; i < tables.Length; i++)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(ConfigTables.all[i].name + "\n"));
            sha.AppendData(Encoding.UTF8.GetBytes(ConfigTables.AssetText(tables[i])));
        }
        hash = Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>The tables in the order of <see cref="ConfigTables.all"/>.</summary>
    public IReadOnlyList<DataBaseConfig> tables { get; }

    /// <summary>SHA-256 of the tables' stored form, as lower-case hex.</summary>
    public string hash { get; }

    public T Get<T>() where T : DataBaseConfig
    {
        foreach (var t in tables)
            if (t is T found) return found;
        throw new InvalidOperationException($"no {typeof(T).Name} in the set");
    }

    /// <summary>The names of the tables whose records differ from another set's, in the loader's order.</summary>
    public List<string> ChangedFrom(TableSet other)
    {
        var names = new List<string>();
        for (int i = 0; i < tables.Count; i++)
            if (tables[i].GetJsonData() != other.tables[i].GetJsonData()) names.Add(ConfigTables.all[i].name);
        return names;
    }

    /// <summary>The set as the loader's assets, so the game loads it as it loads the shipped tables.</summary>
    public MemoryResources ToResources()
    {
        var r = new MemoryResources();
        for (int i = 0; i < tables.Count; i++) r.Add(ConfigTables.all[i].assetPath, ConfigTables.AssetText(tables[i]));
        return r;
    }

    /// <summary>The set the resources hold (the shipped JSON assets), or null and why when one is missing or bad.</summary>
    public static TableSet? FromResources(IResourceLoader resources, out string? problem)
    {
        var tables = new DataBaseConfig[ConfigTables.all.Count];
        for (int i = 0; i < tables.Length; i++)
        {
            var info = ConfigTables.all[i];
            string? text = resources.LoadText(info.assetPath);
            if (text is null) { problem = $"table asset \"{info.assetPath}\" is missing"; return null; }
            try { tables[i] = info.fromJson(text); }
            catch (ConfigFormatException e) { problem = $"table asset \"{info.assetPath}\": {e.Message}"; return null; }
        }
        problem = null;
        return new TableSet(tables);
    }

    /// <summary>
    /// Imports the eight CSV files of a folder as the tables command does, with its checks of each file and of
    /// the set. Null when anything is wrong; then the problems, each as "FILE:LINE:COLUMN: what is wrong".
    /// A value that works, but not as it reads, is a warning in the same form and does not stop the import.
    /// </summary>
    public static TableSet? FromCsvFolder(string csvDir, List<string> problems, List<string>? warnings = null)
    {
        var all = new List<string>();
        var said = new List<string>();
        var set = Import(csvDir, all, said);
        problems.AddRange(Shown(all));
        warnings?.AddRange(Shown(said));
        return set;
    }

    /// <summary>The largest table file read: the game's own tables are a few kilobytes.</summary>
    public const int MaxCsvBytes = 8 << 20;

    /// <summary>The problems listed in full before the rest are only counted.</summary>
    public const int ShownProblems = 20;

    /// <summary>The first problems and then how many more there are, so a broken file never floods the screen.</summary>
    public static List<string> Shown(List<string> problems) =>
        problems.Count <= ShownProblems ? problems
            : [.. problems.Take(ShownProblems), $"and {problems.Count - ShownProblems} more"];

    private static TableSet? Import(string csvDir, List<string> problems, List<string> warnings)
    {
        var tables = new DataBaseConfig[ConfigTables.all.Count];
        var checks = new Dictionary<string, TableFileCheck>();
        int before = problems.Count;
        for (int i = 0; i < tables.Length; i++)
        {
            var info = ConfigTables.all[i];
            string csvFile = Path.Combine(csvDir, info.name + ".csv");
            string csv;
            try { csv = DataFile.ReadString(csvFile, MaxCsvBytes) ?? throw new FileNotFoundException("there is no such file"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{csvFile}: cannot read: {e.Message}");
                continue;
            }
            var table = info.create();
            // The game's import forgives a short row or a stray header; a designer's tools do not.
            var check = TableFileCheck.Read(csvFile, csv, table.fieldNames, out string? problem);
            if (check is null)
            {
                problems.Add(problem!);
                continue;
            }
            checks[info.name] = check;
            try
            {
                table.CreateBinaryFile(csv);
            }
            catch (ConfigImportException e)
            {
                problems.Add($"{csvFile}:{e.line}:{e.column}: {e.problem}");
                continue;
            }
            tables[i] = table;
        }
        if (problems.Count > before) return null;
        problems.AddRange(TableFileCheck.CheckSet(checks, warnings));
        return problems.Count > before ? null : new TableSet(tables);
    }
}

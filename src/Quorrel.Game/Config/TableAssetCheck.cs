using System.Text;
using System.Text.RegularExpressions;
using Quorrel.Engine;

namespace Quorrel.Game.Config;

/// <summary>
/// The shipped tables, checked before the game starts: each of the eight loads as the loader would load
/// it, and together they hold what the game needs (the same set check the authoring command makes). A
/// damaged asset would otherwise leave the loader waiting on the loading screen for good.
/// </summary>
public static partial class TableAssetCheck
{
    /// <summary>The first table at fault and what is wrong with it; null when the eight hold together.</summary>
    public static (string assetPath, string problem)? Check(IResourceLoader resources)
    {
        var checks = new Dictionary<string, TableFileCheck>();
        var byName = new Dictionary<string, string>();
        foreach (var info in ConfigTables.all)
        {
            string? text = resources.LoadText(info.assetPath);
            if (text is null) return (info.assetPath, "it is missing or cannot be read");
            DataBaseConfig table;
            try { table = info.fromJson(text); }
            catch (ConfigFormatException e) { return (info.assetPath, e.Message); }
            var check = TableFileCheck.Read(info.name, CheckedCsv(table), table.fieldNames, out string? problem);
            if (check is null) return (info.assetPath, Located(problem!));
            checks[info.name] = check;
            byName[info.name] = info.assetPath;
        }
        var set = TableFileCheck.CheckSet(checks, models: false);
        if (set.Count == 0) return null;
        string first = set[0];
        string name = checks.Keys.FirstOrDefault(n => first.StartsWith(n + ":", StringComparison.Ordinal)) ?? ConfigTables.all[0].name;
        return (byName[name], Located(first));
    }

    // The set check reads numbers only, so text cells stand in as a plain word: a comma or line break a
    // text may hold never shifts the cells.
    private static string CheckedCsv(DataBaseConfig table)
    {
        var sb = new StringBuilder(string.Join(",", table.fieldNames));
        foreach (var cells in table.NumberCells("text")) sb.Append('\n').Append(string.Join(",", cells));
        return sb.ToString();
    }

    // "ConfigShop:3:1: id 2 again" reads, for a stored asset, "record 2: id 2 again".
    private static string Located(string problem)
    {
        var m = Where().Match(problem);
        if (!m.Success) return Prefix().Replace(problem, "");
        int line = int.Parse(m.Groups["line"].Value, System.Globalization.CultureInfo.InvariantCulture);
        return $"record {line - 1}: {problem[m.Length..]}";
    }

    [GeneratedRegex(@"^[A-Za-z]+:(?<line>\d+):\d+: ")]
    private static partial Regex Where();

    [GeneratedRegex(@"^[A-Za-z]+:\s*")]
    private static partial Regex Prefix();
}

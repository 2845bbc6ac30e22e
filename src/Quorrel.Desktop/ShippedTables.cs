using Quorrel.Engine;
using Quorrel.Game.Config;

namespace Quorrel.Desktop;

/// <summary>The start-up check that the shipped table assets (beside the executable, or built into it) are whole.</summary>
public static class ShippedTables
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Why the game cannot start on the shipped tables (one line naming the file); null when they are whole.</summary>
    public static string? Check()
    {
        if (TableAssetCheck.Check(ShippedResources.Open()) is not { } fault) return null;
        string table = new FolderResources(Folder).FileOf(fault.assetPath) is { } file ? $"'{file}'" : $"'{fault.assetPath}' (built into the program)";
        return $"the game's table {table} is damaged ({Log.OneLine(fault.problem, 300)}); reinstall the game";
    }
}

using Quorrel.Engine;
using Quorrel.Game.Config;

namespace Quorrel.Desktop;

/// <summary>The table assets shipped beside the executable, and the start-up check that they are whole.</summary>
public static class ShippedTables
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Why the game cannot start on the shipped tables (one line naming the file); null when they are whole.</summary>
    public static string? Check()
    {
        var resources = new FolderResources(Folder);
        if (TableAssetCheck.Check(resources) is not { } fault) return null;
        string file = resources.FileOf(fault.assetPath) ?? Path.Combine(resources.root, fault.assetPath + ".json");
        return $"the game's table '{file}' is damaged ({Log.OneLine(fault.problem, 300)}); reinstall the game";
    }
}

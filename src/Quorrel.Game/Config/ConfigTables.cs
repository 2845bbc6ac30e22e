namespace Quorrel.Game.Config;

/// <summary>One of the game's tables: its name (also its CSV and asset file name), its asset path and how to make it.</summary>
public sealed class TableInfo
{
    private TableInfo(string name, string assetPath, Func<DataBaseConfig> create, Func<string, DataBaseConfig> fromJson)
    {
        this.name = name;
        this.assetPath = assetPath;
        this.create = create;
        this.fromJson = fromJson;
    }

    public string name { get; }
    public string assetPath { get; }
    /// <summary>An empty table of this kind.</summary>
    public Func<DataBaseConfig> create { get; }
    /// <summary>Reads a stored asset; throws <see cref="ConfigFormatException"/> when it is not this table.</summary>
    public Func<string, DataBaseConfig> fromJson { get; }

    internal static TableInfo Of<TTable, TRecord>(string assetPath)
        where TTable : DataConfig<TRecord>, new()
        where TRecord : class, IConfigRecord<TRecord>, new()
        => new(typeof(TTable).Name, assetPath, static () => new TTable(), static json =>
        {
            var t = new TTable();
            t.LoadJsonData(json);
            return t;
        });
}

public static class ConfigTables
{
    /// <summary>The eight tables in the order the loader reads them.</summary>
    public static IReadOnlyList<TableInfo> all { get; } =
    [
        TableInfo.Of<ConfigShop, ConfigShopRecord>(ConfigShop.AssetPath),
        TableInfo.Of<ConfigShopIcon, ConfigShopIconRecord>(ConfigShopIcon.AssetPath),
        TableInfo.Of<ConfigKnife, ConfigKnifeRecord>(ConfigKnife.AssetPath),
        TableInfo.Of<ConfigObstacle, ConfigObstacleRecord>(ConfigObstacle.AssetPath),
        TableInfo.Of<ConfigPercentageObstacle, ConfigPercentageObstacleRecord>(ConfigPercentageObstacle.AssetPath),
        TableInfo.Of<ConfigInitialObstacle, ConfigInitialObstacleRecord>(ConfigInitialObstacle.AssetPath),
        TableInfo.Of<ConfigStatisticTitle, ConfigStatisticTitleRecord>(ConfigStatisticTitle.AssetPath),
        TableInfo.Of<ConfigGameData, ConfigGameDataRecord>(ConfigGameData.AssetPath),
    ];

    /// <summary>The text of a stored asset file: the table's JSON and a final line feed.</summary>
    public static string AssetText(DataBaseConfig table) => table.GetJsonData() + "\n";
}

using F = Quorrel.Game.Config.RecordField<Quorrel.Game.Config.ConfigShopIconRecord>;

namespace Quorrel.Game.Config;

/// <summary>
/// The pictures of one shop item (same id as its shop row). Each picture is named by the sprite
/// the scene provides under that name, so the table is authored as text like the others.
/// </summary>
public sealed class ConfigShopIconRecord : IConfigRecord<ConfigShopIconRecord>
{
    public int id;
    public string shopSmallIcon = "";
    public string shopLargeIcon = "";

    public static IReadOnlyList<F> fields { get; } =
    [
        F.Int(nameof(id), r => r.id, (r, v) => r.id = v),
        F.String(nameof(shopSmallIcon), r => r.shopSmallIcon, (r, v) => r.shopSmallIcon = v),
        F.String(nameof(shopLargeIcon), r => r.shopLargeIcon, (r, v) => r.shopLargeIcon = v),
    ];
}

public sealed class ConfigShopIcon : DataConfig<ConfigShopIconRecord>
{
    public const string AssetPath = "Config/ConfigShopIcon";

    public ConfigShopIconRecord? RecordById(int id) => ConfigLookup.FirstById(records, id, static r => r.id);
}

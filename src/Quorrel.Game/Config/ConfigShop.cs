using F = Quorrel.Game.Config.RecordField<Quorrel.Game.Config.ConfigShopRecord>;

namespace Quorrel.Game.Config;

/// <summary>One shop item: a knife or a board, its price and the template the game takes from its pool.</summary>
public sealed class ConfigShopRecord : IConfigRecord<ConfigShopRecord>
{
    public int id;
    /// <summary>In bug currency; -1 marks a default item.</summary>
    public int price;
    /// <summary>1 = knife, 0 = board.</summary>
    public int isKnife;
    public string templateName = "";
    /// <summary>0 = shown but not for sale.</summary>
    public int isAvailable;

    public static IReadOnlyList<F> fields { get; } =
    [
        F.Int(nameof(id), r => r.id, (r, v) => r.id = v),
        F.Int(nameof(price), r => r.price, (r, v) => r.price = v),
        F.Int(nameof(isKnife), r => r.isKnife, (r, v) => r.isKnife = v),
        F.String(nameof(templateName), r => r.templateName, (r, v) => r.templateName = v),
        F.Int(nameof(isAvailable), r => r.isAvailable, (r, v) => r.isAvailable = v),
    ];
}

public sealed class ConfigShop : DataConfig<ConfigShopRecord>
{
    public const string AssetPath = "Config/ConfigShop";

    public ConfigShopRecord? RecordById(int id) => ConfigLookup.FirstById(records, id, static r => r.id);
}

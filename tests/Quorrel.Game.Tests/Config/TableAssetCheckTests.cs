using System.Text.Json.Nodes;
using Quorrel.Engine;
using Quorrel.Game.Config;

namespace Quorrel.Game.Tests.Config;

public sealed class TableAssetCheckTests
{
    // The shipped assets, each open to damage before the check reads them.
    private static MemoryResources Shipped(string? table = null, Func<string, string?>? damage = null)
    {
        var shipped = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
        var assets = new MemoryResources();
        foreach (var info in ConfigTables.all)
        {
            string text = shipped.LoadText(info.assetPath)!;
            string? damaged = info.name == table ? damage!(text) : text;
            if (damaged is not null) assets.Add(info.assetPath, damaged);
        }
        return assets;
    }

    private static string SetField(string json, int record, string field, JsonNode? value)
    {
        var root = JsonNode.Parse(json)!;
        root["records"]![record]![field] = value;
        return root.ToJsonString();
    }

    [Fact]
    public void The_shipped_tables_pass_and_so_do_texts_holding_commas_and_line_breaks()
    {
        Assert.Null(TableAssetCheck.Check(Shipped()));
        Assert.Null(TableAssetCheck.Check(Shipped("ConfigShop", t => SetField(t, 0, "templateName", "Knife, \"Classic\"\nline two"))));
    }

    public static TheoryData<string, Func<string, string?>, string, string> Damage => new()
    {
        // Start-ups on these waited for the table on the loading screen for good.
        { "ConfigGameData", t => t[..61], "ConfigGameData", "end of data" },
        { "ConfigKnife", _ => null, "ConfigKnife", "missing" },
        { "ConfigShop", t => SetField(t, 14, "isKnife", true), "ConfigShop", "'isKnife' is not a Int32" },
        { "ConfigStatisticTitle", t => t.Replace("\"highScore\": 0", "\"highScore\": " + new string('[', 100000)), "ConfigStatisticTitle", "'highScore' is not a Int32" },
        // Loaded, but not what the game needs: blamed on the record, or on the table that points at the damage.
        { "ConfigKnife", t => SetField(t, 0, "throwPower", 0), "ConfigKnife", "record 1: throwPower must be above 0" },
        { "ConfigShopIcon", t => SetField(t, 9, "id", -100000), "ConfigShop", "record 10: shop item 10 has no row in ConfigShopIcon" },
        // Played on, this one crashed the first throw: the pitch is clamped between the two angles.
        { "ConfigKnife", t => SetField(t, 0, "maxKnifeAngle", 0), "ConfigKnife", "record 1: minKnifeAngle 55 is above maxKnifeAngle 0" },
        { "ConfigShop", t => SetField(t, 0, "price", 5), "ConfigShop", "no default knife" },
        { "ConfigGameData", t => SetField(t, 0, "durationNormalCountDown", -1), "ConfigGameData", "durationNormalCountDown must be above 0" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_table_is_named_with_what_is_wrong(string table, Func<string, string?> damage, string blamed, string problem)
    {
        var fault = TableAssetCheck.Check(Shipped(table, damage));
        Assert.NotNull(fault);
        Assert.Equal("Config/" + blamed, fault.Value.assetPath);
        Assert.Contains(problem, fault.Value.problem);
    }
}

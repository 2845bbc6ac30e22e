/*
 * Guards the real game data rather than the code that reads it. One test imports each authored CSV
 * again and compares the result with the committed JSON asset, so that the two cannot drift apart.
 * The others import the CSV tables they need and check rules across rows and tables, such as one
 * default item per kind, rates that sum to 100 and durations that stay above a floor. A failure
 * here usually calls for a change in the data or a new import.
 */
using Quorrel.Game.Config;

namespace Quorrel.Game.Tests.Config;

/// <summary>The game's own tables: the committed assets match their CSV, and the data keeps the promises the game relies on.</summary>
public class ShippedTablesTests
{
    /// <summary>The authored tables, copied beside the tests when they are built.</summary>
    public static string TablesFolder => Path.Combine(AppContext.BaseDirectory, "tables");

    /// <summary>
    /// Reads the CSV and not the asset. The comparison with the committed assets is what carries
    /// these findings over to the files the game loads.
    /// </summary>
    private static T Imported<T>(string name) where T : DataBaseConfig, new()
    {
        var t = new T();
        t.CreateBinaryFile(File.ReadAllText(Path.Combine(TablesFolder, name + ".csv")));
        return t;
    }

    /// <summary>
    /// Makes one test case per table name, so a failure names the table and a table added to
    /// ConfigTables is covered without a change here.
    /// </summary>
    public static TheoryData<string> TableNames() => new(ConfigTables.all.Select(t => t.name));

    [Theory]
    [MemberData(nameof(TableNames))]
    public void The_committed_asset_is_a_fresh_import_of_its_csv(string name)
    {
        var info = ConfigTables.all.Single(t => t.name == name);
        var table = info.create();
        table.CreateBinaryFile(File.ReadAllText(Path.Combine(TablesFolder, name + ".csv")));
        // A checkout may turn line feeds into Windows line endings, so these are evened out first.
        // Any other difference, even in spacing, fails the test.
        string committed = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", name + ".json")).ReplaceLineEndings("\n");
        Assert.True(ConfigTables.AssetText(table) == committed,
            $"{name}.json differs from data/tables/{name}.csv: run `quorrel tables import data/tables src/Quorrel.Game/Resources/Config`");
    }

    [Fact]
    public void The_shop_lists_knives_then_boards_with_one_default_each_and_an_icon_per_item()
    {
        var shop = Imported<ConfigShop>("ConfigShop").records;
        var icons = Imported<ConfigShopIcon>("ConfigShopIcon");
        var knives = shop.Where(r => r.isKnife == 1).ToList();
        var boards = shop.Where(r => r.isKnife == 0).ToList();

        Assert.True(knives.Count >= 8 && boards.Count >= 5);
        // Knives followed by boards must give back the very same list, so a knife placed after a
        // board fails here.
        Assert.Equal(shop, knives.Concat(boards));
        Assert.All(shop, r => Assert.True(r.isKnife is 0 or 1));
        // A price of -1 marks the default item, and there must be exactly one for each kind. It is
        // left out of the price checks below.
        Assert.Single(knives, r => r.price == -1);
        Assert.Single(boards, r => r.price == -1);
        Assert.Equal(shop.Count, shop.Select(r => r.templateName).Distinct().Count());
        Assert.Equal(shop.Count, shop.Select(r => r.id).Distinct().Count());
        Assert.Contains(shop, r => r.isAvailable == 0);
        Assert.All(shop, r => Assert.Matches("^(Knife|Board)_[A-Za-z]+$", r.templateName));
        foreach (var kind in new[] { knives, boards })
        {
            var prices = kind.Where(r => r.price != -1).Select(r => r.price).ToList();
            // Within each kind, prices must not fall from one row to the next. Equal neighbours
            // are allowed.
            Assert.Equal(prices.Order(), prices);
            Assert.All(prices, p => Assert.InRange(p, 1, 1000));
        }
        // Compares ids in order, so the icon table needs the same items in the same sequence, with
        // none missing and none extra.
        Assert.Equal(shop.Select(r => r.id), icons.records.Select(r => r.id));
        Assert.All(icons.records, r => Assert.False(string.IsNullOrEmpty(r.shopSmallIcon) || string.IsNullOrEmpty(r.shopLargeIcon)));
    }

    [Fact]
    public void Every_level_has_rates_that_add_up_and_a_motion_the_rules_allow()
    {
        var rates = Imported<ConfigPercentageObstacle>("ConfigPercentageObstacle");
        var rules = Imported<ConfigInitialObstacle>("ConfigInitialObstacle");
        // Both tables start at level 0. Without that row the lookup returns null for low levels,
        // and the loop below could not read its rates.
        Assert.Equal(0, rates.records[0].id);
        Assert.Equal(0, rules.records[0].id);
        Assert.True(rates.records.Count >= 6 && rules.records.Count >= 6);

        var first = rates.RecordByLevel(0)!;
        Assert.Equal(100, first.randomRateFixedObstacle);
        // Goes level by level and not row by row, because the two tables may change at different
        // levels and what counts is the pair in force at one level.
        for (int level = 0; level <= 200; level++)
        {
            var p = rates.RecordByLevel(level)!;
            var i = rules.RecordByLevel(level)!;
            Assert.Equal(100f, p.randomRateFixedObstacle + p.randomRateMovingObstacle + p.randomRateRotatingObstacle + p.randomRateCombinedObstacle);
            if (p.randomRateMovingObstacle > 0)
                Assert.True(i.moveHorizontal_MoveBoard || i.moveVertical_MoveBoard || i.moveBothHorizontalAndVertical_MoveBoard || i.moveCircle_MoveBoard, $"level {level} may slide but allows no slide");
        }
        var hard = rates.RecordByLevel(50)!;
        Assert.True(hard.randomRateFixedObstacle <= 30, "level 50 should mostly move");
    }

    [Fact]
    public void Speed_ups_only_ever_shorten_the_motions()
    {
        // With a movement step of 5, the start level must be at least 20: 20 / 5 = 4, which the
        // offset just cancels. A lower start would make the count negative and lengthen the
        // motion.
        var o = Imported<ConfigObstacle>("ConfigObstacle").RecordById(0)!;
        // The first speed-up applies n = level / step with a fixed offset of 4 (moves) or 5 (spins).
        Assert.True(o.levelToStartAdjustMoveDuration >= 4 * o.stepIncreaseMovement);
        Assert.True(o.levelToStartAdjustRotatingDuration >= 5 * o.stepIncreaseRotation);
        Assert.True(o.baseZposRandom <= o.minZposRandom && o.minZposRandom <= o.maxZposRandom);
        Assert.True(o.moveDuration > 0 && o.rotatingDuration > 0 && o.circleMutiplyDuration > 0);
        // Shortest durations the caps allow stay playable.
        int moves = (int)(o.maxIncreaseMovementPercent / o.increaseMovementPercent) + 1;
        // With an increase of 8 and a cap of 36, 36 / 8 is cut to 4 and moves becomes 5. The cut
        // is then 8 * 4 = 32 percent, which leaves 0.68 of the duration, above the floor of one
        // half.
        Assert.True(1 - o.increaseMovementPercent * (moves - 1) * 0.01 >= 0.5);
    }

    [Fact]
    public void Titles_start_at_zero_and_the_game_data_row_exists()
    {
        var titles = Imported<ConfigStatisticTitle>("ConfigStatisticTitle").records;
        Assert.True(titles.Count >= 6);
        // A first row at 0 gives even a player with no points a title, and ascending scores are
        // what the lookup for the last row not above the best score relies on.
        Assert.Equal(0, titles[0].highScore);
        Assert.Equal(titles.Select(t => t.highScore).Order(), titles.Select(t => t.highScore));
        Assert.All(titles, t => Assert.False(string.IsNullOrWhiteSpace(t.title)));

        var data = Imported<ConfigGameData>("ConfigGameData").data!;
        Assert.InRange(data.durationNormalCountDown, 1, 5);
        // The count-down for rotating boards may equal the normal one but not be shorter, and it
        // may be 6 at most.
        Assert.InRange(data.durationRotatingBoardCountDown, data.durationNormalCountDown, 6);
        Assert.NotNull(Imported<ConfigKnife>("ConfigKnife").RecordById(0));
    }
}

/*
 * Checks the lookups that the game runs on imported tables: by level, by best score, by id, and
 * the single game data row. Level and score lookups return the last row whose threshold is not
 * above the value, or null below the first row, so they depend on rows in ascending order.
 */
using Quorrel.Game.Config;

namespace Quorrel.Game.Tests.Config;

public class GameTablesTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 10)]
    [InlineData(24, 10)]
    [InlineData(25, 25)]
    [InlineData(1000, 25)]
    [InlineData(-1, null)]   // below the first row: none
    public void The_level_tables_pick_the_last_row_not_above_the_level(int level, int? expectedRow)
    {
        var rates = new ConfigPercentageObstacle();
        // The rows are authored out of order and the import sorts them to 0, 10, 25. Level 24 then
        // stops at row 10, since 25 is above it.
        rates.CreateBinaryFile("h\n25,10,0,0,0\n0,100,0,0,0\n10,50,50,0,0");
        var rules = new ConfigInitialObstacle();
        rules.CreateBinaryFile("h\n10,true\n25,true\n0,false");

        Assert.Equal(expectedRow, rates.RecordByLevel(level)?.id);
        Assert.Equal(expectedRow, rules.RecordByLevel(level)?.id);
    }

    [Theory]
    [InlineData(0, "Rookie")]
    [InlineData(24, "Apprentice")]
    [InlineData(25, "Pro")]
    [InlineData(-5, null)]
    public void The_title_is_the_last_row_whose_score_is_not_above_the_best_score(int best, string? title)
    {
        // The lookup compares highScore and not id: a best score of 24 passes 10 but not 25, so
        // row 1 wins.
        var t = new ConfigStatisticTitle();
        t.CreateBinaryFile("h\n0,0,Rookie\n1,10,Apprentice\n2,25,Pro");
        Assert.Equal(title, t.RecordByHighScore(best)?.title);
    }

    [Fact]
    public void RecordById_returns_the_first_stored_row_of_that_id_itself()
    {
        var shop = new ConfigShop();
        shop.CreateBinaryFile("h\n4,10,1,Knife_A,1\n4,20,1,Knife_B,1\n5,30,0,Board_C,1");
        Assert.Same(shop.records[0], shop.RecordById(4));
        Assert.Equal("Knife_A", shop.RecordById(4)!.templateName);
        Assert.Null(shop.RecordById(6));

        var icons = new ConfigShopIcon();
        // Adds records straight to the list, with no import in between, so the result depends on
        // stored order alone.
        icons.records.Add(new ConfigShopIconRecord { id = 5, shopSmallIcon = "S" });
        icons.records.Add(new ConfigShopIconRecord { id = 5, shopSmallIcon = "T" });
        Assert.Equal("S", icons.RecordById(5)!.shopSmallIcon);
    }

    [Fact]
    public void The_game_data_row_is_the_first_one_or_none()
    {
        Assert.Null(new ConfigGameData().data);
        var t = new ConfigGameData();
        t.CreateBinaryFile("h\n2,3");
        Assert.Equal((2, 3), (t.data!.durationNormalCountDown, t.data.durationRotatingBoardCountDown));
    }
}

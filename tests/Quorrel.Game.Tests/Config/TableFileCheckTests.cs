/*
 * Runs the table import command on a temporary folder of CSV tables, with one table replaced by
 * faulty text, and checks the exit code, the reported position and what reaches the disk. One set
 * of cases breaks the CSV text itself, the other keeps it readable but gives values or
 * combinations the checks refuse. The remaining tests cover rows accepted with a warning and an
 * import that fails while writing. xUnit makes a new instance for each case, so the folder and the
 * captured output start empty and Dispose removes the folder afterwards.
 */
using Quorrel.Game.Config;

namespace Quorrel.Game.Tests.Config;

/// <summary>The table command refuses files that the game's own import would quietly take wrong.</summary>
public sealed class TableFileCheckTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorrel-tablecheck-").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Nothing in this class creates the assets folder before an import, so its mere existence
    /// afterwards shows that the command wrote something.
    /// </summary>
    private string Csv => Path.Combine(_root, "csv");
    private string Assets => Path.Combine(_root, "assets");

    /// <summary>
    /// Order matters: the full set is written first and one table is then overwritten, so the
    /// replaced table is what the case puts to the test. File.WriteAllText makes no folders, so the
    /// csv folder must already exist by then. The result is the command's exit code, 0 for an
    /// import and 1 for a refusal.
    /// </summary>
    private int Import(string table, string text)
    {
        TableCommandTests.WriteCsvs(Csv);
        File.WriteAllText(Path.Combine(Csv, table + ".csv"), text);
        return TableCommand.Run(["import", Csv, Assets], _out, _err);
    }

    /// <summary>
    /// Ends without a line break, unlike RatesHeader, so each case adds its own; this lets one case
    /// use \r\n.
    /// </summary>
    private const string ShopHeader = "id,price,isKnife,templateName,isAvailable";
    private const string IconRows = "id,shopSmallIcon,shopLargeIcon\n1,S1,L1\n2,S2,L2\n3,S3,L3\n";

    /// <summary>
    /// The expected text is glued straight onto the CSV's full path, hence the leading colon. Lines
    /// and columns count from 1, and a missing cell is reported just past the row's end:
    /// 1,-1,1,Knife_Classic is 20 characters long, so the fault is at column 21. A surplus cell is
    /// reported where it starts, which is why the 9 in the next case is at 24.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "ConfigShop", "", ":1:1: the file is empty" },
        { "ConfigShop", ShopHeader + "\n", ":2:1: no records after the header" },
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic\n3,-1,0,Board_Oak,1\n", ":2:21: 4 cells, but the header has 5 (no cell for 'isAvailable')" },
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic,1,9\n3,-1,0,Board_Oak,1\n", ":2:24: 6 cells, but the header has 5" },
        { "ConfigShop", "id,cost,isKnife,templateName,isAvailable\n1,-1,1,Knife_Classic,1\n", ":1:4: the header names 'cost' where the record's field 'price' belongs" },
        { "ConfigShop", "id,price,isKnife,templateName\n1,-1,1,Knife_Classic\n", ":1:30: the header ends before 'isAvailable'" },
        { "ConfigShop", ShopHeader + "\n1,-1,1,\"Knife_Classic,1\n", ":2:8: a quote opens here and is never closed" },
        { "ConfigShop", ShopHeader + "\r\n1,-1,1,\"Knife\"x,1\r\n", ":2:15: text after a closing quote" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_only_looks_right_is_refused_at_its_line_and_column_and_writes_nothing(string table, string text, string expected)
    {
        Assert.Equal(1, Import(table, text));
        // StartsWith requires the position to open the error output, so nothing may be printed
        // ahead of it.
        Assert.StartsWith(Path.Combine(Csv, table + ".csv") + expected, _err.ToString());
        Assert.False(Directory.Exists(Assets));
    }

    /// <summary>
    /// Here the expected text names its own file, because the fault may be reported in another
    /// table than the replaced one: dropping icon row 2 is reported against ConfigShop.csv. A fault
    /// in a cell carries line and column, while a row missing altogether, such as a default board
    /// (isKnife 0 at price -1), has only the file name.
    /// </summary>
    public static TheoryData<string, string, string> BadSets => new()
    {
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic,1\n2,10,1,Knife_Hunter,1\n", "ConfigShop.csv: no default board" },
        { "ConfigShop", ShopHeader + "\n1,10,1,Knife_Classic,1\n3,-1,0,Board_Oak,1\n", "ConfigShop.csv: no default knife" },
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic,1\n3,-1,0,Board_Oak,1\n3,5,0,Board_Stone,1\n", "ConfigShop.csv:4:1: id 3 again (first at line 3)" },
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic,1\n3,-1,0,Board_Oak,1\n4,5,2,Board_Stone,1\n", "ConfigShop.csv:4:5: isKnife is 1 for a knife or 0 for a board, not 2" },
        { "ConfigShopIcon", "id,shopSmallIcon,shopLargeIcon\n1,S1,L1\n3,S3,L3\n", "ConfigShop.csv:2:1: shop item 2 has no row in ConfigShopIcon.csv" },
        { "ConfigPercentageObstacle", "id,randomRateFixedObstacle,randomRateMovingObstacle,randomRateRotatingObstacle,randomRateCombinedObstacle\n5,100,0,0,0\n", "ConfigPercentageObstacle.csv:2:1: the lowest id is 5; the levels must start at 0" },
        { "ConfigKnife", "id,throwPower,maxKnifeAngle,minKnifeAngle,multiplyOfDistanswipeForAngle,multiplyOfDistanswipeForPower,maxPowerReach\n0,,75,55,0.5,8,1300\n", "ConfigKnife.csv:2:3: throwPower must be above 0, not " },
        { "ConfigGameData", "durationNormalCountDown,durationRotatingBoardCountDown\n2,-3\n", "ConfigGameData.csv:2:3: durationRotatingBoardCountDown must be above 0, not -3" },
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic,1\n2,10,1,FOO,1\n3,-1,0,Board_Oak,1\n", "ConfigShop.csv:3:8: no knife model 'FOO' (the knives: Knife_Classic," },
        // A knife row naming a board's model would show the board in the knife's place.
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic,1\n2,10,1,Board_Pine,1\n3,-1,0,Board_Oak,1\n", "ConfigShop.csv:3:8: no knife model 'Board_Pine'" },
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic,1\n2,-5,1,Knife_Hunter,1\n3,-1,0,Board_Oak,1\n", "ConfigShop.csv:3:3: price -5 is below 0; -1 marks a default item" },
        { "ConfigPercentageObstacle", RatesHeader + "0,100,0,0,0\n10,75,0,-0.5,0\n", "ConfigPercentageObstacle.csv:3:9: randomRateRotatingObstacle must be a percentage of 0 or more, not -0.5" },
        { "ConfigObstacle", ObstacleHeader + "\n0,0,3.5,1.2,20,25,1,11,13,14,5,8,36,0,2,5,6,27,3\n", "ConfigObstacle.csv:2:37: moveDuration must be above 0, not 0" },
        { "ConfigObstacle", ObstacleHeader + "\n1,0,3.5,1.2,20,25,1,11,13,14,5,8,36,2,2,5,6,27,3\n", "ConfigObstacle.csv: no board row with id 0, which the placement reads" },
        { "ConfigKnife", "id,throwPower,maxKnifeAngle,minKnifeAngle,multiplyOfDistanswipeForAngle,multiplyOfDistanswipeForPower,maxPowerReach\n1,4,75,55,0.5,8,1300\n", "ConfigKnife.csv: no knife row with id 0, which the throw reads" },
        { "ConfigInitialObstacle", InitialHeader + "\n3,true,false,false,false,false,false,false,false,false\n", "ConfigInitialObstacle.csv:2:1: the lowest id is 3; the levels must start at 0" },
        { "ConfigStatisticTitle", "id,highScore,title\n0,10,Rookie\n", "ConfigStatisticTitle.csv:2:3: the lowest highScore is 10; the titles' scores must start at 0" },
    };

    /// <summary>
    /// Column names must match the record's fields in order; moveDuration is the 14th, which puts
    /// its 0 at column 37 in the case above.
    /// </summary>
    private const string ObstacleHeader = "id,minHeightPosition,heightPadding,widthPadding,levelToStartAdjustMoveDuration,levelToStartAdjustRotatingDuration,"
        + "stepLevelRandomZpos,baseZposRandom,minZposRandom,maxZposRandom,stepIncreaseMovement,increaseMovementPercent,maxIncreaseMovementPercent,"
        + "moveDuration,circleMutiplyDuration,stepIncreaseRotation,increaseRotationPercent,maxIncreaseRotationPercent,rotatingDuration";
    private const string InitialHeader = "id,randomHorizontal_FixBoard,randomVertical_FixBoard,randomDistance_FixBoard,horizontalRotation_FixBoard,"
        + "moveHorizontal_MoveBoard,moveVertical_MoveBoard,moveBothHorizontalAndVertical_MoveBoard,moveCircle_MoveBoard,horizontalRotation_MoveBoard";

    private const string RatesHeader = "id,randomRateFixedObstacle,randomRateMovingObstacle,randomRateRotatingObstacle,randomRateCombinedObstacle\n";

    /// <summary>
    /// No warning comes when the four rates add up to 100. With 30, 20, 0, 0 the missing 50 goes to
    /// the still boards, giving 80, because the combined rate is 0. With 80, 50, 20, 0 the kinds
    /// are filled in order until 100 is reached, so moving keeps 20 and spinning gets nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0, 0, null)]
    [InlineData(25, 35, 20, 20, null)]
    [InlineData(30, 20, 0, 0, "rates add up to 50, not 100: the other 50 % stand still (80 still, 20 moving, 0 spinning, 0 spin and slide)")]
    // The combined kind takes whatever the others leave, not its own figure.
    [InlineData(40, 20, 10, 5, "rates add up to 75, not 100: the other 25 % spin and slide (40 still, 20 moving, 10 spinning, 30 spin and slide)")]
    [InlineData(80, 50, 20, 0, "rates add up to 150, not 100: the last are cut (80 still, 20 moving, 0 spinning, 0 spin and slide)")]
    [InlineData(0, 0, 0, 0, "rates add up to 0, not 100: the other 100 % stand still (100 still, 0 moving, 0 spinning, 0 spin and slide)")]
    public void A_percentage_row_that_does_not_add_up_says_what_the_boards_become(double still, double moving, double spinning, double combined, string? warning) =>
        Assert.Equal(warning, TableFileCheck.RateWarning(still, moving, spinning, combined));

    /// <summary>
    /// A warning goes to the error output but leaves the exit code at 0 and the asset written.
    /// Equal also proves that the sound row for level 0 adds no message; column 4 is where the
    /// first rate of the row 10,50,0,0,0 starts.
    /// </summary>
    [Fact]
    public void A_row_that_works_but_not_as_it_reads_imports_with_a_warning_at_its_line_and_column()
    {
        Assert.Equal(0, Import("ConfigPercentageObstacle", RatesHeader + "0,100,0,0,0\n10,50,0,0,0\n"));
        Assert.Equal($"{Path.Combine(Csv, "ConfigPercentageObstacle.csv")}:3:4: warning: rates add up to 50, not 100: the other 50 % stand still (100 still, 0 moving, 0 spinning, 0 spin and slide)\n", _err.ToString());
        Assert.True(File.Exists(Path.Combine(Assets, "ConfigPercentageObstacle.json")));
    }

    [Theory]
    [MemberData(nameof(BadSets))]
    public void A_set_the_game_cannot_play_with_is_refused_with_the_file_and_row(string table, string text, string expected)
    {
        Assert.Equal(1, Import(table, text));
        // Path.Combine puts the folder before the file name that opens the expected text; Contains
        // lets other output surround the message.
        Assert.Contains(Path.Combine(Csv, expected), _err.ToString());
        Assert.False(Directory.Exists(Assets));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_set_whole_and_no_temporary_file()
    {
        TableCommandTests.WriteCsvs(Csv);
        Assert.Equal(0, TableCommand.Run(["import", Csv, Assets], _out, _err));
        // Snapshot of path to content after a good import, compared with the folder once the
        // second import has failed.
        var before = Directory.GetFiles(Assets).ToDictionary(f => f, File.ReadAllText);
        // Both replacements are valid, so the second import gets past the checks and fails only on
        // writing. The changed icon name would show up if an earlier table had already replaced
        // its old asset.
        File.WriteAllText(Path.Combine(Csv, "ConfigShopIcon.csv"), IconRows.Replace("S1", "Changed"));
        File.WriteAllText(Path.Combine(Csv, "ConfigGameData.csv"), "durationNormalCountDown,durationRotatingBoardCountDown\n4,5\n");
        // The last table's temporary file cannot be made: the earlier ones are written by then.
        Directory.CreateDirectory(Path.Combine(Assets, "ConfigGameData.json.tmp"));

        Assert.Equal(1, TableCommand.Run(["import", Csv, Assets], _out, _err));

        Directory.Delete(Path.Combine(Assets, "ConfigGameData.json.tmp"));
        // Equal dictionaries mean the same file paths with the same text, so a leftover temporary
        // file fails the test just as a changed asset does.
        Assert.Equal(before, Directory.GetFiles(Assets).ToDictionary(f => f, File.ReadAllText));
    }
}

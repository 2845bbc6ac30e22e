/*
 * Runs the table command's import on CSV sets with something wrong in them and checks that it
 * exits with 1, names the place of the fault and leaves the output folder as it was. One theory
 * feeds files whose form is wrong, a second feeds well-formed files whose values or links between
 * tables are wrong, and a last test makes the writing itself fail. The theories share Import,
 * which spoils one table in an otherwise good set.
 */
using Quorrel.Game.Config;

namespace Quorrel.Game.Tests.Config;

/// <summary>The table command refuses files that the game's own import would quietly take wrong.</summary>
public sealed class TableFileCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the folder and both writers start empty and no
    /// message from another case can satisfy an assertion.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("quorrel-tablecheck-").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Csv => Path.Combine(_root, "csv");
    private string Assets => Path.Combine(_root, "assets");

    /// <summary>
    /// Writes the whole good set first and then overwrites one table, so the refusal can come only
    /// from that table or from its links to the others. The order matters: the other way round, the
    /// good set could replace the text under test. The result is the command's exit code.
    /// </summary>
    private int Import(string table, string text)
    {
        TableCommandTests.WriteCsvs(Csv);
        File.WriteAllText(Path.Combine(Csv, table + ".csv"), text);
        return TableCommand.Run(["import", Csv, Assets], _out, _err);
    }

    private const string ShopHeader = "id,price,isKnife,templateName,isAvailable";
    /// <summary>
    /// Holds a row for each of the ids 1 to 3, so the last test can change an icon name and still
    /// have a set that passes the checks.
    /// </summary>
    private const string IconRows = "id,shopSmallIcon,shopLargeIcon\n1,S1,L1\n2,S2,L2\n3,S3,L3\n";

    /// <summary>
    /// Cases are table, text and expected message, the last starting right after the file's path
    /// with line and column, both counted from 1. A missing cell is placed just past the end of the
    /// row: "1,-1,1,Knife_Classic" has 20 characters, hence column 21. A surplus cell is placed at
    /// its own start, so the 9 in the next case is at column 24.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "ConfigShop", "", ":1:1: the file is empty" },
        { "ConfigShop", ShopHeader + "\n", ":2:1: no records after the header" },
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic\n3,-1,0,Board_Wood,1\n", ":2:21: 4 cells, but the header has 5 (no cell for 'isAvailable')" },
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic,1,9\n3,-1,0,Board_Wood,1\n", ":2:24: 6 cells, but the header has 5" },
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
        // StartsWith makes this the first thing reported, with the full path in front.
        Assert.StartsWith(Path.Combine(Csv, table + ".csv") + expected, _err.ToString());
        // The test never creates this folder, so its absence shows that the import stopped before
        // writing anything.
        Assert.False(Directory.Exists(Assets));
    }

    /// <summary>
    /// Here the expected text begins with the file name, because the file blamed may not be the one
    /// replaced: cutting item 2 from the icon table is reported against ConfigShop.csv. A price of
    /// -1 marks a default item, so a shop whose only knife costs 10 has no default knife, and one
    /// without a board at -1 has no default board.
    /// </summary>
    public static TheoryData<string, string, string> BadSets => new()
    {
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic,1\n2,10,1,Knife_Hunter,1\n", "ConfigShop.csv: no default board" },
        { "ConfigShop", ShopHeader + "\n1,10,1,Knife_Classic,1\n3,-1,0,Board_Wood,1\n", "ConfigShop.csv: no default knife" },
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic,1\n3,-1,0,Board_Wood,1\n3,5,0,Board_Stone,1\n", "ConfigShop.csv:4:1: id 3 again (first at line 3)" },
        { "ConfigShop", ShopHeader + "\n1,-1,1,Knife_Classic,1\n3,-1,0,Board_Wood,1\n4,5,2,Board_Stone,1\n", "ConfigShop.csv:4:5: isKnife is 1 for a knife or 0 for a board, not 2" },
        { "ConfigShopIcon", "id,shopSmallIcon,shopLargeIcon\n1,S1,L1\n3,S3,L3\n", "ConfigShop.csv:2:1: shop item 2 has no row in ConfigShopIcon.csv" },
        { "ConfigPercentageObstacle", "id,randomRateFixedObstacle,randomRateMovingObstacle,randomRateRotatingObstacle,randomRateCombinedObstacle\n5,100,0,0,0\n", "ConfigPercentageObstacle.csv:2:1: the lowest id is 5; the levels must start at 0" },
        { "ConfigKnife", "id,throwPower,maxKnifeAngle,minKnifeAngle,multiplyOfDistanswipeForAngle,multiplyOfDistanswipeForPower,maxPowerReach\n0,,75,55,0.5,8,1300\n", "ConfigKnife.csv:2:3: throwPower must be above 0, not " },
        { "ConfigGameData", "durationNormalCountDown,durationRotatingBoardCountDown\n2,-3\n", "ConfigGameData.csv:2:3: durationRotatingBoardCountDown must be above 0, not -3" },
        { "ConfigObstacle", ObstacleHeader + "\n0,0,3.5,1.2,20,25,1,11,13,14,5,8,36,0,2,5,6,27,3\n", "ConfigObstacle.csv:2:37: moveDuration must be above 0, not 0" },
        { "ConfigObstacle", ObstacleHeader + "\n1,0,3.5,1.2,20,25,1,11,13,14,5,8,36,2,2,5,6,27,3\n", "ConfigObstacle.csv: no board row with id 0, which the placement reads" },
        { "ConfigKnife", "id,throwPower,maxKnifeAngle,minKnifeAngle,multiplyOfDistanswipeForAngle,multiplyOfDistanswipeForPower,maxPowerReach\n1,4,75,55,0.5,8,1300\n", "ConfigKnife.csv: no knife row with id 0, which the throw reads" },
        { "ConfigInitialObstacle", InitialHeader + "\n3,true,false,false,false,false,false,false,false,false\n", "ConfigInitialObstacle.csv:2:1: the lowest id is 3; the levels must start at 0" },
        { "ConfigStatisticTitle", "id,highScore,title\n0,10,Rookie\n", "ConfigStatisticTitle.csv:2:3: the lowest highScore is 10; the titles' scores must start at 0" },
    };

    /// <summary>
    /// The names must keep the order of the record's fields, or the header itself would be refused
    /// instead of the value a case is about. moveDuration is the 14th name, and in the case's row
    /// the 14th cell starts at column 37.
    /// </summary>
    private const string ObstacleHeader = "id,minHeightPosition,heightPadding,widthPadding,levelToStartAdjustMoveDuration,levelToStartAdjustRotatingDuration,"
        + "stepLevelRandomZpos,baseZposRandom,minZposRandom,maxZposRandom,stepIncreaseMovement,increaseMovementPercent,maxIncreaseMovementPercent,"
        + "moveDuration,circleMutiplyDuration,stepIncreaseRotation,increaseRotationPercent,maxIncreaseRotationPercent,rotatingDuration";
    private const string InitialHeader = "id,randomHorizontal_FixBoard,randomVertical_FixBoard,randomDistance_FixBoard,horizontalRotation_FixBoard,"
        + "moveHorizontal_MoveBoard,moveVertical_MoveBoard,moveBothHorizontalAndVertical_MoveBoard,moveCircle_MoveBoard,horizontalRotation_MoveBoard";

    [Theory]
    [MemberData(nameof(BadSets))]
    public void A_set_the_game_cannot_play_with_is_refused_with_the_file_and_row(string table, string text, string expected)
    {
        Assert.Equal(1, Import(table, text));
        // Path.Combine merely puts the folder in front of the whole message. Contains lets other
        // output stand around it.
        Assert.Contains(Path.Combine(Csv, expected), _err.ToString());
        Assert.False(Directory.Exists(Assets));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_set_whole_and_no_temporary_file()
    {
        TableCommandTests.WriteCsvs(Csv);
        Assert.Equal(0, TableCommand.Run(["import", Csv, Assets], _out, _err));
        // Maps each path to its content, so a changed, missing or extra file will show in the
        // comparison at the end.
        var before = Directory.GetFiles(Assets).ToDictionary(f => f, File.ReadAllText);
        // Both changed tables are still valid, so the second import gets past the checks and fails
        // while writing. The new values differ from the old ones, so a table replaced too early
        // would be noticed.
        File.WriteAllText(Path.Combine(Csv, "ConfigShopIcon.csv"), IconRows.Replace("S1", "Changed"));
        File.WriteAllText(Path.Combine(Csv, "ConfigGameData.csv"), "durationNormalCountDown,durationRotatingBoardCountDown\n4,5\n");
        // The last table's temporary file cannot be made: the earlier ones are written by then.
        Directory.CreateDirectory(Path.Combine(Assets, "ConfigGameData.json.tmp"));

        Assert.Equal(1, TableCommand.Run(["import", Csv, Assets], _out, _err));

        // Removes the obstacle the test put there. The call is not recursive, so it would throw if
        // the import had left something inside.
        Directory.Delete(Path.Combine(Assets, "ConfigGameData.json.tmp"));
        // A leftover temporary file would be an extra key here, and a half-replaced set would
        // differ in content.
        Assert.Equal(before, Directory.GetFiles(Assets).ToDictionary(f => f, File.ReadAllText));
    }
}

/*
 * Follows an edit of a CSV table from the file on disk to the running game. The constructor copies
 * the shipped tables to a temporary folder, loads the game from them and attaches LiveTables to
 * that folder. Edit writes a file and reports the change; once the folder has been still for the
 * settle time, LiveTables reads it whole and either holds a pending set or refuses it, and the
 * toast and the log tell which. A pending set reaches the ConfigManager at the next level load,
 * which LevelLoad triggers.
 */
using Quorrel.Engine;
using Quorrel.Game.Common;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;
using Quorrel.Game.Targets;

namespace Quorrel.Game.Tests.Config;

/// <summary>The designer edits the CSV tables while the game runs on the headless host.</summary>
[Collection("Game")]
public sealed class LiveTablesTests : IDisposable
{
    /// <summary>
    /// A private copy of the tables, so that edits do not touch the shipped ones that other tests
    /// read.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quorrel-live-").FullName;
    private readonly Scene _scene = new(seed: 5);
    private readonly HeadlessHost _host;
    private readonly LogRecorder _log = new();
    private readonly LiveTables _live;
    private readonly ReloadToast _toast;
    private readonly GameManager _gm;

    public LiveTablesTests()
    {
        foreach (var f in Directory.GetFiles(ShippedTablesTests.TablesFolder, "*.csv"))
            File.Copy(f, Path.Combine(_dir, Path.GetFileName(f)));
        var problems = new List<string>();
        var start = TableSet.FromCsvFolder(_dir, problems) ?? throw new InvalidOperationException(string.Join("\n", problems));
        // The game must start from the same set that LiveTables gets as its baseline, or later
        // reads of the folder would be compared with tables the game does not have. Both are set
        // before the scene is built.
        _scene.resources = start.ToResources();
        _live = LiveTables.Attach(_scene, _dir, start);
        _gm = GameSceneBuilder.Build(_scene);
        _toast = _scene.FindComponent<ReloadToast>()!;
        _host = new HeadlessHost(_scene);
        // Steps until the tables are loaded and a board is out, because the tests read both at
        // once. The limit of 900 makes a start that hangs fail here.
        Assert.True(_host.StepUntil(() => _scene.GetService<ConfigManager>()?.loaded == true && _gm.Obstacle is not null, 900));
    }

    public void Dispose()
    {
        _scene.DestroyAll();
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void Edit(string table, string csv)
    {
        File.WriteAllText(Path.Combine(_dir, table + ".csv"), csv);
        // Reports the change directly, so the test does not have to wait for a notification from
        // the file system.
        _live.FilesChanged();
    }

    private ConfigManager Config => _scene.GetService<ConfigManager>()!;

    /// <summary>
    /// Raises a level-up to the round after the current one, which is the point where a pending set
    /// is taken over.
    /// </summary>
    private void LevelLoad() => _gm.RaiseLevelUp(_gm.roundCount + 1, false);

    [Fact]
    public void A_clean_edit_waits_for_the_next_level_load_and_then_takes_effect_whole()
    {
        var knifeBefore = Config.configKnife;
        var board = (Obstacle)_gm.Obstacle!;
        string boards = File.ReadAllText(Path.Combine(_dir, "ConfigObstacle.csv"));
        Edit("ConfigGameData", "durationNormalCountDown,durationRotatingBoardCountDown\n5,7\n");
        // Changes just moveDuration, from 2 to 1.5; the neighbouring 8 and 36 pin down the right
        // place in the row. If the shipped row no longer holds this text, nothing is replaced and
        // the checks for 1.5 fail.
        Edit("ConfigObstacle", boards.Replace(",8,36,2,2,5,", ",8,36,1.5,2,5,"));
        // Editors write in steps: the folder is read only once it has been still for a moment.
        _host.StepSeconds(LiveTables.SettleSeconds * 0.5);
        Assert.Null(_live.pending);
        // Together with the half period before, the folder has now been still for one and a half
        // settle times, so it has been read.
        _host.StepSeconds(LiveTables.SettleSeconds);
        Assert.NotNull(_live.pending);
        Assert.True(_toast.shown);
        Assert.Equal(ReloadToast.GoodTitle, _toast.title);
        // The message does not list the files in the order they were written: ConfigGameData was
        // saved first but is named last.
        Assert.Equal("ConfigObstacle.csv, ConfigGameData.csv changed: in effect from the next level", _toast.text);

        // The board is out: the level it stands at keeps its tables.
        _host.Step(30);
        Assert.Equal(2, Config.configGameData!.data!.durationNormalCountDown);
        Assert.NotEqual(1.5f, board.cacheTweenDuration);

        LevelLoad();
        Assert.Equal(5, Config.configGameData!.data!.durationNormalCountDown);
        Assert.Equal(7, Config.configGameData!.data!.durationRotatingBoardCountDown);
        // The board reads its row again: the level it loads now slides on the new base duration.
        Assert.Equal(1.5f, board.cacheTweenDuration);
        Assert.Equal(1.5f, board.tweenDuration);
        Assert.Null(_live.pending);
        // The knife file was not edited, yet its table is a new object too: the set is swapped
        // whole, not table by table. Code that keeps a table reference across a level load would
        // go on reading the old one.
        Assert.NotSame(knifeBefore, Config.configKnife);
        Assert.Contains(_log.Of(LogLevel.Info), l => l.Contains("new tables in effect"));

        _host.StepSeconds(ReloadToast.ShowSeconds + 0.1);
        Assert.False(_toast.shown);
    }

    [Fact]
    public void A_bad_edit_is_refused_with_file_line_and_column_and_nothing_of_the_folder_is_applied()
    {
        // The references are kept so that Assert.Same can later show that no table was swapped,
        // which equal values alone would not prove.
        var before = (Config.configKnife, Config.configGameData);
        // One clean edit and one broken file in the same save: neither may reach the game.
        Edit("ConfigGameData", "durationNormalCountDown,durationRotatingBoardCountDown\n9,9\n");
        Edit("ConfigKnife", "id,throwPower,maxKnifeAngle,minKnifeAngle,multiplyOfDistanswipeForAngle,multiplyOfDistanswipeForPower,maxPowerReach\n0,4,steep,55,0.5,8,1300\n");
        _host.StepSeconds(LiveTables.SettleSeconds + 0.1);

        Assert.Null(_live.pending);
        Assert.Equal(ReloadToast.BadTitle, _toast.title);
        Assert.StartsWith("ConfigKnife.csv:2:3: ", _toast.text);
        // The log carries the full path while the toast shows just the file name; both give the
        // same line and column.
        Assert.Contains(_log.Of(LogLevel.Error), l => l.StartsWith($"[LiveTables] {Path.Combine(_dir, "ConfigKnife.csv")}:2:3: ", StringComparison.Ordinal));

        // A level load is when new tables would be applied, so the refusal is not proved until one
        // has passed.
        LevelLoad();
        _host.Step(5);
        Assert.Same(before.configKnife, Config.configKnife);
        Assert.Same(before.configGameData, Config.configGameData);

        // Mended back to what the game has: nothing to apply, and the toast says the files are fine again.
        File.Copy(Path.Combine(ShippedTablesTests.TablesFolder, "ConfigKnife.csv"), Path.Combine(_dir, "ConfigKnife.csv"), overwrite: true);
        File.Copy(Path.Combine(ShippedTablesTests.TablesFolder, "ConfigGameData.csv"), Path.Combine(_dir, "ConfigGameData.csv"), overwrite: true);
        _live.FilesChanged();
        _host.StepSeconds(LiveTables.SettleSeconds + 0.1);
        Assert.Null(_live.pending);
        Assert.Equal(ReloadToast.GoodTitle, _toast.title);
        Assert.Contains("unchanged", _toast.text);
    }

    [Fact]
    public void An_edit_that_works_but_not_as_it_reads_is_taken_with_a_warning_on_the_card_and_one_that_cannot_work_is_refused()
    {
        const string Header = "id,randomRateFixedObstacle,randomRateMovingObstacle,randomRateRotatingObstacle,randomRateCombinedObstacle\n";
        Edit("ConfigPercentageObstacle", Header + "0,30,20,0,0\n10,75,25,0,0\n");
        _host.StepSeconds(LiveTables.SettleSeconds + 0.1);
        Assert.NotNull(_live.pending);
        Assert.Equal(ReloadToast.WarnTitle, _toast.title);
        // The missing share goes to boards that stand still: 30 + 20 = 50, and the other 50 raise
        // the still share from 30 to 80. The second row adds up to 100 and gets no warning.
        Assert.Equal("ConfigPercentageObstacle.csv:2:3: rates add up to 50, not 100: the other 50 % stand still (80 still, 20 moving, 0 spinning, 0 spin and slide)", _toast.text);
        Assert.Contains(_log.Of(LogLevel.Warning), l => l.Contains("ConfigPercentageObstacle.csv:2:3: warning: rates add up to 50"));

        Edit("ConfigPercentageObstacle", Header + "0,100,-1,0,0\n");
        _host.StepSeconds(LiveTables.SettleSeconds + 0.1);
        Assert.Equal(ReloadToast.BadTitle, _toast.title);
        // The column here is a character position: "0,100," takes six characters, so -1 starts at
        // 7. A cell that cannot be parsed is reported by its cell number instead, as with "steep"
        // in the test above.
        Assert.StartsWith("ConfigPercentageObstacle.csv:2:7: randomRateMovingObstacle must be a percentage of 0 or more, not -1", _toast.text);
    }
}

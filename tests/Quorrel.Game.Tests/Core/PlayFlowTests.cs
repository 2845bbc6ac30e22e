using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;

namespace Quorrel.Game.Tests.Core;

[Collection("Game")]
public class PlayFlowTests
{
    [Fact]
    public void The_configuration_wait_owns_the_defaults_equips_them_and_puts_out_board_and_knife()
    {
        var scores = new List<int>();
        using var f = new PlayFixture(start: false);
        f.gm.onUpdateScore += scores.Add;
        f.Start();

        Assert.Equal((1, 1, 1, 10), (f.prefs.GetInt("1"), f.prefs.GetInt("10"), f.prefs.GetInt("CurrentKnife"), f.prefs.GetInt("CurrentObstacle")));
        Assert.Equal(2, f.gm.countItemUnlocked);
        Assert.Equal("Knife_Classic", f.gm.nameKnife);
        Assert.NotNull(f.knife);
        Assert.Equal(1, f.knife!.inits);
        var board = f.board!;
        Assert.Equal((1, 1), (board.inits, board.handlerCount));
        Assert.Equal(new[] { (0, false) }, board.levels);
        Assert.Equal(-Vector3.UnitZ, board.parent.up, new Vec3Comparer()); // stood up by -90 degrees about x
        Assert.Same(f.gm.listPosition, board.listObstaclePosition);
        Assert.Equal(1, f.gm.roundCount); // the first knife of a player past the tutorial counts
        Assert.Equal(new[] { 0 }, scores);

        // Equipping another knife and board between runs swaps what is out.
        f.prefs.SetInt("CurrentKnife", 3);
        f.prefs.SetInt("CurrentObstacle", 12);
        f.gm.RaiseUpdatedItem(true);
        f.gm.RaiseUpdatedItem(false);
        Assert.Equal("Knife_Cleaver", f.gm.nameKnife);
        Assert.NotSame(board, f.board);
        Assert.Equal(0, board.handlerCount);
        Assert.Equal(new[] { (2, true) }, f.board!.levels);
        f.HitAndLevelUp();
        Assert.Equal(new[] { (0, false) }, board.levels); // the board put back hears no more level-ups
        Assert.Equal(2, f.board.levels.Count);
        Assert.Equal(1, f.scene.pools["Knife"].spawnedCount);
        Assert.Equal(1, f.scene.pools["Obstacle"].spawnedCount);
    }

    [Theory]
    // stored knife, stored board, expected templates: ids the shop lacks or of the other kind fall back to the defaults
    [InlineData(99, 10, "Knife_Classic", "Board_Oak")]
    [InlineData(12, -4, "Knife_Classic", "Board_Oak")]
    [InlineData(3, 13, "Knife_Cleaver", "Board_Stone")]
    public void A_stored_item_the_shop_lacks_falls_back_to_the_default_with_one_warning(int knife, int board, string knifeName, string boardName)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("CurrentKnife", knife);
        prefs.SetInt("CurrentObstacle", board);
        using var log = new LogRecorder();
        using var f = new PlayFixture(prefs);
        Assert.Equal(knifeName, f.gm.nameKnife);
        Assert.Equal(knifeName, f.knife!.gameObject.name);
        Assert.Equal(boardName, f.board!.parent.gameObject.name);
        int Warnings() => log.Lines.Count(l => l.level == LogLevel.Warning && l.message.Contains("[GameManager]"));
        int bad = (knifeName == "Knife_Classic" && knife != 1 ? 1 : 0) + (boardName == "Board_Oak" && board != 10 ? 1 : 0);
        Assert.Equal(bad, Warnings()); // said when first met
        f.gm.OnUpdateItem(true);
        f.gm.OnUpdateItem(false);
        f.gm.OnUpdateItem(true);
        Assert.Equal(bad, Warnings()); // and only then
        if (knife != 1 && knifeName == "Knife_Classic") Assert.Contains(log.Lines, l => l.message.Contains($"\"CurrentKnife\" is {knife}"));
        Assert.Equal((knife, board), (prefs.GetInt("CurrentKnife"), prefs.GetInt("CurrentObstacle"))); // the player's choice is kept
    }

    [Fact]
    public void The_configuration_wait_started_before_the_tables_waits_for_the_shop_then_puts_out_board_and_knife()
    {
        using var f = new PlayFixture(start: false);
        Assert.Null(f.scene.GetService<ConfigManager>()!.configShop);
        f.gm.StartCoroutine(f.gm.WaitForLoadConfig());
        Assert.Null(f.knife);
        Assert.True(f.host.StepUntil(() => f.knife is not null, 30));
        Assert.NotNull(f.scene.GetService<ConfigManager>()!.configShop);
        Assert.NotNull(f.board);
        Assert.Equal("Knife_Classic", f.gm.nameKnife);
    }

    [Theory]
    // stored key, stored id, the template the scene lacks: each comes out as the default of its own kind
    [InlineData("CurrentObstacle", 13, "Board_Stone")]
    [InlineData("CurrentKnife", 3, "Knife_Cleaver")]
    public void A_shop_item_whose_template_the_scene_lacks_comes_out_as_the_default_with_one_warning(string key, int id, string missing)
    {
        bool knife = key == "CurrentKnife";
        var prefs = new MemoryPreferences();
        prefs.SetInt(key, id);
        using var log = new LogRecorder();
        using var f = new PlayFixture(prefs, missingTemplate: missing);
        string Out() => knife ? f.knife!.gameObject.name : f.board!.parent.gameObject.name;
        string expected = knife ? "Knife_Classic" : "Board_Oak";
        Assert.Equal(expected, Out());
        f.gm.OnUpdateItem(knife);
        Assert.Equal(expected, Out());
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains($"\"{missing}\""));
        Assert.Equal(id, prefs.GetInt(key));
    }

    [Fact]
    public void A_second_launch_does_not_count_the_default_knife_and_board_again()
    {
        using var store = new TempStore();
        using (new PlayFixture(store.prefs)) { }
        using var again = new PlayFixture(store.Reopened());
        Assert.Equal(2, again.gm.countItemUnlocked);
        Assert.Equal(2, again.prefs.GetInt("COUNT_ITEM_UNLOCKED"));
    }

    [Fact]
    public void A_fresh_install_plays_its_first_knife_at_the_tutorial_level_and_finishes_the_tutorial_once()
    {
        using var store = new TempStore(); // an empty data folder, as on a new machine: no "Tutorial" key at all
        using var f = new PlayFixture(store.prefs, tutorialDone: false);
        Assert.Equal(new[] { (-1, false) }, f.board!.levels);
        Assert.Equal(0, f.gm.roundCount);
        Assert.Equal(new[] { "tutorial_complete timeTried=1" }, f.analytics.events);
        // What the configuration wait and the first spawn wrote is on the disk already, not only in memory.
        var disk = store.Reopened();
        Assert.Equal((1, 1), (disk.GetInt("Tutorial"), disk.GetInt("tryToPassTut")));
        Assert.Equal((1, 10, 1, 1, 2), (disk.GetInt("CurrentKnife"), disk.GetInt("CurrentObstacle"), disk.GetInt("1"), disk.GetInt("10"), disk.GetInt("COUNT_ITEM_UNLOCKED")));

        // The next knife is an ordinary one: the level counter rises and no second tutorial event is sent.
        f.HitAndLevelUp();
        Assert.Equal(1, f.gm.roundCount);
        Assert.Equal(1, f.gm.timeTried);
        Assert.Single(f.analytics.events);
    }

    [Fact]
    public void The_first_hit_of_a_fresh_install_opens_the_normal_speed_bonus_window()
    {
        using var f = new PlayFixture(new MemoryPreferences(), tutorialDone: false);
        Assert.Equal(new[] { (-1, false) }, f.board!.levels); // the tutorial level sets no window on the board's side
        f.Hit();
        f.host.StepSeconds(2.5);
        Assert.Equal(1, f.gm.countStreak); // the table's normal window (2 s + 1) is still open
        f.host.StepSeconds(1);
        Assert.Equal(0, f.gm.countStreak);
    }

    // Each row: seconds between hits (the first is 0), whether the board's bug is dead at that hit, expected score after it.
    public static TheoryData<float[], bool[], int[], int[]> Streaks => new()
    {
        // Three quick hits: the third scores 2 and shows combo 1.
        { [0, 1.2f, 1.2f], [false, false, false], [1, 2, 4], [1] },
        // The same with the bug dead on the third: one more point.
        { [0, 1.2f, 1.2f], [false, false, true], [1, 2, 5], [1] },
        // A hit after the 3-second window starts again at 1.
        { [0, 1.2f, 4f], [false, false, false], [1, 2, 3], [] },
        // A longer streak counts the combo up.
        { [0, 1.2f, 1.2f, 1.2f, 1.2f], [false, false, false, false, false], [1, 2, 4, 6, 8], [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void Hits_score_one_plus_the_bonus_and_quick_hits_build_the_combo(float[] gaps, bool[] bugDead, int[] scores, int[] comboNumbers)
    {
        using var f = new PlayFixture();
        for (int i = 0; i < gaps.Length; i++)
        {
            f.host.StepSeconds(gaps[i] - (i == 0 ? 0 : 1.2f) + (i == 0 ? 0 : 0.2f));
            if (bugDead[i]) f.gm.bonusScore += 1; // the bug's point, as the board's bug adds it
            f.Hit();
            Assert.Equal(scores[i], f.gm.score);
            if (!f.host.StepUntil(() => !f.gm.isUpLevel, 120)) throw new InvalidOperationException();
            if (bugDead[i]) f.gm.bonusScore -= 1; // reset by the next level load
        }
        Assert.Equal(comboNumbers, f.combos.shown.Select(c => c.combo));
        Assert.Equal(gaps.Length, f.gm.countTotalHit);
        Assert.Equal(gaps.Length, f.board!.acks);
    }

    [Fact]
    public void A_hit_shakes_the_pivot_vibrates_and_a_third_starts_the_streak_effect_and_the_knife_glow()
    {
        using var f = new PlayFixture();
        var pivot = f.board!.pivot;
        var rest = pivot.localPosition;
        f.Hit();
        Assert.NotEqual(rest, pivot.localPosition);
        Assert.Equal(1, f.device.vibrations);
        f.host.StepSeconds(0.25);
        Assert.Equal(rest, pivot.localPosition);
        f.host.StepUntil(() => !f.gm.isUpLevel);
        f.HitAndLevelUp();
        Assert.False(f.board.StreakSFX!.isPlaying);
        f.Hit();
        Assert.True(f.board.StreakSFX.isPlaying);
        Assert.True(f.board.StreakSFX.gameObject.activeInHierarchy); // playing and on show
        Assert.True(f.gm.isStreak);
        int before = f.knife!.inits;
        f.host.StepUntil(() => !f.gm.isUpLevel);
        // The next knife comes out glowing, since the streak is long; the glow goes when the window closes.
        Assert.Equal(before + 1, f.knife.inits);
        Assert.True(f.knife.speedBonus[^1]);
        f.host.StepSeconds(3.1);
        Assert.False(f.knife.speedBonus[^1]);

        f.prefs.SetInt("DontVibration", 1);
        f.HitAndLevelUp();
        Assert.Equal(3, f.device.vibrations);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_knife_spawned_during_a_long_streak_comes_out_glowing(int streak, bool glow)
    {
        using var f = new PlayFixture();
        f.gm.RestoreKnifeObject();
        f.gm.countStreak = streak; // no knife out: nothing hears this
        f.gm.SpawnKnifeObject("Knife_Hunter"); // a knife fresh from its template, never switched before
        Assert.Equal(new[] { glow }, f.knife!.speedBonus);
    }

    [Theory]
    // board world position, expected combo text point: 100 pixels toward the centre on both axes
    // (sides: -1 left or low, +1 right or high)
    [InlineData(-3f, 6f, -1, 1)]
    [InlineData(3f, 6f, 1, 1)]
    [InlineData(-3f, -1f, -1, -1)]
    [InlineData(3f, -1f, 1, -1)]
    [InlineData(0f, -1f, -1, -1)] // exactly mid-screen across counts as the left half
    public void The_combo_text_stands_100_pixels_toward_the_screen_centre(float x, float y, int sx, int sy)
    {
        using var f = new PlayFixture();
        for (int i = 0; i < 3; i++)
        {
            f.board!.transform.position = new Vector3(x, y, 13f);
            f.Hit();
            f.host.StepUntil(() => !f.gm.isUpLevel);
        }
        var at = f.scene.mainCamera!.WorldToScreenPoint(new Vector3(x, y, 13f));
        Assert.Equal(sx < 0, at.X <= 270);
        Assert.Equal(sy < 0, at.Y < 480);
        var (combo, pos) = Assert.Single(f.combos.shown);
        Assert.Equal(1, combo);
        Assert.Equal(at.X - 100 * sx, pos.X, 3);
        Assert.Equal(at.Y - 100 * sy, pos.Y, 3);
    }

    [Fact]
    public void A_second_hit_report_while_the_first_is_processed_is_ignored()
    {
        using var f = new PlayFixture();
        int levels = 0;
        f.gm.onLevelUp += (_, _) => levels++;
        f.board!.Hit();
        f.host.Step();
        f.board.Hit();
        f.host.StepSeconds(0.5);
        f.board.Hit();
        f.host.StepUntil(() => !f.gm.isUpLevel);
        Assert.Equal((1, 1, 1, 1, 1), (f.gm.score, f.gm.countTotalHit, f.gm.countStreak, f.board.acks, levels));
        Assert.Equal(1, f.device.vibrations);
    }

    [Fact]
    public void The_level_rises_one_second_after_the_points_with_the_next_knife()
    {
        using var f = new PlayFixture();
        var first = f.knife;
        var levels = new List<(int, bool)>();
        f.gm.onLevelUp += (l, c) => levels.Add((l, c));
        f.board!.Hit();
        f.host.Step(); // the hit is taken at the end of this frame, the points at the end of the next
        Assert.Equal(0, f.gm.score);
        f.host.Step();
        Assert.Equal(1, f.gm.score);
        f.host.StepSeconds(0.95);
        Assert.Empty(levels);
        Assert.True(f.gm.isUpLevel);
        f.host.StepSeconds(0.1);
        Assert.Equal(new[] { (1, false) }, levels);
        Assert.Equal((1, 2), (f.board.levels[^1].level, f.gm.roundCount));
        Assert.NotNull(f.knife);
        Assert.Equal(1, f.scene.pools["Knife"].spawnedCount);
        Assert.Same(first, f.knife); // the pool hands the same knife back, readied again
        Assert.Equal(2, first!.inits);
    }

    [Fact]
    public void A_miss_at_score_zero_is_free()
    {
        using var f = new PlayFixture();
        Assert.True(f.Miss());
        Assert.Equal((1, 1, 2), (f.gm.life, f.gm.timeTried, f.gm.roundCount));
        Assert.NotNull(f.knife);
        Assert.NotNull(f.board);
        Assert.Equal((0, 0), (f.loseShown, f.continueShown));
    }

    [Theory]
    // best, score, continue offered
    [InlineData(15, 13, true)]
    [InlineData(15, 12, false)]
    [InlineData(100, 20, true)]
    [InlineData(100, 19, false)]
    [InlineData(0, 5, true)]
    public void A_lost_run_is_offered_the_continue_by_score_and_best(int best, int score, bool offered)
    {
        using var f = new PlayFixture();
        f.prefs.SetInt("HighestScore", best);
        f.gm.score = score;
        Assert.True(f.Miss());
        Assert.Null(f.board);
        Assert.Null(f.knife);
        Assert.Equal(offered ? (0, 1) : (1, 0), (f.loseShown, f.continueShown));
        Assert.False(f.Miss()); // no life left: ignored, not acknowledged
        Assert.Equal(offered ? (0, 1) : (1, 0), (f.loseShown, f.continueShown));
    }

    [Fact]
    public void One_continue_per_run_and_declining_keeps_it_until_play_again()
    {
        using var f = new PlayFixture();
        f.HitAndLevelUp();
        f.HitAndLevelUp();
        f.Hit();
        Assert.True(f.gm.isStreak || f.gm.countStreak == 3);
        f.host.StepUntil(() => !f.gm.isUpLevel);
        int level = f.gm.roundCount;
        f.Miss();
        Assert.Equal(1, f.continueShown);
        f.continueAnswer!(true);
        Assert.Equal((0, 1, 0, false, 0), (f.gm.continueRemain, f.gm.life, f.gm.countStreak, f.gm.isStreak, f.gm.bonusScore));
        Assert.Equal(4, f.gm.score);
        Assert.Equal((level, true), f.board!.levels[^1]);
        Assert.Null(f.gm.coWaitForCountDown);

        f.Miss();
        Assert.Equal((1, 1), (f.loseShown, f.continueShown)); // no second offer in the same run

        f.gm.OnClickPlayAgain();
        Assert.Equal(4, f.prefs.GetInt("HighestScore"));
        Assert.Equal((0, 1, 1, 1), (f.gm.score, f.gm.life, f.gm.continueRemain, f.gm.roundCount));
        Assert.Equal((0, false), f.board!.levels[^1]);

        // Declining leaves the continue where it was until the next run starts.
        f.HitAndLevelUp();
        f.host.StepSeconds(3.5);
        f.HitAndLevelUp();
        f.Miss();
        Assert.Equal(2, f.continueShown);
        f.continueAnswer!(false);
        Assert.Equal(1, f.gm.continueRemain);
        Assert.Null(f.board);
    }

    [Theory]
    // stored best, run score, best after play again
    [InlineData(3, 7, 7)]
    [InlineData(9, 7, 9)]
    public void Playing_again_writes_a_new_best_before_the_new_run(int best, int score, int after)
    {
        using var store = new TempStore();
        var prefs = store.prefs;
        prefs.SetInt("HighestScore", best);
        using var f = new PlayFixture(prefs);
        f.gm.score = score;
        f.Miss();
        int heardAt = -1;
        f.gm.onUpdateScore += s => { if (s == 0 && heardAt < 0) heardAt = prefs.GetInt("HighestScore"); };
        f.gm.OnClickPlayAgain();
        Assert.Equal(after, store.Reopened().GetInt("HighestScore"));
        Assert.Equal(after, heardAt);
    }

    [Theory]
    // stored best, run score, best kept after quitting at the lose popup
    [InlineData(3, 7, 7)]
    [InlineData(9, 7, 9)]
    public void Quitting_at_the_lose_popup_keeps_a_new_best(int best, int score, int after)
    {
        using var store = new TempStore();
        var prefs = store.prefs;
        prefs.SetInt("HighestScore", best);
        using var f = new PlayFixture(prefs);
        f.gm.score = score;
        f.Miss();
        Assert.Equal(1, f.loseShown + f.continueShown);
        Assert.Equal(best, prefs.GetInt("HighestScore")); // the popup still compares against the old best
        f.scene.RaiseApplicationQuit();
        Assert.Equal(after, store.Reopened().GetInt("HighestScore"));
    }

    [Fact]
    public void A_second_play_again_tap_before_the_answer_is_ignored()
    {
        using var f = new PlayFixture();
        f.autoAnswerReplay = false;
        f.gm.score = 3;
        f.Miss();
        Action<bool>? first = null;
        int asked = 0;
        f.gm.onHideLosePopUp += a => { asked++; first ??= a; };
        f.gm.OnClickPlayAgain();
        f.gm.OnClickPlayAgain();
        Assert.Equal(1, asked);
        first!(false);
        Assert.Null(f.board); // "no" changes nothing
        first(true);
        Assert.True(f.gm.canClickPlayAgain);
        Assert.NotNull(f.board);
    }

    [Fact]
    public void Quit_clicks_and_asks_the_device_to_quit()
    {
        using var f = new PlayFixture();
        f.gm.OnClickQuit();
        Assert.Equal(1, f.device.quits);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}

[Collection("Game")]
public class EquipmentTests
{
    private static Quorrel.Game.Config.ConfigShop Shop(params (int id, int price, int isKnife)[] rows)
    {
        var shop = new Quorrel.Game.Config.ConfigShop();
        foreach (var (id, price, isKnife) in rows)
            shop.records.Add(new Quorrel.Game.Config.ConfigShopRecord { id = id, price = price, isKnife = isKnife, templateName = $"T{id}" });
        return shop;
    }

    [Theory]
    // rows as (id, price, isKnife); the default knife and board expected (0: none)
    [InlineData(new[] { 1, 5, 1, 2, -1, 1, 3, -1, 0 }, 2, 3)]   // the default is the first price -1 of its kind, not the first row
    [InlineData(new[] { 1, 5, 1, 2, 7, 1, 3, 9, 0 }, 1, 3)]     // no default: the first row of the kind
    [InlineData(new[] { 4, -1, 1 }, 4, 0)]                      // no board at all
    public void The_default_of_a_kind_is_its_first_free_row_or_else_its_first_row(int[] flat, int knife, int board)
    {
        var rows = Enumerable.Range(0, flat.Length / 3).Select(i => (flat[3 * i], flat[3 * i + 1], flat[3 * i + 2])).ToArray();
        var shop = Shop(rows);
        Assert.Equal(knife, Equipment.DefaultOf(shop, knife: true)?.id ?? 0);
        Assert.Equal(board, Equipment.DefaultOf(shop, knife: false)?.id ?? 0);
    }
}

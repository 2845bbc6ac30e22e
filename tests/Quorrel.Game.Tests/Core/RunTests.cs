/*
 * Drives Run and LifetimeCounters directly and listens to their events, chiefly to fix what is
 * announced when a value is set again and whether an event comes before or after the change it
 * belongs to.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;

namespace Quorrel.Game.Tests.Core;

/// <summary>The run's rules and the lifetime counters alone, with no scene.</summary>
public class RunTests
{
    [Fact]
    public void The_score_frees_misses_only_at_zero_or_below_and_the_streak_flag_moves_the_bonus_once_per_turn()
    {
        var run = new Run();
        var scores = new List<int>();
        var flags = new List<(bool on, int bonusBefore)>();
        run.scoreChanged += scores.Add;
        // Reads the bonus at the moment of the event, which is how the list below shows whether
        // the flag is announced before or after the bonus moves.
        run.streakFlagChanged += on => flags.Add((on, run.bonusScore));

        foreach (var (score, free) in new[] { (3, false), (0, true), (-1, true), (1, false) })
        {
            run.score = score;
            Assert.Equal(free, run.lifeFree);
        }
        run.score = 1; // a score set again is announced again
        Assert.Equal([3, 0, -1, 1, 1], scores);

        run.isStreak = true;
        run.isStreak = true; // no turn, no second point
        Assert.Equal(1, run.bonusScore);
        run.isStreak = false;
        Assert.Equal(0, run.bonusScore);
        Assert.Equal([(true, 0), (false, 1)], flags); // announced before the bonus moves
    }

    [Fact]
    public void Every_counter_change_is_written_under_its_stored_key_and_flushed()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(Keys.Of(DefineEnum.COUNT_TOTAL_HIT), 41);
        var counters = new LifetimeCounters(() => prefs);
        counters.Load();
        Assert.Equal(41, counters.hits);

        int saves = prefs.saveCount;
        counters.hits++;
        counters.knifeThrows = 7;
        var heard = new List<(int total, int stored)>();
        // Reads the store during the event: the first 3 is heard while 0 is stored, the second
        // while 3 already is.
        counters.itemsUnlockedSet += t => heard.Add((t, prefs.GetInt(Keys.Of(DefineEnum.COUNT_ITEM_UNLOCKED))));
        counters.itemsUnlocked = 3;
        counters.itemsUnlocked = 3;

        Assert.Equal((42, 7, 3), (prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_HIT)), prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW)), prefs.GetInt(Keys.Of(DefineEnum.COUNT_ITEM_UNLOCKED))));
        // One save for each of the four assignments, including the second 3, which changes
        // nothing.
        Assert.Equal(saves + 4, prefs.saveCount);
        Assert.Equal([(3, 0), (3, 3)], heard); // every total is heard, before it is written
    }
}

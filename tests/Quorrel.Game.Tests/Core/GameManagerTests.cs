/*
 * Drives a GameManager in a bare scene with in-memory preferences and a recording services client,
 * without boards, tables or the play fixture. The constructor puts the store and the client into
 * the scene before any test calls Create, because a GameManager reads and writes its counters as
 * it is created. Tests then set its properties directly and read the effects from the store, the
 * recorded lists or the events. Dispose destroys the scene's objects, which frees the static
 * GameManager.Instance for the next test.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Tests.Core;

/// <summary>
/// GameManager.Instance is shared by the whole process, and xUnit does not run classes of one
/// collection in parallel, so tests that create a GameManager must stay in this collection.
/// </summary>
[Collection("Game")]
public class GameManagerTests : IDisposable
{
    /// <summary>
    /// Hides the namespace's own FakeKnife inside this class. It implements just IKnife, which is
    /// enough for the streak tests, and keeps the switches in order so repeats show too.
    /// </summary>
    private sealed class FakeKnife : Component, IKnife
    {
        public readonly List<bool> speedBonus = new();
        public void SetSpeedBonus(bool on) => speedBonus.Add(on);
    }

    private readonly Scene _scene = new();
    private readonly MemoryPreferences _prefs = new();
    private readonly RecordingGameServices _services = new();

    public GameManagerTests()
    {
        _scene.prefs = _prefs;
        _scene.SetService<Quorrel.Game.Platform.IGameServicesClient>(_services);
    }

    public void Dispose() => _scene.DestroyAll();

    private GameManager Create(string name = "GameManager") => _scene.CreateObject(name).AddComponent<GameManager>();

    [Fact]
    public void Creation_registers_the_first_object_and_writes_the_six_counters()
    {
        var scores = new List<int>();
        var gm = Create();

        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(60, _scene.time.targetFrameRate);
        Assert.Equal((0, 1, true, 1, true, 0), (gm.score, gm.life, gm.infinityLifeForUser, gm.continueRemain, gm.canClickPlayAgain, gm.roundCount));
        foreach (var key in new[] { "COUNT_HIGHSCORE", "COUNT_ASK_REVIEW", "COUNT_TOTAL_KNIFE_THROW", "COUNT_TOTAL_HIT", "COUNT_BUGS_KILL", "COUNT_LONGEST_STREAK" })
        {
            Assert.True(_prefs.HasKey(key), key);
            Assert.Equal(0, _prefs.GetInt(key));
        }
        Assert.False(_prefs.HasKey("COUNT_ITEM_UNLOCKED")); // loaded later, on the first configuration wait
        // One flush for each key written: six missing counters give six saves, so creation must
        // not save anything more.
        Assert.Equal(6, _prefs.saveCount);

        // A later GameManager must displace the first neither in the static instance nor in the
        // scene's service.
        var second = Create("second");
        Assert.Same(gm, GameManager.Instance);
        Assert.Same(gm, _scene.GetService<GameManager>());
        Assert.NotSame(gm, second);
    }

    [Fact]
    public void Stored_counters_are_loaded_on_creation()
    {
        // Written straight to the store before Create, since the counters are loaded only as the
        // object is created.
        _prefs.SetInt("COUNT_TOTAL_HIT", 41);
        _prefs.SetInt("COUNT_LONGEST_STREAK", 5);
        _prefs.SetInt("COUNT_BUGS_KILL", 3);
        var gm = Create();
        Assert.Equal((41, 5, 3), (gm.countTotalHit, gm.countLongestStreak, gm.countTotalBugKill));
    }

    [Fact]
    public void Every_counter_writes_its_key_and_flushes()
    {
        var gm = Create();
        var cases = new (Action<int> set, string key)[]
        {
            (v => gm.countTotalKnifeThrow = v, "COUNT_TOTAL_KNIFE_THROW"),
            (v => gm.countTotalHit = v, "COUNT_TOTAL_HIT"),
            (v => gm.countTotalBugKill = v, "COUNT_BUGS_KILL"),
            (v => gm.countLongestStreak = v, "COUNT_LONGEST_STREAK"),
            (v => gm.countHighScore = v, "COUNT_HIGHSCORE"),
            (v => gm.countAskReview = v, "COUNT_ASK_REVIEW"),
            (v => gm.countItemUnlocked = v, "COUNT_ITEM_UNLOCKED"),
            (v => gm.timeTried = v, "tryToPassTut"),
        };
        // Values run from 11 to 18, a different one for each setter, so a property that wrote to
        // another's key would fail. timeTried comes last and ends at 18.
        int n = 10;
        foreach (var (set, key) in cases)
        {
            int saves = _prefs.saveCount;
            set(++n);
            Assert.Equal(n, _prefs.GetInt(key));
            // Exactly one more save per set: the value reaches the store at once and is not
            // flushed twice.
            Assert.Equal(saves + 1, _prefs.saveCount);
        }
        Assert.Equal(n, gm.timeTried);
    }

    [Fact]
    public void Items_unlocked_are_reported_to_the_collection_achievement_every_time()
    {
        var gm = Create();
        // The repeated 2 must be reported again, and the number sent is the new total, not the
        // difference from the last one.
        gm.countItemUnlocked = 2;
        gm.countItemUnlocked = 2;
        gm.countItemUnlocked = 3;
        Assert.Equal(new[] { (AchievementNames.FullArsenal, 2), (AchievementNames.FullArsenal, 2), (AchievementNames.FullArsenal, 3) }, _services.increments);
    }

    [Fact]
    public void Score_turns_free_misses_on_at_zero_and_always_announces()
    {
        var gm = Create();
        var heard = new List<int>();
        gm.onUpdateScore += heard.Add;
        // Free misses follow the sign of the score: 1 turns them off, 0 and -2 turn them on. The
        // repeated 1 is still announced, so listeners hear four values.
        gm.score = 1;
        Assert.False(gm.infinityLifeForUser);
        gm.score = 1;
        gm.score = 0;
        Assert.True(gm.infinityLifeForUser);
        gm.score = -2;
        Assert.True(gm.infinityLifeForUser);
        Assert.Equal(new[] { 1, 1, 0, -2 }, heard);
    }

    [Fact]
    public void Streak_flag_changes_the_bonus_only_when_it_changes()
    {
        var gm = Create();
        var colours = new List<bool>();
        gm.onUpdateScoreTextColor += colours.Add;
        // The flag starts as false, so this is no change and raises no event.
        gm.isStreak = false;
        Assert.Empty(colours);
        gm.isStreak = true;
        gm.isStreak = true;
        Assert.Equal(1, gm.bonusScore);
        gm.bonusScore += 1; // the bug's point
        // Ending the streak takes back only its own point: the bonus goes 0, 1 with the streak, 2
        // with the bug, then 1. Resetting it to zero here would lose the bug's point.
        gm.isStreak = false;
        Assert.Equal(1, gm.bonusScore);
        Assert.Equal(new[] { true, false }, colours);
    }

    /// <summary>
    /// The combo is the streak less 2, and the longest is raised only when beaten: a streak of 3
    /// gives 1, 5 gives 3, and 8 gives 6, which beats 5, while 6 gives 4 and leaves 5 alone.
    /// </summary>
    [Theory]
    // start longest, streak values set in turn, expected longest
    [InlineData(0, new[] { 1, 2 }, 0)]
    [InlineData(0, new[] { 3 }, 1)]
    [InlineData(0, new[] { 3, 4, 5 }, 3)]
    [InlineData(5, new[] { 0 }, 5)]
    [InlineData(5, new[] { 6 }, 5)]
    [InlineData(5, new[] { 8 }, 6)]
    public void Streak_count_raises_the_longest_combo(int longest, int[] streaks, int expected)
    {
        var gm = Create();
        gm.countLongestStreak = longest;
        foreach (var s in streaks) gm.countStreak = s;
        Assert.Equal(expected, gm.countLongestStreak);
        Assert.Equal(expected, _prefs.GetInt("COUNT_LONGEST_STREAK"));
    }

    [Fact]
    public void Streak_count_switches_the_knife_bonus_and_stops_the_running_countdown()
    {
        var gm = Create();
        var knife = _scene.CreateObject("knife").AddComponent<FakeKnife>();
        gm.KnifeThrowBehavior = knife;
        // The knife is told at every change of the count, with the bonus on from 3 upwards: 2 is
        // off, 3 is on, 0 is off again.
        gm.countStreak = 2;
        gm.countStreak = 3;
        gm.countStreak = 0;
        Assert.Equal(new[] { false, true, false }, knife.speedBonus);

        // Never ends by itself, so isRunning can turn false below only because the new streak
        // count stopped it. The local keeps hold of the coroutine after the manager clears its
        // field.
        static System.Collections.IEnumerator Forever() { while (true) yield return null; }
        var countdown = gm.StartCoroutine(Forever());
        gm.coWaitForCountDown = countdown;
        gm.countStreak = 1;
        Assert.False(countdown.isRunning);
        Assert.Null(gm.coWaitForCountDown);

        int heard = knife.speedBonus.Count;
        knife.gameObject.Destroy();
        gm.countStreak = 4; // a knife that is gone is left alone
        Assert.Equal(heard, knife.speedBonus.Count);
    }

    [Fact]
    public void Pause_resume_and_quit_flush_the_store()
    {
        Create();
        int saves = _prefs.saveCount;
        _scene.RaiseApplicationPause(true);
        _scene.RaiseApplicationPause(false);
        _scene.RaiseApplicationQuit();
        Assert.Equal(saves + 3, _prefs.saveCount);
    }

    [Fact]
    public void A_destroyed_game_object_no_longer_answers_pause_or_quit()
    {
        var gm = Create();
        gm.gameObject.Destroy();
        _scene.Step(1 / 60.0);
        // The baseline is taken after the destroy and one frame, so a save made while the object
        // goes away would not be mistaken for an answer to pause or quit.
        int saves = _prefs.saveCount;
        _scene.RaiseApplicationPause(true);
        _scene.RaiseApplicationQuit();
        Assert.Equal(saves, _prefs.saveCount);
    }

    [Fact]
    public void A_destroyed_game_object_is_no_longer_the_instance()
    {
        var gm = Create();
        Assert.Same(gm, _scene.GetService<GameManager>()); // the host reaches it through the scene
        gm.gameObject.Destroy();
        // No frame has run since Destroy: the instance and the service are given up at once, so an
        // object created in the same frame can take over.
        Assert.Null(GameManager.Instance);
        Assert.Null(_scene.GetService<GameManager>());
        var next = Create("next");
        Assert.Same(next, GameManager.Instance);
    }
}

/*
 * Covers the bug that sits on the board: what a kill pays and counts, where its word appears, how
 * counts behave at the top of their range, and how a flying knife kills it. The tests use a fixed
 * board so that nothing moves by chance, and most call the bug's methods directly, while the last
 * one lets the physics deliver the hit. BoardFixture counts the sounds and currency refreshes and
 * has detached the game's own handler for board hits, so a test sees the reports without the game
 * reacting to them.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Targets;
using Quorrel.Game.Throwing;

namespace Quorrel.Game.Tests.Targets;

[Collection("Game")]
public class BugTests
{
    /// <summary>
    /// The blade is a child object with its own collider, separate from the knife's body, and it is
    /// the one a kill is given here.
    /// </summary>
    private static Collider Blade(KnifeThrowBehavior knife) => knife.transform.Find("triggerKnife")!.gameObject.GetComponent<Collider>()!;

    [Fact]
    public void A_kill_pays_one_unit_one_bonus_point_shows_the_word_and_counts_as_the_board_hit()
    {
        using var f = new BoardFixture();
        f.Allow(_ => { });
        f.Rates(100f, 0f, 0f, 0f);
        var b = f.board;
        b.LoadPropertiesAtLevel(3, false);
        var bug = b._bugController!;
        var knife = (KnifeThrowBehavior)f.gm.KnifeThrowBehavior!;
        int reports = 0;
        b.onObstacleTrigger += _ => reports++;
        int bonus = f.gm.bonusScore;
        f.gm.countStreak = 2;

        bug.Kill(Blade(knife));

        // This flag makes the bug pay only once; it stays down until a level load raises it.
        Assert.False(bug.canAddCurrency);
        Assert.Equal(bonus + 1, f.gm.bonusScore);
        Assert.Equal(1, f.gm.BugCurrency);
        // The stored amount is checked beside the one in memory, because a kill must write it out
        // at once.
        Assert.Equal(1, f.prefs().GetInt(Keys.Of(LocalData.BugCurrency)));
        Assert.Equal(1, f.gm.countTotalBugKill);
        Assert.Equal(1, f.prefs().GetInt(Keys.Of(DefineEnum.COUNT_BUGS_KILL)));
        Assert.Equal((1, 1), (f.gm.countBugKillInRound, f.gm._countBugKillInRound));
        Assert.False(bug.bug!.activeSelf);
        Assert.True(bug.bugDead!.activeSelf);
        Assert.Equal((1, 1), (f.currencyRefreshes, f.bugSounds));
        var word = Assert.Single(f.bugWords());
        Assert.Equal("NICE!", word.text.text); // the word for the first kill of the level
        Assert.Equal(1, reports);
        Assert.True(knife.isStatic);

        // A second knife into the dead bug: nothing, not even a pass to the board.
        b.onHit = false;
        // With onHit cleared, that flag cannot be what holds the report count at 1; the dead bug
        // itself must ignore the blade.
        bug.Kill(Blade(knife));
        Assert.Equal((1, bonus + 1, 1, 1, 1), (f.gm.BugCurrency, f.gm.bonusScore, f.bugWords().Count, reports, f.bugSounds));

        // The next level load brings the bug back and takes the bonus point back.
        b.LoadPropertiesAtLevel(4, false);
        Assert.True(bug.canAddCurrency);
        Assert.Equal(bonus, f.gm.bonusScore);
        Assert.True(bug.bug.activeSelf);
        Assert.False(bug.bugDead.activeSelf);
        Assert.Equal((0, 0), (f.gm.countBugKillInRound, f.gm._countBugKillInRound));
        // Raising the flag takes the bonus point back only when it was down. Here it is already
        // up, so a second assignment must not take another point.
        bug.canAddCurrency = true;
        Assert.Equal(bonus, f.gm.bonusScore);
    }

    /// <summary>
    /// Worked for the third case: the board is right of and below the centre, so the word moves 100
    /// left and 100 up. The streak adds 50..99 left and 80..99 up, giving -199..-150 and 180..199.
    /// In the fourth case the streak still pushes up against the 100 down, which leaves -20..-1.
    /// </summary>
    [Theory]
    // where the board stands, the streak count, then the word's offset from the board's screen point:
    // 100 px toward the centre on each axis, and on a streak a further 50..99 sideways and 80..99 up
    [InlineData(3f, 6f, 0, -100f, -100f, -100f, -100f)]
    [InlineData(-3f, -8f, 0, 100f, 100f, 100f, 100f)]
    [InlineData(3f, -8f, 2, -199f, -150f, 180f, 199f)]
    [InlineData(-3f, 6f, 3, 150f, 199f, -20f, -1f)]
    public void The_word_rises_toward_the_screen_centre_from_the_board(float x, float y, int streak, float dxLo, float dxHi, float dyLo, float dyHi)
    {
        using var f = new BoardFixture();
        f.Allow(_ => { });
        f.Rates(100f, 0f, 0f, 0f);
        var b = f.board;
        b.LoadPropertiesAtLevel(3, false);
        b.parent.position = new Vector3(x, y, 13f);
        var s = f.scene.mainCamera!.WorldToScreenPoint(b.transform.position);
        // Confirms that the world position really lands on the expected side of the screen centre,
        // since the expected signs rest on it.
        Assert.Equal(x > 0f, s.X > f.scene.screen.width / 2);
        Assert.Equal(y > 0f, s.Y > f.scene.screen.height / 2);
        // The streak offsets are random, so the position is asked for repeatedly; the small margin
        // absorbs rounding.
        for (int i = 0; i < 20; i++)
        {
            Vector2 at = b._bugController!.TextPosition(streak);
            Assert.InRange(at.X - s.X, dxLo - 1e-3f, dxHi + 1e-3f);
            Assert.InRange(at.Y - s.Y, dyLo - 1e-3f, dyHi + 1e-3f);
        }
    }

    [Fact]
    public void A_kill_with_counts_at_the_top_of_the_stored_range_keeps_them_there()
    {
        using var f = new BoardFixture();
        f.Allow(_ => { });
        f.Rates(100f, 0f, 0f, 0f);
        f.board.LoadPropertiesAtLevel(3, false);
        f.gm.BugCurrency = int.MaxValue; // an edited or damaged save can hold this
        f.gm.countTotalBugKill = int.MaxValue;
        f.board._bugController!.Kill(Blade((KnifeThrowBehavior)f.gm.KnifeThrowBehavior!));
        // A plain addition would wrap int.MaxValue round to a negative number, so both counts have
        // to stop at the top.
        Assert.Equal((int.MaxValue, int.MaxValue), (f.gm.BugCurrency, f.gm.countTotalBugKill));
    }

    [Fact]
    public void A_thrown_knife_into_the_bug_kills_it_and_sticks()
    {
        using var f = new BoardFixture();
        f.Allow(_ => { });
        f.Rates(100f, 0f, 0f, 0f);
        var b = f.board;
        b.LoadPropertiesAtLevel(3, false);
        f.host.Step(12);
        var k = (KnifeThrowBehavior)f.gm.KnifeThrowBehavior!;
        Vector3 aim = b._bugController!.transform.position;
        // The knife starts 5 units in front of the bug and slightly below. Without gravity it
        // flies straight at 20 units a second and needs about a quarter of a second, well within
        // the 60 steps allowed.
        Vector3 from = aim + new Vector3(0f, -0.3f, -5f);
        Vector3 dir = Vector3.Normalize(aim - from);
        k.transform.position = from;
        k.transform.up = dir;
        k.canRotate = true;
        var rb = k.knifeRigid!;
        rb.useGravity = false;
        rb.isKinematic = false;
        rb.velocity = dir * 20f;
        Assert.True(f.host.StepUntil(() => k.isStatic, 60));
        Assert.False(b._bugController.canAddCurrency);
        Assert.Equal(1, f.gm.BugCurrency);
        // Being a child of the pivot is what makes the stuck knife move and turn with the board.
        Assert.Same(b.pivot, k.transform.parent);
    }
}

internal static class BoardFixtureStore
{
    public static MemoryPreferences prefs(this BoardFixture f) => f.game.prefs;
}

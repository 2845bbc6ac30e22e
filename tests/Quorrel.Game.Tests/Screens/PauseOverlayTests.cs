/*
 * Checks when losing the application's focus freezes the game and what brings it back.
 * RaiseApplicationPause(true) shows the overlay and sets the time scale to 0 if a run is under
 * way; RaiseApplicationPause(false) leaves it up, and a press, the back key or Resume ends it. The
 * tests read the overlay, the time scale and the throw count, because the input that resumes must
 * not also throw a knife.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Screens;
using Quorrel.Game.Tests.Throwing;
using Quorrel.Game.Tools;

namespace Quorrel.Game.Tests.Screens;

[Collection("Game")]
public class PauseOverlayTests
{
    private static PauseOverlay Overlay(ThrowFixture f) => f.scene.GetService<PauseOverlay>()!;

    // A run under way: a point is on the board.
    private static ThrowFixture Running()
    {
        var f = new ThrowFixture();
        // A score of 0 with a knife waiting counts as the start screen, where no overlay appears.
        // One point is enough to make the pause apply.
        f.gm.score = 1;
        return f;
    }

    [Fact]
    public void Going_to_the_background_freezes_a_flying_knife_until_the_game_resumes()
    {
        using var f = new ThrowFixture();
        var overlay = Overlay(f);
        f.Flick(0.28f);
        var knife = f.knife;
        Assert.True(knife.canRotate);
        f.host.Step(3);

        f.scene.RaiseApplicationPause(true);
        Assert.True(overlay.isShown);
        Assert.True(overlay.view!.activeSelf);
        var frozenAt = knife.transform.position;
        // Frames go on while the overlay is up, so both the knife's place and the game clock are
        // compared after 60 of them: neither may have moved.
        float gameTime = f.scene.time.time;
        f.host.Step(60);
        Assert.Equal(frozenAt, knife.transform.position);
        Assert.Equal(gameTime, f.scene.time.time);

        f.scene.RaiseApplicationPause(false);
        Assert.True(overlay.isShown, "focus alone does not resume: the player clicks or presses a key");
        overlay.Resume();
        Assert.False(overlay.view!.activeSelf);
        Assert.True(f.host.StepUntil(() => knife.isStatic, 120), "the knife flies on and sticks");
    }

    [Fact]
    public void A_destroyed_overlay_no_longer_freezes_the_game()
    {
        using var f = Running();
        Overlay(f).gameObject.Destroy();
        // Runs a frame after Destroy, so the overlay is gone before the pause is raised. Its
        // handler must no longer answer, or the time scale would drop to 0 with nothing left to
        // restore it.
        f.host.Step();
        f.scene.RaiseApplicationPause(true);
        Assert.Equal(1f, f.scene.time.timeScale);
    }

    [Fact]
    public void Going_to_the_background_as_the_first_knife_sticks_before_its_point_is_counted_still_pauses()
    {
        using var f = new ThrowFixture();
        f.Flick(0.28f);
        var knife = f.knife;
        // The knife has stuck but the score is still 0, so the score alone cannot tell this moment
        // from the start screen.
        Assert.True(f.host.StepUntil(() => knife.isStatic, 120), "the knife sticks");
        Assert.Equal(0, f.gm.score); // the point comes at the end of the next frame
        f.scene.RaiseApplicationPause(true);
        Assert.True(Overlay(f).isShown);
    }

    [Fact]
    public void The_press_that_resumes_throws_nothing_even_as_a_full_flick_and_the_next_flick_throws()
    {
        using var f = Running();
        var overlay = Overlay(f);
        f.scene.RaiseApplicationPause(true);
        // Coming back leaves the overlay up, so the first flick below is the press that resumes.
        // It is used up from press to release and the count stays 0; the second flick counts 1.
        f.scene.RaiseApplicationPause(false);

        f.Flick(0.28f);
        Assert.False(overlay.isShown);
        Assert.Equal(1f, f.scene.time.timeScale);
        Assert.False(f.knife.canRotate);
        Assert.Equal(0, f.gm.countTotalKnifeThrow);

        f.Flick(0.28f);
        Assert.True(f.knife.canRotate);
        Assert.Equal(1, f.gm.countTotalKnifeThrow);
    }

    [Fact]
    public void The_back_key_or_any_key_resumes_and_a_finger_held_since_before_the_pause_does_not()
    {
        // Both ways of resuming go through the same steps, each with a fresh fixture that is
        // disposed at the end of its round.
        foreach (var resume in new Action<ThrowFixture>[] { f => f.host.PressBack(), f => Overlay(f).Resume() })
        {
            using var f = Running();
            // The finger goes down before the overlay exists and is lifted while it is shown.
            // Resuming takes a press that begins on the overlay, so this release must not count.
            f.host.Press(f.center);
            f.host.Step();
            f.scene.RaiseApplicationPause(true);
            f.host.Release(f.center);
            f.host.Step(2);
            Assert.True(Overlay(f).isShown, "lifting a finger that was down before the pause is not a click");

            resume(f);
            f.host.Step();
            Assert.False(Overlay(f).isShown);
            Assert.Equal(1f, f.scene.time.timeScale);
            Assert.Equal(0, f.gm.countTotalKnifeThrow);
        }
    }

    [Fact]
    public void No_overlay_on_the_start_screen_while_a_popup_is_open_before_a_knife_is_out_or_in_a_scripted_run()
    {
        using (var f = new ThrowFixture())
        {
            // Score 0, the knife waiting: the start screen.
            f.scene.RaiseApplicationPause(true);
            Assert.False(Overlay(f).isShown);
        }
        using (var f = Running())
        {
            f.scene.SetService<IOpenPopups>(new Popups { openCount = 1 });
            f.scene.RaiseApplicationPause(true);
            Assert.False(Overlay(f).isShown);
            Assert.Equal(1f, f.scene.time.timeScale);
        }
        using (var f = Running())
        {
            f.gm.KnifeThrowBehavior = null;
            f.scene.RaiseApplicationPause(true);
            Assert.False(Overlay(f).isShown);
        }
        using (var f = Running())
        {
            Overlay(f).pauseOnFocusLoss = false;
            f.scene.RaiseApplicationPause(true);
            Assert.False(Overlay(f).isShown);
        }
    }

    [Fact]
    public void Resuming_gives_back_the_time_scale_the_game_had()
    {
        using var f = Running();
        // A value other than 1 is needed here: with 1, a Resume that simply reset the scale would
        // pass as well.
        f.scene.time.timeScale = 0.5f;
        f.scene.RaiseApplicationPause(true);
        f.scene.RaiseApplicationPause(true); // a second notice while paused changes nothing
        Assert.Equal(0f, f.scene.time.timeScale);
        Overlay(f).Resume();
        // The second notice came when the scale was already 0. Had it been saved again, Resume
        // would give back 0 and the game would stay frozen.
        Assert.Equal(0.5f, f.scene.time.timeScale);
    }
}

/*
 * Checks which sounds the game plays and when, by recording the calls that reach the audio output
 * or by reading the last one-shot and the count on the SFX source. The first tests build a bare
 * scene holding only the sound objects. The later ones add the sound to a PlayFixture, step one
 * frame, and then let hits, misses and clicks trigger it through the game.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Art;

namespace Quorrel.Game.Tests.Core;

[Collection("Game")]
public class SoundManagerTests
{
    /// <summary>
    /// Turns each call into a line such as "SFX once sfxThrow" or "Music play musicBg loop". Tests
    /// compare these texts and their order exactly, so a change of wording here breaks them.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> calls = new();
        public void Play(AudioSource source, AudioClip clip, bool loop) => calls.Add($"{source.name} play {clip.name}{(loop ? " loop" : "")}");
        public void Stop(AudioSource source) => calls.Add($"{source.name} stop");
        public void PlayOneShot(AudioSource source, AudioClip clip) => calls.Add($"{source.name} once {clip.name}");
        public void SetMute(AudioSource source, bool mute) => calls.Add($"{source.name} {(mute ? "mute" : "unmute")}");
    }

    /// <summary>
    /// A negative mute leaves the key unwritten. The preferences and the output are in place before
    /// BuildSound and the first step, because the stored setting is applied and the music started
    /// by the end of that frame.
    /// </summary>
    private static (Scene scene, SoundManager sm, RecordingOutput output) Build(int mute)
    {
        var scene = new Scene { prefs = new MemoryPreferences() };
        if (mute >= 0) scene.prefs.SetInt("Mute", mute);
        var output = new RecordingOutput();
        scene.SetService<IAudioOutput>(output);
        var sm = PlayScene.BuildSound(scene);
        scene.Step(1 / 60.0);
        return (scene, sm, output);
    }

    [Theory]
    // stored "Mute" (-1: absent, as on a fresh install), players muted on the first frame
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void The_stored_setting_mutes_both_players_from_the_first_frame(int stored, bool muted)
    {
        var (scene, sm, output) = Build(stored);
        Assert.Equal((muted, muted), (sm.audioSourceMusic!.mute, sm.audioSourceSFX!.mute));
        Assert.Contains("Music play musicBg loop", output.calls);
        // The leading space keeps "unmute" from matching, so two means one mute call for each
        // player.
        Assert.Equal(muted ? 2 : 0, output.calls.Count(c => c.EndsWith(" mute")));
        scene.DestroyAll();
    }

    [Fact]
    public void The_knife_the_bug_and_the_screens_find_the_sound_manager_through_the_scene()
    {
        var (scene, sm, _) = Build(0);
        try
        {
            // One object must answer for all three interfaces; separate instances would not share
            // the players or their mute state.
            Assert.Same(sm, scene.GetService<IThrowSound>());
            Assert.Same(sm, scene.GetService<IBugSound>());
            Assert.Same(sm, scene.GetService<Quorrel.Game.Core.IScreenSound>());
        }
        finally { scene.DestroyAll(); }
    }

    [Fact]
    public void Effects_are_one_shots_and_a_muted_player_drops_them_for_good()
    {
        var (scene, sm, output) = Build(0);
        // Drops the calls made at start-up, such as the music starting, so the lists below hold
        // only the effects.
        output.calls.Clear();
        sm.PlaySFXThrow();
        sm.PlaySFXObstacle();
        sm.PlaySFXBug();
        sm.PlaySFXButtonClick();
        sm.PlaySFXWin();
        sm.PlaySFXLose();
        Assert.Equal(new[] { "sfxThrow", "sfxObstacle", "sfxbug", "sfxButtonClick", "sfxWin", "sfxLose" }.Select(n => "SFX once " + n), output.calls);

        output.calls.Clear();
        sm.PlaySFXThrow();
        sm.SetActiveSFX(false);
        sm.SetActiveMusic(false);
        sm.PlaySFXObstacle();
        sm.SetActiveSFX(true);
        sm.SetActiveMusic(true);
        Assert.Equal(new[] { "SFX once sfxThrow", "SFX mute", "Music mute", "SFX unmute", "Music unmute" }, output.calls);
        // Six effects, one more throw and the muted obstacle make eight: the source counts a
        // one-shot even when the mute keeps it from the output.
        Assert.Equal(8, sm.audioSourceSFX!.oneShotCount);
        scene.DestroyAll();
    }

    [Fact]
    public void The_knife_finds_the_throw_sound_through_the_scene()
    {
        var (scene, sm, output) = Build(0);
        output.calls.Clear();
        scene.GetService<IThrowSound>()!.PlaySFXThrow();
        Assert.Equal(new[] { "SFX once sfxThrow" }, output.calls);
        Assert.Same(sm, scene.GetService<SoundManager>());
        scene.DestroyAll();
    }

    [Fact]
    public void A_hit_plays_the_board_sound_and_play_again_clicks()
    {
        using var f = new PlayFixture();
        var sm = PlayScene.BuildSound(f.scene);
        f.host.Step();
        f.HitAndLevelUp();
        Assert.Equal(SoundClips.Obstacle, sm.audioSourceSFX!.lastOneShot);
        // Above zero a miss is no longer free, so this one takes the path of a lost life.
        f.gm.score = 2;
        f.Miss();
        Assert.Equal(SoundClips.Miss, sm.audioSourceSFX.lastOneShot);
        f.gm.OnClickPlayAgain();
        Assert.Equal(SoundClips.ButtonClick, sm.audioSourceSFX.lastOneShot);
        // Hit, miss and click make three, so the level change and the lost life added no effect of
        // their own.
        Assert.Equal(3, sm.audioSourceSFX.oneShotCount);
    }

    [Theory]
    // the board out, the sound of a knife sticking in it
    [InlineData("Board_Oak", "sfxObstacle")]
    [InlineData("Board_Pine", "sfxObstacle")]
    [InlineData("Board_Target", "sfxObstacleStraw")]
    [InlineData("Board_Stone", "sfxObstacleStone")]
    [InlineData("Board_Ice", "sfxObstacleIce")]
    [InlineData("Board_Lava", "sfxObstacleBasalt")]
    public void Each_board_sounds_like_what_it_is_made_of(string board, string sound)
    {
        using var f = new PlayFixture();
        var sm = PlayScene.BuildSound(f.scene);
        f.host.Step();
        // The board in play makes way for the named one before the throw, so the hit lands on the
        // board under test.
        f.gm.RestoreObstacleObject();
        f.gm.SpawnObstacleObject(board, useRoundCount: true, loadCacheData: false);
        f.HitAndLevelUp();
        Assert.Equal(sound, sm.audioSourceSFX!.lastOneShot?.name);
    }

    [Fact]
    public void A_free_miss_sounds_too()
    {
        using var f = new PlayFixture();
        var sm = PlayScene.BuildSound(f.scene);
        f.host.Step();
        // The sound must not depend on losing a life: this miss plays it and life stays at 1.
        f.Miss(); // score 0: free
        Assert.Equal(SoundClips.Miss, sm.audioSourceSFX!.lastOneShot);
        Assert.Equal(1, f.gm.life);
    }

    [Theory]
    // best, run score, the sting at the lose popup
    [InlineData(10, 20, "sfxWin")]
    [InlineData(15, 12, "sfxLose")]
    public void A_lost_run_ends_on_a_sting_bright_for_a_new_best(int best, int score, string sting)
    {
        using var f = new PlayFixture();
        var sm = PlayScene.BuildSound(f.scene);
        f.host.Step();
        f.prefs.SetInt("HighestScore", best);
        // With no continue left, the miss leads straight to the lose popup, with no offer to
        // answer first.
        f.gm.continueRemain = 0;
        f.gm.score = score;
        f.Miss();
        Assert.Equal(1, f.loseShown);
        // The miss has its own sound, so finding the sting as the last one-shot also shows that it
        // comes after it. A run of 20 beats the best of 10; 12 falls short of 15.
        Assert.Equal(sting, sm.audioSourceSFX!.lastOneShot?.name);
    }
}

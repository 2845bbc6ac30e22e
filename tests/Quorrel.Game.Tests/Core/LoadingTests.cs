/*
 * Runs the loading screen frame by frame on the headless host, from the first written keys and the
 * login, through the bar and the fade, to the first board and knife. Loading builds a PlayFixture
 * that has not started the game, then lays the screen over its scene, so the configuration wait is
 * left to the loading flow. The shipped tables sit in memory, which lets a test withhold one and
 * hand it over later. Nothing moves until the host is stepped, so a test can still change services
 * after Loading returns.
 */
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Tests.Core;

[Collection("Game")]
public class LoadingTests
{
    private static readonly string[] StartKeys = ["BugCurrency", "HighestScore", "Tutorial", "tryToPassTut", "Mute", "DontVibration"];

    /// <summary>The shipped tables in memory, so a test can hold one back.</summary>
    private static MemoryResources ShippedTables()
    {
        // Keyed by asset path without the ".json" ending, the same key that LoadText and Remove
        // take.
        var m = new MemoryResources();
        foreach (var t in ConfigTables.all)
            m.Add(t.assetPath, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", t.assetPath + ".json")));
        return m;
    }

    private static (PlayFixture f, LoadingController loading) Loading(IPreferences? prefs = null, MemoryResources? tables = null)
    {
        // With tutorialDone true the fixture would store "Tutorial" as 1 and spoil the fresh
        // install; with start true it would put out the knife before the screen had run.
        var f = new PlayFixture(prefs ?? new MemoryPreferences(), tutorialDone: false, start: false, resources: tables ?? ShippedTables());
        var loading = PlayScene.BuildLoadingScreen(f.scene);
        return (f, loading);
    }

    [Fact]
    public void A_fresh_install_gets_the_six_keys_at_zero_and_later_launches_keep_theirs()
    {
        using var store = new TempStore();
        var (f, _) = Loading(store.prefs);
        using (f)
        {
            f.host.Step();
            var disk = store.Reopened();
            // HasKey is checked beside the value to tell a stored zero from a key never written,
            // and on a reopened store to prove it reached the disk.
            foreach (var key in StartKeys) Assert.Equal((true, 0), (disk.HasKey(key), disk.GetInt(key)));
            Assert.True(f.services.isLoggedIn);
        }

        var prefs = new MemoryPreferences();
        // Values 1 to 6 differ from zero and from each other, so both a reset and a mix-up of keys
        // would show.
        for (int i = 0; i < StartKeys.Length; i++) prefs.SetInt(StartKeys[i], i + 1);
        var (g, _) = Loading(prefs);
        using (g)
        {
            g.host.Step();
            for (int i = 0; i < StartKeys.Length; i++) Assert.Equal(i + 1, prefs.GetInt(StartKeys[i]));
        }
    }

    [Fact]
    public void The_bar_runs_all_96_steps_then_fades_and_only_then_the_game_starts()
    {
        var (f, loading) = Loading();
        using var _ = f;
        var fills = new List<float>();
        for (int i = 0; i < 96; i++)
        {
            f.host.Step();
            fills.Add(loading.imgProcess!.fillAmount);
        }
        Assert.True(loading.isFinishInitConfig); // the tables were in long before
        // Compared without tolerance: frame k must show exactly k / 100f, which adding up 0.01f
        // each frame would miss through rounding.
        Assert.Equal(Enumerable.Range(1, 96).Select(k => k / 100f), fills);

        f.host.Step();
        Assert.Equal(1f, loading.imgProcess!.fillAmount);
        int frames = 0;
        // The cap of 30 makes a screen that never closes fail the test instead of hanging it.
        while (loading.gameObject.activeSelf && frames < 30)
        {
            Assert.Null(f.gm.KnifeThrowBehavior); // nothing to throw while the screen still covers the game
            f.host.Step();
            frames++;
        }
        Assert.Equal(0f, loading.canvas!.alpha);
        Assert.InRange(frames, 12, 13); // 0.2 s of fade
        Assert.NotNull(f.gm.KnifeThrowBehavior);
        Assert.NotNull(f.gm.Obstacle);
    }

    [Fact]
    public void Late_tables_hold_the_bar_at_96_hundredths_until_they_arrive()
    {
        var tables = ShippedTables();
        string held = ConfigGameData.AssetPath;
        string text = tables.LoadText(held)!;
        tables.Remove(held);
        using var log = new LogRecorder();
        var (f, loading) = Loading(tables: tables);
        using var _ = f;
        // Far beyond the 96 frames the bar needs, so it is the missing table that holds it. The
        // error must still be logged only once, not on each waiting frame.
        f.host.Step(300);
        Assert.Equal(0.96f, loading.imgProcess!.fillAmount);
        Assert.True(loading.gameObject.activeSelf);
        Assert.Null(f.gm.KnifeThrowBehavior);
        Assert.Single(log.Lines, l => l.level == LogLevel.Error && l.message.Contains(held));

        // Another game in the process finishing its own load is no news for this one.
        var (g, other) = Loading();
        // This game has all its tables and needs about 110 frames: 96 steps, the jump to full and
        // the fade.
        using (g) Assert.True(g.host.StepUntil(() => !other.gameObject.activeSelf, 200));
        f.host.Step(30);
        Assert.Equal(0.96f, loading.imgProcess!.fillAmount);
        Assert.True(loading.gameObject.activeSelf);

        tables.Add(held, text);
        // Loading is run again once the table is back; 60 frames then cover the last jump and the
        // fade of 12 or 13.
        f.scene.GetService<ConfigManager>()!.Init();
        Assert.True(f.host.StepUntil(() => !loading.gameObject.activeSelf, 60));
        Assert.NotNull(f.gm.KnifeThrowBehavior);
    }

    [Fact]
    public void A_refused_login_changes_nothing()
    {
        var (f, loading) = Loading();
        using var _ = f;
        // Set before the first step, because the login is made in the first frame.
        f.services.refuseLogin = true;
        Assert.True(f.host.StepUntil(() => !loading.gameObject.activeSelf, 200));
        Assert.False(f.services.isLoggedIn);
        // One attempt in the whole load: a refusal is neither retried nor waited on.
        Assert.Equal(1, f.services.logins);
        Assert.NotNull(f.gm.KnifeThrowBehavior);
    }
}

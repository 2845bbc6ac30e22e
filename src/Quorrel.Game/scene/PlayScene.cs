/*
 * Builds the sound objects, two controller objects and the loading cover in code, and picks the
 * sound that ends a run. Build runs the steps once and drops what they return; BuildSound and
 * BuildLoadingScreen hand back their component for callers that want it. Components are added
 * first and linked by field afterwards, so the links are complete only when a builder returns.
 * RunEndSting sits on the sound manager's object and works later, from the game manager's lose
 * popup event.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Scenes;

/// <summary>The start-up and play-flow part of the scene: the loading screen, sound, achievements and the review prompt.</summary>
public static class PlayScene
{
    private static readonly Vector2 Center = new(0.5f), Bottom = new(0.5f, 0f);

    public static void Build(Scene scene, GameManager gm)
    {
        _ = gm;
        BuildSound(scene);
        scene.CreateObject("GameServiceController").AddComponent<GameServiceController>();
        scene.CreateObject("RateController").AddComponent<RateController>();
        BuildLoadingScreen(scene);
    }

    public static SoundManager BuildSound(Scene scene)
    {
        var go = scene.CreateObject("SoundManager");
        // Music and effects get a source each, so that only the tune loops and each has its own
        // volume.
        var music = scene.CreateObject("Music", go.transform).AddComponent<AudioSource>();
        music.clip = SoundClips.Music;
        music.loop = true;
        music.playOnAwake = true;
        music.volume = SoundClips.MusicVolume;
        var sfx = scene.CreateObject("SFX", go.transform).AddComponent<AudioSource>();
        sfx.volume = SoundClips.EffectsVolume;
        var sm = go.AddComponent<SoundManager>();
        go.AddComponent<RunEndSting>();
        sm.audioSourceMusic = music;
        sm.audioSourceSFX = sfx;
        sm.musicBg = SoundClips.Music;
        sm.sfxThrow = SoundClips.Throw;
        sm.sfxObstacle = SoundClips.Obstacle;
        foreach (var (board, clip) in SoundClips.ObstacleByBoard) sm.sfxObstacleByBoard[board] = clip;
        sm.sfxMiss = SoundClips.Miss;
        sm.sfxbug = SoundClips.Bug;
        sm.sfxButtonClick = SoundClips.ButtonClick;
        sm.sfxWin = SoundClips.Win;
        sm.sfxLose = SoundClips.Lose;
        return sm;
    }

    /// <summary>A dusk-blue cover with the title, a knife mark and the bar, above every other screen.</summary>
    public static LoadingController BuildLoadingScreen(Scene scene)
    {
        // Order 100 keeps the cover above the outreach canvas, which uses 50; a canvas with a
        // higher order would show over it.
        var canvas = Ui.CreateCanvas(scene, "LoadingScreen", UiKit.ReferenceResolution, sortingOrder: 100);
        var root = canvas.transform;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();

        var back = Ui.CreateImage(root, "Backdrop", Center, Vector2.Zero, Vector2.One, Color.FromHex("#1A2238"));
        back.rectTransform!.Stretch();
        var glow = Ui.CreateImage(root, "Glow", Center, new Vector2(0, 300), new Vector2(1000, 1000), Color.FromHex("#24314F"), UiKit.Circle);
        glow.raycastTarget = false;

        // The mark: a board with a knife stuck in its eye, sticking out toward the player.
        var board = Ui.CreateImage(root, "Board", Center, new Vector2(0, 330), new Vector2(440, 440), Color.FromHex("#B07B46"), UiKit.Circle);
        Ui.CreateImage(board.transform, "Ring", Center, Vector2.Zero, new Vector2(350, 350), Color.FromHex("#F4EBDD"), UiKit.Circle);
        Ui.CreateImage(board.transform, "Red", Center, Vector2.Zero, new Vector2(246, 246), Color.FromHex("#C23B2E"), UiKit.Circle);
        Ui.CreateImage(board.transform, "Eye", Center, Vector2.Zero, new Vector2(110, 110), Color.FromHex("#F4EBDD"), UiKit.Circle);
        Ui.CreateImage(board.transform, "Slot", Center, Vector2.Zero, new Vector2(48, 14), Color.FromHex("#3A2414"), UiKit.RoundedSmall)
            .transform.localEulerAngles = new Vector3(0f, 0f, 30f);
        // Made before the knife so that it lies under it. The pivot is the top centre, so the
        // rotation swings it around its upper end: 40 degrees against the knife's 30, which
        // spreads the two apart toward the pommel.
        var shadow = Ui.CreateRect(board.transform, "Shadow", Center, new Vector2(30, -18), new Vector2(70, 300));
        shadow.pivot = new Vector2(0.5f, 1f);
        shadow.transform.localEulerAngles = new Vector3(0f, 0f, 40f);
        Ui.CreateImage(shadow.transform, "Dark", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(56, 300), new Color(0.1f, 0.05f, 0.02f, 0.35f), UiKit.RoundedSmall);
        var knife = Ui.CreateRect(board.transform, "Knife", Center, Vector2.Zero, new Vector2(70, 330));
        knife.pivot = new Vector2(0.5f, 1f);
        knife.transform.localEulerAngles = new Vector3(0f, 0f, 30f);
        // The parts hang from the knife's top edge and overlap slightly to leave no gaps: blade 0
        // to -100, guard -97 to -123, handle -120 to -290, pommel -279 to -313. Moving one means
        // moving those below it.
        Ui.CreateImage(knife.transform, "Blade", new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(40, 100), Color.FromHex("#D9DEE8"));
        Ui.CreateImage(knife.transform, "Edge", new Vector2(0.5f, 1f), new Vector2(-12, -50), new Vector2(10, 100), Color.FromHex("#F7F9FC"));
        Ui.CreateImage(knife.transform, "Guard", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(110, 26), Color.FromHex("#4A4F5C"), UiKit.RoundedSmall);
        Ui.CreateImage(knife.transform, "Handle", new Vector2(0.5f, 1f), new Vector2(0, -205), new Vector2(54, 170), Color.FromHex("#6B4428"), UiKit.RoundedSmall);
        Ui.CreateImage(knife.transform, "Pommel", new Vector2(0.5f, 1f), new Vector2(0, -296), new Vector2(68, 34), Color.FromHex("#4A4F5C"), UiKit.RoundedSmall);

        Ui.CreateLabel(root, "Title", "QUORREL", Center, new Vector2(0, -330), new Vector2(1000, 200), 170, UiKit.Title, UiKit.Warm);
        Ui.CreateLabel(root, "Tagline", "throw true", Center, new Vector2(0, -450), new Vector2(1000, 80), 52, UiKit.Text, UiKit.Muted);

        var track = Ui.CreateImage(root, "BarTrack", Bottom, new Vector2(0, 300), new Vector2(760, 44), UiKit.Panel, UiKit.RoundedSmall);
        // The bar is 20 units narrower and 18 lower than its track, which leaves a rim around it.
        // Filled mode reveals it by fillAmount instead of resizing it.
        var bar = Ui.CreateImage(track.transform, "Bar", Center, Vector2.Zero, new Vector2(740, 26), UiKit.Accent);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        Ui.CreateLabel(root, "Loading", "LOADING", Bottom, new Vector2(0, 380), new Vector2(600, 70), 44, UiKit.Text, UiKit.Muted);

        var loading = canvas.gameObject.AddComponent<LoadingController>();
        loading.canvas = group;
        loading.imgProcess = bar;
        return loading;
    }
}

/// <summary>A scene control on the sound manager: the run's end sounds a sting, bright for a new best, low otherwise.</summary>
public sealed class RunEndSting : Component
{
    private GameManager? _gm;
    private Action? _lost;

    protected override void Start()
    {
        _gm = GameManager.Instance;
        // With no game manager at this point nothing is subscribed, and there is no second try.
        // The delegate is kept so that OnDestroy removes the one added here.
        if (_gm is not null) _gm.onShowLosePopUp += _lost = OnLost;
    }

    protected override void OnDestroy()
    {
        // Without this the game manager would go on calling a destroyed component.
        if (_gm is not null) _gm.onShowLosePopUp -= _lost;
    }

    private void OnLost()
    {
        if (_gm is null || SoundManager.Current is not { } sound) return;
        // The stored best must still be the old one when the event fires; had the score been saved
        // first, it could not exceed it. A tie is no new best: with 12 stored, 13 plays the win
        // sound and 12 the lose sound.
        if (_gm.score > scene.prefs.GetInt(Keys.Of(LocalData.HighestScore))) sound.PlaySFXWin();
        else sound.PlaySFXLose();
    }
}

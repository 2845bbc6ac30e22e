using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;
using Quorrel.Game.Art;
using Quorrel.Game.Style;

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

    private const float MarkSize = 520f;
    // Drawn at about half the size it shows at a 1080-pixel-wide view: the first frame waits for it.
    private const int MarkPixels = 256;

    /// <summary>The loading screen's mark, painted once per process: a host may have it painted on another thread while its window opens.</summary>
    public static readonly Sprite Mark = IconArt.Sprite(MarkPixels);

    /// <summary>A dusk-blue cover with the title, a knife mark and the bar, above every other screen.</summary>
    public static LoadingController BuildLoadingScreen(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "LoadingScreen", UiKit.ReferenceResolution, sortingOrder: 100);
        var root = canvas.transform;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();

        var back = Ui.CreateImage(root, "Backdrop", Center, Vector2.Zero, Vector2.One, Color.FromHex("#1A2238"));
        back.rectTransform!.Stretch();
        var glow = Ui.CreateImage(root, "Glow", Center, new Vector2(0, 300), new Vector2(1000, 1000), Color.FromHex("#24314F"), UiKit.Circle);
        glow.raycastTarget = false;

        // The mark: the game's icon, the board and knife the player knows from the desktop's menu.
        var mark = Ui.CreateImage(root, "Mark", Center, new Vector2(0, 330), new Vector2(MarkSize, MarkSize), Color.White, Mark);
        mark.raycastTarget = false;

        Ui.CreateLabel(root, "Title", "QUORREL", Center, new Vector2(0, -330), new Vector2(1000, 200), 170, UiKit.Title, Palette.Amber);
        Ui.CreateLabel(root, "Tagline", "throw true", Center, new Vector2(0, -450), new Vector2(1000, 80), 52, UiKit.Text, Palette.Muted);

        var track = Ui.CreateImage(root, "BarTrack", Bottom, new Vector2(0, 300), new Vector2(760, 44), Palette.Panel, UiKit.RoundedSmall);
        var bar = Ui.CreateImage(track.transform, "Bar", Center, Vector2.Zero, new Vector2(740, 26), Palette.Green);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        Ui.CreateLabel(root, "Loading", "LOADING", Bottom, new Vector2(0, 380), new Vector2(600, 70), 44, UiKit.Text, Palette.Muted);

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
        _gm = scene.GetService<GameManager>();
        if (_gm is not null) _gm.onShowLosePopUp += _lost = OnLost;
    }

    protected override void OnDestroy()
    {
        if (_gm is not null) _gm.onShowLosePopUp -= _lost;
    }

    private void OnLost()
    {
        if (_gm is null || scene.GetService<SoundManager>() is not { } sound) return;
        if (_gm.score > scene.prefs.GetInt(Keys.Of(LocalData.HighestScore))) sound.PlaySFXWin();
        else sound.PlaySFXLose();
    }
}

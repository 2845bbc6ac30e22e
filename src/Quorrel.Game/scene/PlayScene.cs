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
        var music = scene.CreateObject("Music", go.transform).AddComponent<AudioSource>();
        music.clip = SoundClips.Music;
        music.loop = true;
        music.playOnAwake = true;
        music.volume = SoundClips.MusicVolume;
        var sfx = scene.CreateObject("SFX", go.transform).AddComponent<AudioSource>();
        sfx.volume = SoundClips.EffectsVolume;
        var sm = go.AddComponent<SoundManager>();
        sm.audioSourceMusic = music;
        sm.audioSourceSFX = sfx;
        sm.musicBg = SoundClips.Music;
        sm.sfxThrow = SoundClips.Throw;
        sm.sfxObstacle = SoundClips.Obstacle;
        sm.sfxbug = SoundClips.Bug;
        sm.sfxButtonClick = SoundClips.ButtonClick;
        sm.sfxWin = SoundClips.Win;
        sm.sfxLose = SoundClips.Lose;
        return sm;
    }

    /// <summary>A dusk-blue cover with the title, a knife mark and the bar, above every other screen.</summary>
    public static LoadingController BuildLoadingScreen(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "LoadingScreen", UiKit.ReferenceResolution, sortingOrder: 100);
        var root = canvas.transform;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();

        var back = Ui.CreateImage(root, "Backdrop", Center, Vector2.Zero, Vector2.One, Color.FromHex("#1A2238"));
        back.rectTransform!.Stretch();
        var glow = Ui.CreateImage(root, "Glow", Center, new Vector2(0, 180), new Vector2(900, 900), Color.FromHex("#2B3A5E"), UiKit.Circle);
        glow.raycastTarget = false;

        // The mark: a board with a knife in it, in flat shapes.
        var board = Ui.CreateImage(root, "Board", Center, new Vector2(0, 260), new Vector2(380, 380), Color.FromHex("#B07B46"), UiKit.Circle);
        Ui.CreateImage(board.transform, "Ring", Center, Vector2.Zero, new Vector2(290, 290), Color.FromHex("#F4EBDD"), UiKit.Circle);
        Ui.CreateImage(board.transform, "Red", Center, Vector2.Zero, new Vector2(200, 200), Color.FromHex("#C23B2E"), UiKit.Circle);
        Ui.CreateImage(board.transform, "Eye", Center, Vector2.Zero, new Vector2(90, 90), Color.FromHex("#F4EBDD"), UiKit.Circle);
        var blade = Ui.CreateImage(root, "Blade", Center, new Vector2(0, -10), new Vector2(46, 230), Color.FromHex("#D9DEE8"), UiKit.RoundedSmall);
        Ui.CreateImage(blade.transform, "Handle", new Vector2(0.5f, 0f), new Vector2(0, -70), new Vector2(62, 150), Color.FromHex("#5A3A22"), UiKit.RoundedSmall);

        Ui.CreateLabel(root, "Title", "QUORREL", Center, new Vector2(0, -330), new Vector2(1000, 200), 170, UiKit.Title, UiKit.Warm);
        Ui.CreateLabel(root, "Tagline", "throw true", Center, new Vector2(0, -450), new Vector2(1000, 80), 52, UiKit.Text, UiKit.Muted);

        var track = Ui.CreateImage(root, "BarTrack", Bottom, new Vector2(0, 300), new Vector2(760, 44), UiKit.Panel, UiKit.RoundedSmall);
        var bar = Ui.CreateImage(track.transform, "Bar", Center, Vector2.Zero, new Vector2(748, 32), UiKit.Accent, UiKit.RoundedSmall);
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

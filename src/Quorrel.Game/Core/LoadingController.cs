using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Core;

/// <summary>
/// The loading screen over the game scene. On its first frame it creates the keys the game expects, asks the
/// game services to log in and runs the bar: 96 steps to 0.96, a wait there until the tables are in, then full,
/// a 0.2 s fade, and only then the game object's configuration wait. It runs once per launch.
/// </summary>
public sealed class LoadingController : Component
{
    public CanvasGroup? canvas;
    public Image? imgProcess;
    public bool isFinishInitConfig;

    private const int Steps = 96;
    private const float StepSeconds = 0.009f;
    private const float FadeSeconds = 0.2f;

    private static readonly LocalData[] KeysCreatedAtStart =
        [LocalData.BugCurrency, LocalData.HighestScore, LocalData.Tutorial, LocalData.tryToPassTut, LocalData.Mute, LocalData.DontVibration];

    private readonly WaitForSeconds _step = new(StepSeconds);

    protected override void Start()
    {
        ConfigManager.onFinishInit += OnFinishInit;
        var prefs = scene.prefs;
        foreach (var key in KeysCreatedAtStart)
        {
            string name = Keys.Of(key);
            if (!prefs.HasKey(name)) prefs.SetInt(name, 0);
        }
        prefs.Save();
        StartCoroutine(FakeLoading());
        var services = Services.GameServices(scene);
        if (!services.isLoggedIn) services.Login(LoginResult);
    }

    protected override void OnDestroy() => ConfigManager.onFinishInit -= OnFinishInit;

    // The announcement is the loader's class-wide one: only this scene's own tables being in count here.
    private void OnFinishInit()
    {
        if (scene.GetService<ConfigManager>() is { loaded: true }) isFinishInitConfig = true;
    }

    /// <summary>The login's outcome changes nothing here: the game plays the same logged in or not.</summary>
    public void LoginResult(bool success) { }

    public IEnumerator FakeLoading()
    {
        int progress = 0;
        while (progress < Steps)
        {
            progress++;
            if (imgProcess is { } bar) bar.fillAmount = progress / 100f;
            yield return _step;
        }
        while (!isFinishInitConfig) yield return null;
        ConfigManager.onFinishInit -= OnFinishInit;
        if (imgProcess is { } full) full.fillAmount = 1f;
        if (canvas is { } group) Tween.Fade(group, 0f, FadeSeconds).OnComplete(Finish);
        else Finish();
    }

    private void Finish()
    {
        if (scene.GetService<GameManager>() is { } gm) gm.StartCoroutine(gm.WaitForLoadConfig());
        gameObject.SetActive(false);
    }
}

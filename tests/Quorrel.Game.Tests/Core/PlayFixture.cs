using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Tests.Core;

/// <summary>An empty data folder on disk, removed at the end: what reached it is what a crash would leave.</summary>
internal sealed class TempStore : IDisposable
{
    public readonly string folder = Path.Combine(Path.GetTempPath(), "quorrel-store-" + Guid.NewGuid().ToString("N"));
    public readonly FilePreferences prefs;
    public TempStore() => prefs = new FilePreferences(folder);
    /// <summary>The store as read back from the disk now.</summary>
    public FilePreferences Reopened() => new(folder);
    public void Dispose()
    {
        prefs.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }
}

/// <summary>A board that does what the play flow asks and lets a test say when a knife sticks.</summary>
internal sealed class FakeBoard : Component, IObstacle
{
    public readonly List<(int level, bool cache)> levels = new();
    public int inits, acks;
    /// <summary>Speed-bonus window the board hands the game object on every level, as the real board does.</summary>
    public int window = 3;

    public List<Transform> listObstaclePosition { get; set; } = new();
    public void Init() => inits++;
    public void LoadPropertiesAtLevel(int level, bool loadCacheData)
    {
        levels.Add((level, loadCacheData));
        // The tutorial level places nothing, so it leaves the speed-bonus window alone.
        if (scene.GetService<GameManager>() is { } gm && level >= 0)
        {
            gm.countDownSpeedBonusDuration = window;
            gm.countBugKillInRound = 0;
        }
    }
    public event Action<Action>? onObstacleTrigger;
    public Transform parent => transform.parent!.parent!;
    public Transform pivot => transform.parent!;
    public ParticleEffect? StreakSFX { get; set; }

    /// <summary>A knife sticks: the board raises its event with its acknowledgement.</summary>
    public void Hit() => onObstacleTrigger?.Invoke(() => acks++);
    public int handlerCount => onObstacleTrigger?.GetInvocationList().Length ?? 0;

    /// <summary>Root, pivot and board, as a board template is laid out.</summary>
    public static GameObject Build(Scene scene, string templateName)
    {
        var root = scene.CreateObject(templateName);
        var pivot = scene.CreateObject("Pivot", root.transform);
        var board = scene.CreateObject("Board", pivot.transform);
        board.transform.position = new Vector3(0f, 2.6f, 13f);
        // Off until a streak switches it on, as on the real boards.
        var fx = scene.CreateObject("Streak", board.transform, active: false).AddComponent<ParticleEffect>();
        board.AddComponent<FakeBoard>().StreakSFX = fx;
        return root;
    }
}

internal sealed class FakeKnife : Component, IFlyingKnife
{
    public readonly List<bool> speedBonus = new();
    public int inits;
    public void SetSpeedBonus(bool on) => speedBonus.Add(on);
    public void Init() { inits++; isTriggerDeadZone = false; canControl = true; canRotate = false; }
    public bool isTriggerDeadZone { get; set; }
    public bool canControl { get; set; }
    public bool canRotate { get; set; }
}

internal sealed class RecordingDevice : IDevice
{
    public int vibrations, quits;
    public void Vibrate() => vibrations++;
    public void Quit() => quits++;
    public bool OpenUrl(string url) => false;
    public bool isNetworkReachable => false;
}

/// <summary>The floating-text controller with plain combo texts that stay where they are put, read back as shown.</summary>
internal sealed class ComboTexts
{
    public readonly FloatingTextController controller;

    public ComboTexts(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "FloatingTexts");
        controller = canvas.gameObject.AddComponent<FloatingTextController>();
        controller.parent = canvas.transform;
        controller.templateCombo = parent =>
        {
            var rt = Ui.CreateRect(parent, "Combo", Vector2.Zero, Vector2.Zero, new Vector2(400, 100));
            rt.gameObject.SetActive(false);
            var t = rt.gameObject.AddComponent<FloatingTextCombo>();
            t.text = Ui.CreateLabel(rt.transform, "Text", "", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 100));
            t.rectTransform = rt;
            return t;
        };
    }

    /// <summary>Every combo text put out so far (none is reused within a few seconds): its number and screen point.</summary>
    public List<(int combo, Vector2 pos)> shown => controller.listFloatingText.OfType<FloatingTextCombo>()
        .Select(t => (int.Parse(t.text.text["COMBO x".Length..], System.Globalization.CultureInfo.InvariantCulture), t.rectTransform.screenPosition))
        .ToList();
}

internal sealed class TestClock : IClock
{
    public DateTime utcNow { get; set; } = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
}

/// <summary>A review client that answers at once and counts the flows it launched.</summary>
internal sealed class RecordingReview : IReviewClient
{
    public int requests, launches;
    public string? requestError { get; set; }
    public void RequestReviewInfo(Action<object?, string?> done) { requests++; done(requestError is null ? "info" : null, requestError); }
    public void LaunchReviewFlow(object reviewInfo, Action<string?> done) { launches++; done(null); }
}

/// <summary>
/// The play flow on the headless host with the shipped tables, fake knives and boards under the shop's template
/// names, and recording services. The configuration wait runs from <see cref="Start"/>, without the loading screen.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    public readonly Scene scene;
    public readonly HeadlessHost host;
    public readonly IPreferences prefs;
    public readonly GameManager gm;
    public readonly RecordingGameServices services = new();
    public readonly RecordingDevice device = new();
    public readonly ComboTexts combos;
    public readonly TestClock clock = new();
    public readonly RecordingReview review = new();
    public readonly RecordingAnalytics analytics = new();
    public int loseShown, continueShown;
    public Action<bool>? continueAnswer, replayAnswer;
    /// <summary>What the popups answer to a play-again request (the lose popup hides and says yes).</summary>
    public bool autoAnswerReplay = true;

    public PlayFixture(IPreferences? store = null, bool tutorialDone = true, bool start = true, IResourceLoader? resources = null,
        string? missingTemplate = null)
    {
        prefs = store ?? new MemoryPreferences();
        if (tutorialDone && !prefs.HasKey("Tutorial")) prefs.SetInt("Tutorial", 1);
        scene = new Scene(7)
        {
            prefs = prefs,
            resources = resources ?? new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")),
        };
        scene.SetService<IGameServicesClient>(services);
        scene.SetService<IDevice>(device);
        scene.SetService<IClock>(clock);
        scene.SetService<IReviewClient>(review);
        scene.SetService<IAnalytics>(analytics);
        combos = new ComboTexts(scene);
        var cam = scene.CreateObject("Main Camera");
        cam.transform.position = new Vector3(0f, 3.2f, -6.5f);
        scene.mainCamera = cam.AddComponent<Camera>();
        scene.CreateObject("ConfigManager").AddComponent<ConfigManager>();
        scene.CreateObject("RateController").AddComponent<RateController>();
        gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        foreach (var r in Shop.records)
        {
            string name = r.templateName;
            if (name == missingTemplate) continue;
            if (r.isKnife == 1) scene.pools.RegisterTemplate(name, s => s.CreateObject(name).AddComponent<FakeKnife>().gameObject);
            else scene.pools.RegisterTemplate(name, s => FakeBoard.Build(s, name));
        }
        gm.onShowLosePopUp += () => loseShown++;
        gm.onShowContinuePopUp += a => { continueShown++; continueAnswer = a; };
        gm.onHideLosePopUp += a => { replayAnswer = a; if (autoAnswerReplay) a(true); };
        host = new HeadlessHost(scene);
        if (start) Start();
    }

    public static readonly ConfigShop Shop = LoadShop();

    private static ConfigShop LoadShop()
    {
        var shop = new ConfigShop();
        shop.LoadJsonData(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "ConfigShop.json")));
        return shop;
    }

    /// <summary>Waits for the tables, then runs the configuration wait to its first knife.</summary>
    public void Start()
    {
        if (!host.StepUntil(() => scene.GetService<ConfigManager>()?.configGameData is not null, 60)) throw new InvalidOperationException("tables did not load");
        gm.StartCoroutine(gm.WaitForLoadConfig());
        host.Step();
    }

    public FakeBoard? board => gm.Obstacle as FakeBoard;
    public FakeKnife? knife => gm.KnifeThrowBehavior as FakeKnife;

    /// <summary>The knife in play sticks and the frame runs, so the hit is taken and its points added.</summary>
    public void Hit(int framesAfter = 2)
    {
        board!.Hit();
        host.Step(framesAfter);
    }

    /// <summary>A hit and the whole second of its processing, up to the next knife.</summary>
    public void HitAndLevelUp()
    {
        Hit();
        if (!host.StepUntil(() => !gm.isUpLevel, 120)) throw new InvalidOperationException("hit never finished");
    }

    public bool Miss()
    {
        bool acked = false;
        gm.OnDeadZoneTrigger(() => acked = true);
        return acked;
    }

    public void Dispose()
    {
        scene.DestroyAll();
    }
}

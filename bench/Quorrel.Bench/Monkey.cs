using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;
using Quorrel.Game.Targets;
using Quorrel.Game.Throwing;
using Quorrel.Game.Tools;

namespace Quorrel.Bench;

/// <summary>
/// Monkey play: the real game scene on the headless host from start-up, fed seeded random input every frame
/// (touches, drags of every length and direction, taps on whatever button is under the point, the back key,
/// focus loss and gain, pause and resume), with the game's invariants checked after every frame. It stops
/// at the first break and says which seed, frame and invariant.
/// </summary>
public sealed class Monkey : IDisposable
{
    private readonly Random _rng;
    private readonly IDisposable _log;
    private readonly List<string> _errors = new();
    private readonly HashSet<string> _screens = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<KnifeThrowBehavior> _knives = new();
    private readonly List<Obstacle> _boards = new();
    private readonly Dictionary<string, int> _counters = new();

    // The gesture in progress: where it goes and how many frames are left of it.
    private Vector2 _from, _to;
    private int _gestureFrames, _gestureLeft;
    private int _unfocusedLeft, _pausedLeft, _secondLeft;

    // Stretches of aimed play, by the game's own autoplay hand, carry the monkey to levels, bugs and lost runs
    // that random swipes seldom reach; between them the input is wild.
    private readonly AutoPlayer _hand;
    private LoadingController? _loading;
    private readonly List<Component> _overlays = new();
    private readonly FilePreferences _prefs;
    private int _phaseLeft;

    // The score as the hits gave it: each rise is one new hit's points.
    private int _expectedScore, _hitsAtLastPoint;

    /// <summary>The game as the headless run builds it: its store and local services in the data folder.</summary>
    public Monkey(int seed, string dataFolder)
    {
        this.seed = seed;
        _rng = new Random(seed);
        _prefs = new FilePreferences(dataFolder);
        scene = new Scene(seed) { prefs = _prefs };
        scene.resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
        Quorrel.Desktop.Platform.DesktopServices.Register(scene, dataFolder, automated: true);
        _log = Log.Listen((level, message) =>
        {
            if (level == LogLevel.Error) lock (_errors) _errors.Add(message);
        });
        gm = GameSceneBuilder.Build(scene);
        _hand = scene.CreateObject("MonkeyHand").AddComponent<AutoPlayer>();
        _hand.throwsWanted = int.MaxValue;
        _hand.enabled = false;
        gm.onUpdateScore += OnScore;
        // The overlays the game draws over its screens for the platform's services.
        foreach (var c in new Component?[] { scene.FindComponent<AchievementsScreen>(), scene.FindComponent<ReviewDialog>(), scene.FindComponent<ReminderNote>(), scene.FindComponent<AchievementToast>() })
            if (c is not null) _overlays.Add(c);
        host = new HeadlessHost(scene);
    }

    private void OnScore(int value)
    {
        if (value == _expectedScore) return; // announced again, as a continue does
        if (value == 0)
        {
            _expectedScore = 0; // a new run
            _hitsAtLastPoint = gm.countTotalHit;
            return;
        }
        int gained = value - _expectedScore, newHits = gm.countTotalHit - _hitsAtLastPoint;
        if (newHits != 1) Fail($"the score went from {_expectedScore} to {value} after {newHits} new hits");
        else if (gained != 1 + gm.bonusScore || gained is < 1 or > 3) Fail($"a hit gave {gained} points with a bonus of {gm.bonusScore}");
        _expectedScore = value;
        _hitsAtLastPoint = gm.countTotalHit;
    }

    public int seed { get; }
    public Scene scene { get; }
    public GameManager gm { get; }
    public HeadlessHost host { get; }
    public long frames { get; private set; }
    public int exceptions { get; private set; }
    /// <summary>The first broken invariant, as "seed S frame F: what"; null while all hold.</summary>
    public string? failure { get; private set; }
    public IReadOnlyCollection<string> screens => _screens;

    /// <summary>Runs up to the given frames; false at the first break.</summary>
    public bool Run(long count)
    {
        for (long i = 0; i < count && failure is null; i++)
        {
            Act();
            try { host.Step(); }
            catch (Exception e)
            {
                exceptions++;
                Fail($"an exception escaped the frame: {e}");
                break;
            }
            frames++;
            Check();
        }
        return failure is null;
    }

    private void Fail(string what) => failure ??= $"seed {seed} frame {frames}: {what}";

    private void Act()
    {
        if (--_phaseLeft <= 0)
        {
            _hand.enabled = _rng.Next(100) < 40;
            _phaseLeft = _hand.enabled ? _rng.Next(600, 6000) : _rng.Next(300, 3000);
        }
        // While the hand plays, only now and then something wild happens.
        if (_hand.enabled && _rng.Next(100) > 0) return;
        var size = new Vector2(scene.screen.width, scene.screen.height);
        if (_unfocusedLeft > 0 && --_unfocusedLeft == 0) { scene.RaiseApplicationFocus(true); scene.RaiseApplicationPause(false); }
        if (_pausedLeft > 0 && --_pausedLeft == 0) scene.RaiseApplicationPause(false);
        if (_secondLeft > 0 && --_secondLeft == 0) host.ReleaseFinger(1);
        if (_gestureLeft > 0)
        {
            _gestureLeft--;
            if (_gestureLeft == 0) host.Release(_to);
            else host.MoveTo(Vector2.Lerp(_from, _to, 1f - _gestureLeft / (float)_gestureFrames));
            return;
        }
        int roll = _rng.Next(1000);
        if (roll < 500) return; // idle: the game's own time runs
        if (roll < 640) Throw(size);
        else if (roll < 760) Drag(RandomPoint(size), RandomPoint(size), _rng.Next(1, 40));
        else if (roll < 900) TapButton(size);
        else if (roll < 940) Drag(RandomPoint(size), RandomPoint(size), 1); // a tap anywhere
        else if (roll < 960) host.PressBack();
        else if (roll < 975 && _unfocusedLeft == 0)
        {
            scene.RaiseApplicationFocus(false);
            scene.RaiseApplicationPause(true);
            _unfocusedLeft = _rng.Next(1, 120);
        }
        else if (roll < 990 && _pausedLeft == 0 && _unfocusedLeft == 0)
        {
            scene.RaiseApplicationPause(true);
            _pausedLeft = _rng.Next(1, 60);
        }
        else if (_secondLeft == 0)
        {
            // A second finger lands for a while, whatever the first is doing.
            host.PressFinger(1, Vector2.Clamp(RandomPoint(size), Vector2.Zero, size - Vector2.One));
            _secondLeft = _rng.Next(1, 30);
        }
    }

    // An upward swipe from the lower part of the screen, as a player throws: most reach the board.
    private void Throw(Vector2 size)
    {
        var from = new Vector2(size.X * (0.3f + 0.4f * (float)_rng.NextDouble()), size.Y * (0.05f + 0.25f * (float)_rng.NextDouble()));
        var to = from + new Vector2(size.X * (float)(_rng.NextDouble() - 0.5) * 0.5f, size.Y * (0.1f + 0.6f * (float)_rng.NextDouble()));
        Drag(from, to, _rng.Next(2, 14));
    }

    // A finger lands on the screen (the desktop takes no press outside the view); it may drag out of it.
    private void Drag(Vector2 from, Vector2 to, int moveFrames)
    {
        from = Vector2.Clamp(from, Vector2.Zero, new Vector2(scene.screen.width - 1, scene.screen.height - 1));
        _from = from;
        _to = to;
        _gestureFrames = _gestureLeft = moveFrames;
        host.Press(from);
    }

    private void TapButton(Vector2 size)
    {
        _selectables.Clear();
        scene.FindComponents(_selectables);
        _selectables.RemoveAll(s => !s.isActiveAndEnabled || !s.IsInteractable());
        if (_selectables.Count == 0) { Drag(RandomPoint(size), RandomPoint(size), 1); return; }
        var target = _selectables[_rng.Next(_selectables.Count)];
        var at = CenterOf(target, size);
        // A control parked off the screen (the tuning panel at rest) is out of the finger's reach.
        if (at.X < 0 || at.Y < 0 || at.X >= size.X || at.Y >= size.Y) at = RandomPoint(size);
        Drag(at, at, _rng.Next(1, 4));
    }

    private Vector2 CenterOf(Selectable s, Vector2 size)
    {
        var rt = s.gameObject.GetComponent<RectTransform>();
        if (rt is null) return RandomPoint(size);
        var r = rt.rect;
        var local = new Vector2(r.x + r.width * (0.2f + 0.6f * (float)_rng.NextDouble()), r.y + r.height * (0.2f + 0.6f * (float)_rng.NextDouble()));
        var p = Vector2.Transform(local, rt.canvasMatrix);
        return rt.canvas is { } c ? c.CanvasToScreen(p) : p;
    }

    private Vector2 RandomPoint(Vector2 size) =>
        new((float)(_rng.NextDouble() * 1.1 - 0.05) * size.X, (float)(_rng.NextDouble() * 1.1 - 0.05) * size.Y);

    private void Check()
    {
        lock (_errors)
            if (_errors.Count > 0) { Fail($"an error was logged: {_errors[0]}"); return; }

        if (_loading is null || !Component.IsAlive(_loading)) _loading = scene.FindComponent<LoadingController>();
        if (_loading is { } l && l.gameObject.activeInHierarchy && l.canvas is { alpha: > 0f }) _screens.Add("Loading");
        foreach (var o in _overlays) if (o.gameObject.activeInHierarchy) _screens.Add(o.GetType().Name);
        if (scene.GetService<PopUpController>() is { } pc)
        {
            if (pc.countPopup < 0) Fail($"countPopup is {pc.countPopup}");
            _screens.Add(pc.countPopup > 0 && pc.currentPopup is { } top ? top.gameObject.name : "game");
        }
        if (gm.continueRemain is not (0 or 1)) Fail($"continueRemain is {gm.continueRemain}");
        if (gm.bonusScore is < 0 or > 2) Fail($"the hit bonus is {gm.bonusScore}");
        if (gm.score != _expectedScore) Fail($"the score is {gm.score}, but the hits gave {_expectedScore}");
        if (gm.life is not (0 or 1)) Fail($"life is {gm.life}");

        _knives.Clear();
        scene.FindComponents(_knives);
        int flying = 0;
        foreach (var k in _knives) if (k.isActiveAndEnabled && k.canRotate) flying++;
        if (flying > 1) Fail($"{flying} knives in flight: {string.Join(", ", _knives.Where(k => k.isActiveAndEnabled && k.canRotate).Take(3).Select(k => $"{k.gameObject.name} at {k.transform.position} static={k.isStatic} dead={k.isTriggerDeadZone}"))}");

        _boards.Clear();
        scene.FindComponents(_boards);
        int boards = 0;
        foreach (var b in _boards) if (b.gameObject.activeInHierarchy) boards++;
        if (boards > 1) Fail($"{boards} boards out");

        var prefs = scene.prefs;
        foreach (var key in CounterKeys)
        {
            int now = prefs.GetInt(key);
            if (_counters.TryGetValue(key, out int was) && now < was) Fail($"{key} went back from {was} to {now}");
            _counters[key] = now;
        }
        int currency = prefs.GetInt(Keys.Of(LocalData.BugCurrency));
        if (currency < 0) Fail($"BugCurrency is {currency}");
    }

    // COUNT_HIGHSCORE counts new bests since the last review prompt and starts again at 0 when one is shown.
    private static readonly string[] CounterKeys =
        [.. Enum.GetValues<DefineEnum>().Where(k => k != DefineEnum.COUNT_HIGHSCORE).Select(Keys.Of), Keys.Of(LocalData.HighestScore)];

    public void Dispose()
    {
        _prefs.Dispose();
        _log.Dispose();
        scene.DestroyAll();
    }
}

using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Core;

/// <summary>
/// The central game object: the current knife and board and the play flow. The run's score, lives, streak, level
/// counter and continue live in <see cref="run"/>, the player's lifetime counters (written to the store and
/// flushed on every change) in <see cref="counters"/>; the properties here show them under the game's names.
/// </summary>
public partial class GameManager : Component, Config.IPlayForTables
{

    /// <summary>Candidate board positions, handed to every board that is spawned.</summary>
    public List<Transform> listPosition = new();
    public IObstacle? Obstacle;
    public IKnife? KnifeThrowBehavior;
    /// <summary>The camera through which swipe points are projected.</summary>
    public Camera? SwipeCamera;
    /// <summary>This run's score, lives, level counter, streak and continue.</summary>
    public readonly Run run = new();
    public int roundCount { get => run.level; set => run.level = value; }
    /// <summary>True while a hit is being processed; hits reported meanwhile are ignored.</summary>
    public bool isUpLevel;

    public event Action<int, bool>? onLevelUp;
    public event Action<int>? onUpdateScore;
    public event Action<bool>? onUpdateScoreTextColor;
    public event Action? onSpawnKnife;
    public event Action? onApplyAdminMode;
    public event Action? onShowLosePopUp;
    public event Action<Action<bool>>? onHideLosePopUp;
    public event Action<Action<bool>>? onShowContinuePopUp;
    public event Action<bool>? onUpdatedItem;

    private static GameManager? instance;

    /// <summary>Scene setting: misses never cost a life.</summary>
    public bool infinityLifeForAdmin;
    /// <summary>True while the score is 0 or less: misses cost no life then.</summary>
    public bool infinityLifeForUser { get => run.lifeFree; set => run.lifeFree = value; }
    public int continueRemain { get => run.continueRemain; set => run.continueRemain = value; }
    public int _countBugKillInRound;
    public int countBugKillInRound;
    /// <summary>Template of the equipped knife, used when a knife is spawned.</summary>
    public string nameKnife = "";
    /// <summary>The template of the board out now (empty before the first); its hit sound is chosen by it.</summary>
    public string obstacleTemplate { get; private set; } = "";
    /// <summary>Points added on top of the one point of every hit.</summary>
    public int bonusScore { get => run.bonusScore; set => run.bonusScore = value; }
    public bool canClickPlayAgain = true;
    /// <summary>The running speed-bonus countdown, if any.</summary>
    public Routine? coWaitForCountDown;
    /// <summary>Length of the speed-bonus window in seconds, set from the board's plan for every level.</summary>
    public int countDownSpeedBonusDuration;


    /// <summary>
    /// The single game object of the newest scene (null before one is created or after it is destroyed).
    /// The game itself reaches it through the scene's services.
    /// </summary>
    public static GameManager? Instance
    {
        get => IsAlive(instance) ? instance : null;
        set => instance = value;
    }

    private IPreferences prefs => scene.prefs;

    public GameManager()
    {
        run.scoreChanged += score => onUpdateScore?.Invoke(score);
        run.streakFlagChanged += on => onUpdateScoreTextColor?.Invoke(on);
    }

    public int score { get => run.score; set => run.score = value; }

    public int life { get => run.life; set => run.life = value; }

    private LifetimeCounters? _counters;

    /// <summary>The player's lifetime counters, which the counts below show under their own names.</summary>
    public LifetimeCounters counters
    {
        get
        {
            if (_counters is not null) return _counters;
            _counters = new LifetimeCounters(() => scene.prefs);
            // The collection achievement hears every total, changed or not.
            _counters.itemsUnlockedSet += total => Submit(AchievementNames.FullArsenal, total);
            return _counters;
        }
    }

    public int countTotalKnifeThrow { get => counters.knifeThrows; set => counters.knifeThrows = value; }
    public int countTotalHit { get => counters.hits; set => counters.hits = value; }
    public int countTotalBugKill { get => counters.bugKills; set => counters.bugKills = value; }
    public int countLongestStreak { get => counters.longestStreak; set => counters.longestStreak = value; }
    public int countHighScore { get => counters.highScore; set => counters.highScore = value; }
    public int countAskReview { get => counters.reviewAsks; set => counters.reviewAsks = value; }
    public int countItemUnlocked { get => counters.itemsUnlocked; set => counters.itemsUnlocked = value; }

    /// <summary>Tries counter, kept only in the store.</summary>
    public int timeTried
    {
        get => prefs.GetInt(Keys.Of(LocalData.tryToPassTut));
        set
        {
            prefs.SetInt(Keys.Of(LocalData.tryToPassTut), value);
            prefs.Save();
        }
    }

    public int countStreak
    {
        get => run.streak;
        set
        {
            if (coWaitForCountDown is not null)
            {
                coWaitForCountDown.Stop();
                coWaitForCountDown = null;
            }
            run.streak = value;
            if (value >= 3 && value - 2 > countLongestStreak) countLongestStreak = value - 2;
            if (KnifeThrowBehavior is { } knife && GameObject.IsAlive(knife.gameObject))
                knife.SetSpeedBonus(run.streak > 2);
        }
    }

    public bool isStreak { get => run.isStreak; set => run.isStreak = value; }

    /// <summary>A board is out in play (the live tables wait for the next level load while one is).</summary>
    public bool boardOut => Obstacle is { } board && GameObject.IsAlive(board.gameObject);

    protected override void Awake()
    {
        // The game, the host and the tools reach the game object through the scene, as they reach every other service.
        if (Common.SceneSingle.Claim(this, ref instance))
        {
            scene.SetService<Config.IPlayForTables>(this);
            // Each board's plan sets how long this level's speed bonus lasts.
            SpeedBonusNews.Of(scene).decided += OnSpeedBonusDecided;
        }
        time.targetFrameRate = 60;
        score = 0;
        roundCount = 0;
        counters.Load();

        scene.onApplicationPause += OnApplicationPause;
        scene.onApplicationQuit += OnApplicationQuit;
    }

    protected override void OnDestroy()
    {
        scene.onApplicationPause -= OnApplicationPause;
        scene.onApplicationQuit -= OnApplicationQuit;
        scene.RemoveService(this);
        scene.RemoveService<Config.IPlayForTables>(this);
        SpeedBonusNews.Of(scene).decided -= OnSpeedBonusDecided;
    }

    private void OnSpeedBonusDecided(int seconds) => countDownSpeedBonusDuration = seconds;

    // Every value that matters was written when it changed; these only make sure it reached the disk.
    private void OnApplicationPause(bool paused) => prefs.Save();

    // The new best is written when the next run starts; a player who quits at the lose popup (or mid-run)
    // keeps the score reached all the same.
    private void OnApplicationQuit()
    {
        string bestKey = Keys.Of(LocalData.HighestScore);
        if (prefs.GetInt(bestKey) < score) prefs.SetInt(bestKey, score);
        prefs.Save();
    }

    // Raisers for the events other parts of the game announce through the game object.
    public void RaiseLevelUp(int level, bool loadCacheData) => onLevelUp?.Invoke(level, loadCacheData);
    public void RaiseSpawnKnife() => onSpawnKnife?.Invoke();
    public void RaiseApplyAdminMode() => onApplyAdminMode?.Invoke();
    public void RaiseShowLosePopUp() => onShowLosePopUp?.Invoke();
    public void RaiseHideLosePopUp(Action<bool> answer) => onHideLosePopUp?.Invoke(answer);
    public void RaiseShowContinuePopUp(Action<bool> answer) => onShowContinuePopUp?.Invoke(answer);
    public void RaiseUpdatedItem(bool isKnife) => onUpdatedItem?.Invoke(isKnife);
}

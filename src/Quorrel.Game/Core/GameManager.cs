using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Core;

/// <summary>
/// The central game object: score, lives, streak, level counter, the current knife and board, and the
/// player's lifetime counters, which are written to the store and flushed on every change.
/// </summary>
public partial class GameManager : Component
{
    // --- scene settings and run state -------------------------------------------------------------

    /// <summary>Candidate board positions, handed to every board that is spawned.</summary>
    public List<Transform> listPosition = new();
    public IObstacle? Obstacle;
    public IKnife? KnifeThrowBehavior;
    /// <summary>The camera through which swipe points are projected.</summary>
    public Camera? SwipeCamera;
    public int roundCount;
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

    private int _life = 1;
    /// <summary>Scene setting: misses never cost a life.</summary>
    public bool infinityLifeForAdmin;
    /// <summary>True while the score is 0 or less: misses cost no life then.</summary>
    public bool infinityLifeForUser = true;
    private int _score;
    public int continueRemain = 1;
    public int _countBugKillInRound;
    public int countBugKillInRound;
    private int _countTotalKnifeThrow, _countTotalHit, _countTotalBugKill, _countLongestStreak, _countHighScore, _countAskReview, _countItemUnlocked;
    /// <summary>Template of the equipped knife, used when a knife is spawned.</summary>
    public string nameKnife = "";
    /// <summary>The template of the board out now (empty before the first); its hit sound is chosen by it.</summary>
    public string obstacleTemplate { get; private set; } = "";
    /// <summary>Points added on top of the one point of every hit.</summary>
    public int bonusScore;
    public bool canClickPlayAgain = true;
    /// <summary>The running speed-bonus countdown, if any.</summary>
    public Routine? coWaitForCountDown;
    private bool _isStreak;
    private int _countStreak;
    /// <summary>Length of the speed-bonus window in seconds, set by the board for every level.</summary>
    public int countDownSpeedBonusDuration;

    // --- properties ---------------------------------------------------------------------------------

    /// <summary>The single game object (null before one is created or after it is destroyed).</summary>
    public static GameManager? Instance
    {
        get => IsAlive(instance) ? instance : null;
        set => instance = value;
    }

    private IPreferences prefs => scene.prefs;

    public int score
    {
        get => _score;
        set
        {
            _score = value;
            infinityLifeForUser = value <= 0;
            onUpdateScore?.Invoke(value);
        }
    }

    public int life
    {
        get => _life;
        set => _life = value;
    }

    public int countTotalKnifeThrow
    {
        get => _countTotalKnifeThrow;
        set { _countTotalKnifeThrow = value; WriteCounter(DefineEnum.COUNT_TOTAL_KNIFE_THROW, value); }
    }

    public int countTotalHit
    {
        get => _countTotalHit;
        set { _countTotalHit = value; WriteCounter(DefineEnum.COUNT_TOTAL_HIT, value); }
    }

    public int countTotalBugKill
    {
        get => _countTotalBugKill;
        set { _countTotalBugKill = value; WriteCounter(DefineEnum.COUNT_BUGS_KILL, value); }
    }

    public int countLongestStreak
    {
        get => _countLongestStreak;
        set { _countLongestStreak = value; WriteCounter(DefineEnum.COUNT_LONGEST_STREAK, value); }
    }

    public int countHighScore
    {
        get => _countHighScore;
        set { _countHighScore = value; WriteCounter(DefineEnum.COUNT_HIGHSCORE, value); }
    }

    public int countAskReview
    {
        get => _countAskReview;
        set { _countAskReview = value; WriteCounter(DefineEnum.COUNT_ASK_REVIEW, value); }
    }

    public int countItemUnlocked
    {
        get => _countItemUnlocked;
        set
        {
            _countItemUnlocked = value;
            // The collection achievement hears every total, changed or not.
            Submit(AchievementNames.FullArsenal, value);
            WriteCounter(DefineEnum.COUNT_ITEM_UNLOCKED, value);
        }
    }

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
        get => _countStreak;
        set
        {
            if (coWaitForCountDown is not null)
            {
                coWaitForCountDown.Stop();
                coWaitForCountDown = null;
            }
            _countStreak = value;
            if (value >= 3 && value - 2 > countLongestStreak) countLongestStreak = value - 2;
            if (KnifeThrowBehavior is { } knife && GameObject.IsAlive(knife.gameObject))
                knife.SetSpeedBonus(_countStreak > 2);
        }
    }

    public bool isStreak
    {
        get => _isStreak;
        set
        {
            if (value == _isStreak) return;
            _isStreak = value;
            onUpdateScoreTextColor?.Invoke(value);
            bonusScore += value ? 1 : -1;
        }
    }

    private void WriteCounter(DefineEnum key, int value)
    {
        prefs.SetInt(Keys.Of(key), value);
        prefs.Save();
    }

    // --- creation, pause and quit -------------------------------------------------------------------

    protected override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
        // The host and the tools reach the game object through the scene, as they reach every other service.
        if (instance == this) scene.SetService(this);
        time.targetFrameRate = 60;
        score = 0;
        roundCount = 0;
        countHighScore = prefs.GetInt(Keys.Of(DefineEnum.COUNT_HIGHSCORE));
        countAskReview = prefs.GetInt(Keys.Of(DefineEnum.COUNT_ASK_REVIEW));
        countTotalKnifeThrow = prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW));
        countTotalHit = prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_HIT));
        countTotalBugKill = prefs.GetInt(Keys.Of(DefineEnum.COUNT_BUGS_KILL));
        countLongestStreak = prefs.GetInt(Keys.Of(DefineEnum.COUNT_LONGEST_STREAK));

        scene.onApplicationPause += OnApplicationPause;
        scene.onApplicationQuit += OnApplicationQuit;
    }

    protected override void OnDestroy()
    {
        scene.onApplicationPause -= OnApplicationPause;
        scene.onApplicationQuit -= OnApplicationQuit;
        scene.RemoveService(this);
    }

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

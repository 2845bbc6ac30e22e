using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Core;

// The run loop: the first configuration wait, the board's spawn and return, a hit with its streak and level rise,
// a lost run with the continue offer, the continue, playing again, quitting and changing the equipped items.
public partial class GameManager
{
    private const string ObstaclePool = "Obstacle";
    private const int ContinueAlwaysFromScore = 20;
    private const int ContinueWithinBest = 3;
    private const float LevelUpSeconds = 1f;
    private const float ComboOffsetPixels = 100f;
    private static readonly Vector3 BoardSpawnEuler = new(-90f, 0f, 0f);
    private static readonly Vector3 ShakeStrength = new(0f, 2f, 0f);

    private Action<bool>? _continueAnswer;
    private Action<bool>? _replayAnswer;
    private Action<bool>? _updateItem;

    /// <summary>Starts the configuration wait; the loading screen starts it directly once the tables are in.</summary>
    public void InitGame() => StartCoroutine(WaitForLoadConfig());

    /// <summary>
    /// Once the tables are in: makes sure the default knife and board are owned and something is equipped,
    /// then puts out the equipped board and the first knife and announces the score.
    /// </summary>
    public IEnumerator WaitForLoadConfig()
    {
        while (scene.GetService<ConfigManager>()?.configShop is null) yield return null;
        var shop = scene.GetService<ConfigManager>()!.configShop!;
        var defaultKnife = Equipment.DefaultOf(shop, knife: true);
        var defaultBoard = Equipment.DefaultOf(shop, knife: false);

        countItemUnlocked = prefs.GetInt(Keys.Of(DefineEnum.COUNT_ITEM_UNLOCKED));
        foreach (var item in (ReadOnlySpan<ConfigShopRecord?>)[defaultKnife, defaultBoard])
        {
            if (item is null) continue;
            string key = Keys.OfItem(item.id);
            if (prefs.HasKey(key)) continue;
            prefs.SetInt(key, 1);
            prefs.Save();
            countItemUnlocked = Counters.OneMore(countItemUnlocked);
        }
        if (!prefs.HasKey(Keys.Of(LocalData.CurrentKnife)) && defaultKnife is not null) prefs.SetInt(Keys.Of(LocalData.CurrentKnife), defaultKnife.id);
        if (!prefs.HasKey(Keys.Of(LocalData.CurrentObstacle)) && defaultBoard is not null) prefs.SetInt(Keys.Of(LocalData.CurrentObstacle), defaultBoard.id);
        prefs.Save();

        // The tutorial board places nothing and so sets no speed-bonus window; start from the table's normal one,
        // so the first hit of a new player opens a window like every later one (the board sets it from then on).
        if (scene.GetService<ConfigManager>()!.configGameData?.data is { } data) countDownSpeedBonusDuration = data.durationNormalCountDown + 1;
        nameKnife = EquippedTemplate(knife: true);
        SpawnObstacleObject(EquippedTemplate(knife: false), useRoundCount: false, loadCacheData: false);
        SpawnKnifeObject(nameKnife);
        onUpdateScore?.Invoke(score);
        onUpdatedItem += _updateItem ??= OnUpdateItem;
    }

    /// <summary>Takes the named board from the pool, hands it the positions and sets it up for its level, unless one is out.</summary>
    public void SpawnObstacleObject(string nameObstacle, bool useRoundCount, bool loadCacheData)
    {
        if (Obstacle is { } current && GameObject.IsAlive(current.gameObject)) return;
        Obstacle = null;
        var go = TakeFromPool(ObstaclePool, nameObstacle, knife: false);
        if (go is null) return;
        go.transform.eulerAngles = BoardSpawnEuler;
        if (go.GetComponentInChildren<IObstacle>() is not { } board) return;
        Obstacle = board;
        obstacleTemplate = nameObstacle;
        board.listObstaclePosition = listPosition;
        board.Init();
        onLevelUp += board.LoadPropertiesAtLevel;
        board.onObstacleTrigger += OnTriggerObstacle;
        int level = prefs.GetInt(Keys.Of(LocalData.Tutorial)) == 0 ? -1 : useRoundCount ? roundCount : 0;
        board.LoadPropertiesAtLevel(level, loadCacheData);
    }

    /// <summary>Sends the board back to its pool and forgets it.</summary>
    public void RestoreObstacleObject()
    {
        if (Obstacle is not { } board) return;
        Obstacle = null;
        onLevelUp -= board.LoadPropertiesAtLevel;
        board.onObstacleTrigger -= OnTriggerObstacle;
        if (GameObject.IsAlive(board.gameObject)) scene.pools[ObstaclePool].Despawn(board.parent.gameObject);
    }

    /// <summary>The board took a knife; a report while the last hit is still being processed is ignored.</summary>
    public void OnTriggerObstacle(Action callback)
    {
        if (isUpLevel) return;
        isUpLevel = true;
        StartCoroutine((_hitProcessing ??= new HitProcessing(this)).Arm(callback));
    }

    // At the end of the hit's frame (the hit-processing routine's one step).
    private void ProcessHit(Action callback)
    {
        var board = Obstacle;
        if (board is not null && GameObject.IsAlive(board.gameObject))
            Tween.ShakePosition(board.pivot, 0.2f, ShakeStrength, vibrato: 50, randomness: 90, snapping: false, fadeOut: true);
        if (prefs.GetInt(Keys.Of(LocalData.DontVibration)) == 0) Services.Device(scene).Vibrate();
        countTotalHit = Counters.OneMore(countTotalHit);
        countStreak += 1;

        Vector3 screenPos = Vector3.Zero;
        if (board is not null && GameObject.IsAlive(board.gameObject) && scene.mainCamera is { } cam)
            screenPos = cam.WorldToScreenPoint(board.gameObject.transform.position);
        if (countStreak >= 3)
        {
            if (board?.StreakSFX is { } fx)
            {
                fx.gameObject.SetActive(true);
                fx.Clear();
                fx.Play();
            }
            isStreak = true;
            float dx = screenPos.X > scene.screen.width / 2 ? -ComboOffsetPixels : ComboOffsetPixels;
            float dy = screenPos.Y > scene.screen.height / 2 ? -ComboOffsetPixels : ComboOffsetPixels;
            ShowComboText(countStreak - 2, new Vector3(screenPos.X + dx, screenPos.Y + dy, 0f));
        }
        coWaitForCountDown = StartCoroutine((_speedBonusWindow ??= new SpeedBonusWindow(this)).Arm());
        scene.GetService<SoundManager>()?.PlaySFXObstacle();
        StartCoroutine((_levelRise ??= new LevelRise(this)).Arm(callback));
    }

    // One second after the points: a life again, hits taken again, the board's next level and a fresh knife.
    private void RiseLevel()
    {
        life = 1;
        isUpLevel = false;
        RaiseLevelUp(roundCount, false);
        RestoreKnifeObject();
        SpawnKnifeObject(nameKnife);
    }

    partial void OnRunLost()
    {
        RestoreObstacleObject();
        int best = prefs.GetInt(Keys.Of(LocalData.HighestScore));
        SubmitAchievement();
        if (continueRemain <= 0 || (score < ContinueAlwaysFromScore && score <= best - ContinueWithinBest))
            RaiseShowLosePopUp();
        else
            RaiseShowContinuePopUp(_continueAnswer ??= OnContinueAnswer);
    }

    // Declining does nothing here: the popups show the lose popup themselves.
    private void OnContinueAnswer(bool accepted)
    {
        if (!accepted) return;
        continueRemain = 0;
        ContinueGame();
    }

    /// <summary>The same level again, rebuilt from the board's last placement, with a fresh knife and the score kept.</summary>
    public void ContinueGame()
    {
        StopCountDown();
        life = 1;
        countStreak = 0;
        isStreak = false;
        bonusScore = 0;
        score = score;
        nameKnife = EquippedTemplate(knife: true);
        SpawnObstacleObject(EquippedTemplate(knife: false), useRoundCount: true, loadCacheData: true);
        SpawnKnifeObject(nameKnife);
    }

    /// <summary>The lose popup's play-again control; a second tap before the first is answered is ignored.</summary>
    public void OnClickPlayAgain()
    {
        if (!canClickPlayAgain) return;
        canClickPlayAgain = false;
        scene.GetService<SoundManager>()?.PlaySFXButtonClick();
        RaiseHideLosePopUp(_replayAnswer ??= OnReplayAnswer);
    }

    private void OnReplayAnswer(bool go)
    {
        if (!go) return;
        canClickPlayAgain = true;
        AskForReview(score);
        PlayAgain();
    }

    /// <summary>A new run: the best written first, everything of the run back to its start, the equipped items out.</summary>
    public void PlayAgain()
    {
        string bestKey = Keys.Of(LocalData.HighestScore);
        if (prefs.GetInt(bestKey) < score) prefs.SetInt(bestKey, score);
        prefs.Save();
        countStreak = 0;
        _countBugKillInRound = 0;
        countBugKillInRound = 0;
        isStreak = false;
        StopCountDown();
        score = 0;
        life = 1;
        bonusScore = 0;
        roundCount = 0;
        continueRemain = 1;
        nameKnife = EquippedTemplate(knife: true);
        SpawnObstacleObject(EquippedTemplate(knife: false), useRoundCount: true, loadCacheData: false);
        SpawnKnifeObject(nameKnife);
    }

    public void OnClickQuit()
    {
        scene.GetService<SoundManager>()?.PlaySFXButtonClick();
        Services.Device(scene).Quit();
    }

    /// <summary>The shop equipped another knife or board: the one out goes back and the new one comes.</summary>
    public void OnUpdateItem(bool isKnife)
    {
        if (isKnife)
        {
            RestoreKnifeObject();
            nameKnife = EquippedTemplate(knife: true);
            SpawnKnifeObject(nameKnife);
        }
        else
        {
            RestoreObstacleObject();
            SpawnObstacleObject(EquippedTemplate(knife: false), useRoundCount: true, loadCacheData: true);
        }
    }

    private void StopCountDown()
    {
        if (coWaitForCountDown is null) return;
        coWaitForCountDown.Stop();
        coWaitForCountDown = null;
    }

    /// <summary>The template of the equipped knife or board, falling back to the default when the stored id is not in the shop.</summary>
    private string EquippedTemplate(bool knife)
    {
        var shop = scene.GetService<ConfigManager>()?.configShop;
        if (shop is null) return "";
        var key = knife ? LocalData.CurrentKnife : LocalData.CurrentObstacle;
        return _equipment.Resolve(shop, key, prefs.GetInt(Keys.Of(key)), knife)?.templateName ?? "";
    }

    private readonly Equipment _equipment = new();

    // A template the scene lacks falls back to the default item's, with one warning, so the run never starts blank.
    private GameObject? TakeFromPool(string pool, string templateName, bool knife)
    {
        var go = templateName.Length > 0 ? scene.pools[pool].Spawn(templateName) : null;
        if (go is not null) return go;
        var shop = scene.GetService<ConfigManager>()?.configShop;
        var fallback = shop is null ? null : Equipment.DefaultOf(shop, knife);
        if (fallback is null || fallback.templateName == templateName) return null;
        _equipment.WarnOnce($"[GameManager] The scene has no {(knife ? "knife" : "board")} template \"{templateName}\"; using \"{fallback.templateName}\".");
        return scene.pools[pool].Spawn(fallback.templateName);
    }

    private void ShowComboText(int combo, Vector3 screenPos) =>
        scene.GetService<IFloatingTexts>()?.ShowCombo(combo, new Vector2(screenPos.X, screenPos.Y));
}

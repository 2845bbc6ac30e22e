using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Common;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Platform;
using Quorrel.Game.Throwing;

namespace Quorrel.Game.Screens;

/// <summary>
/// The in-game screen: the score with its streak fonts and flash, the bug currency, the start-screen buttons,
/// the swipe hint for beginners, the aim ruler that follows a drag and the back key; and the lose, continue and
/// menu popups. It decides nothing about play: it listens to the game object's events and answers through the
/// callbacks they carry. Its own touch handling stops while the popup manager counts an open popup.
/// </summary>
public sealed partial class UIController : SingletonComponent<UIController>, ICurrencyDisplay
{
    public GameObject? Holder;
    public Transform? ruler;
    public Image? fadeImg;
    public FontAsset ScoreTextNormal = FontAsset.DefaultBold;
    public List<FontAsset> lstScoreTextSpeedFontAssets = new();
    public RichLabel? ScoreText;
    public Label? ScoreTextFade;
    public Label? textCurrency;
    public Transform? AdminMode;
    public int numberRulerPoint = 5;
    public GameManager? gameManager;
    private readonly SwipeTracker _swipe = new();
    /// <summary>Where the current drag began, in screen pixels; (0, 0) while there is none.</summary>
    public Vector2 cacheTouchPos => _swipe.start;
    public Label? textCurrentRow, textRandomTypeRate, textRandomRotateX, textMovingDuration, textCircleMovementDuration,
        textRotateDuration, textMaxHeight, textMaxWidth, textCurrentPosZ;
    public Label? countTime;
    public Image? imageFill;
    private int _currentRow;
    public Toggle? toggleMuteIOS, toggleMuteAndroid, toggleVibrationIOS, toggleVibrationAndroid;
    public Sprite? sprIconHighScore, sprIconScore;
    public Image? iconScore;
    public RichLabel? textScoreTitle;
    public Label? textScore, textHighScore;
    public GameObject? Tutorial;
    public BaseEffect? shop, statistic;
    public Button? buttonPlayAgain, buttonShare, buttonCancelShare;
    public readonly List<Transform> listRulerPoint = new();
    private int _score;
    public EaseCurve? animCurve;
    public event Action? onUpdateCurrency;
    public bool isShow;
    public Action<bool>? continueCallback;
    public bool canClickContinue = true;
    public Routine? coWaitForHideContinuePopup;
    public InputField? _inputField;
    public Routine? coWaitForReEnableTutorial;

    /// <summary>Scene setting: the privacy-policy page opened from the menu.</summary>
    public string privacyPolicyUrl = "";

    /// <summary>Ruler points wait here, off screen to the left.</summary>
    public static readonly Vector3 RulerParking = new(-300f, 0f, 0f);
    /// <summary>Idle seconds before the swipe hint comes back for a beginner.</summary>
    public const float HintDelaySeconds = 5f;
    /// <summary>Players whose score and best are at most this still get the swipe hint.</summary>
    public const int BeginnerScore = 9;
    public const float ContinueSeconds = 10f;

    private bool _subscribed;
    private bool _rulerParked;
    // Numbers the HUD and screens show, each made once: below 100 ahead of time, above that the first time one is
    // shown, so a score or price shown again (the next run's 120) costs no garbage.
    private static readonly string?[] Numbers = MakeSmallNumbers(100, 10000);

    public int currentRow
    {
        get => _currentRow;
        set
        {
            bool tutorialLevel = value == -1;
            Tutorial?.SetActive(tutorialLevel);
            _currentRow = value;
            if (textCurrentRow is not null) textCurrentRow.text = Readout("Current Row:", value);
            if (!tutorialLevel && _score <= BeginnerScore && StoredBest <= BeginnerScore)
            {
                StopHintTimer(hideHint: false);
                coWaitForReEnableTutorial = StartCoroutine(WaitForReEnableTutorial());
            }
        }
    }

    public int score
    {
        get => _score;
        set
        {
            _score = value;
            bool leave = value > 0 || _currentRow == -1;
            foreach (var button in StartButtons())
            {
                if (button is null) continue;
                if (leave && button.gameObject.activeSelf) button.HideEffect();
                else if (!leave && !button.gameObject.activeSelf) button.ShowEffect();
            }
        }
    }

    /// <summary>Start-screen buttons that other parts of the scene add beside the shop and the statistics.</summary>
    public readonly List<BaseEffect> moreStartButtons = new();

    private BaseEffect?[] _startButtons = [];
    private BaseEffect?[] StartButtons()
    {
        if (_startButtons.Length != 2 + moreStartButtons.Count || _startButtons[0] != shop || _startButtons[1] != statistic)
            _startButtons = [shop, statistic, .. moreStartButtons];
        return _startButtons;
    }

    private IPreferences prefs => scene.prefs;
    private int StoredBest => prefs.GetInt(Keys.Of(LocalData.HighestScore));
    private IScreenSound? sound => scene.GetService<IScreenSound>();
    private int openPopups => scene.GetService<PopUpController>()?.countPopup ?? 0;

    protected override void Awake()
    {
        base.Awake();
        // The bugs and the shop tell the currency's change through the scene.
        if (scene.GetService<UIController>() == this) scene.SetService<ICurrencyDisplay>(this);
        if (ScoreText is not null) ScoreText.text = "0";
        StartCoroutine(WaitForGameManager());
        onUpdateCurrency += OnUpdateCurrency;
        OnUpdateCurrency();
        FollowBoards();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        LeaveBoards();
    }

    /// <summary>Raised by whoever changed the stored bug currency.</summary>
    public void RaiseUpdateCurrency() => onUpdateCurrency?.Invoke();

    private IEnumerator WaitForGameManager()
    {
        while (scene.GetService<GameManager>() is null) yield return null;
        gameManager ??= scene.GetService<GameManager>();
        Subscribe();
    }

    private void Subscribe()
    {
        if (_subscribed || gameManager is null) return;
        _subscribed = true;
        gameManager.onShowLosePopUp += OnShowLosePopUp;
        gameManager.onShowContinuePopUp += OnShowContinuePopUp;
        gameManager.onHideLosePopUp += OnHideLosePopup;
        gameManager.onUpdateScore += OnUpdateScore;
        gameManager.onUpdateScoreTextColor += OnUpdateScoreTextColor;
        gameManager.onSpawnKnife += OnSpawnKnife;
        gameManager.onApplyAdminMode += OnApplyAdminMode;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || gameManager is null) return;
        _subscribed = false;
        gameManager.onShowLosePopUp -= OnShowLosePopUp;
        gameManager.onShowContinuePopUp -= OnShowContinuePopUp;
        gameManager.onHideLosePopUp -= OnHideLosePopup;
        gameManager.onUpdateScore -= OnUpdateScore;
        gameManager.onUpdateScoreTextColor -= OnUpdateScoreTextColor;
        gameManager.onSpawnKnife -= OnSpawnKnife;
        gameManager.onApplyAdminMode -= OnApplyAdminMode;
    }

    private void OnSpawnKnife() => _swipe.Clear();

    protected override void Start()
    {
        var pool = scene.pools["Ruler"];
        for (int i = 0; i < numberRulerPoint; i++)
        {
            var point = pool.Spawn("Point");
            if (point is null) break;
            var t = point.transform;
            t.SetParent(ruler, worldPositionStays: false);
            t.localScale = Vector3.One;
            t.localPosition = Vector3.Zero;
            listRulerPoint.Add(t);
        }
        ParkRuler();
        // The scene wires the labels after creation: show the stored amount once they are in place.
        OnUpdateCurrency();
        if (toggleMuteAndroid is not null) toggleMuteAndroid.SetIsOnWithoutNotify(prefs.GetInt(Keys.Of(LocalData.Mute)) != 0);
        if (toggleVibrationAndroid is not null) toggleVibrationAndroid.SetIsOnWithoutNotify(prefs.GetInt(Keys.Of(LocalData.DontVibration)) != 0);
    }

    public void OnUpdateScore(int value)
    {
        score = value;
        string shown = NumberText(value <= 0 ? 0 : value);
        if (ScoreText is null) return;
        ScoreText.text = shown;
        if (ScoreTextFade is not null) ScoreTextFade.text = shown;
        Tween.Kill(ScoreText.transform);
        ScoreText.transform.localScale = Vector3.One;
        Tween.PunchScale(ScoreText.transform, new Vector3(0.5f, 0.5f, 1f), 0.3f, 1, 1);

        var gm = scene.GetService<GameManager>();
        if (gm is not null && gm.isStreak)
        {
            ScoreText.fontAsset = StreakFont(gm.countStreak);
            FlashScore();
        }
        else
        {
            ScoreText.fontAsset = ScoreTextNormal;
            ScoreText.UpdateFontAsset();
        }
        if (!ScoreText.gameObject.activeSelf) ScoreText.gameObject.SetActive(true);
    }

    /// <summary>The streak font for a streak count: 3-5, 6-8, 9-12 and anything else.</summary>
    public static int StreakFontIndex(int countStreak) => countStreak switch
    {
        >= 3 and <= 5 => 0,
        >= 6 and <= 8 => 1,
        >= 9 and <= 12 => 2,
        _ => 3,
    };

    private FontAsset StreakFont(int countStreak)
    {
        int i = StreakFontIndex(countStreak);
        if (lstScoreTextSpeedFontAssets.Count == 0) return ScoreTextNormal;
        return lstScoreTextSpeedFontAssets[Math.Min(i, lstScoreTextSpeedFontAssets.Count - 1)];
    }

    private void FlashScore()
    {
        var fade = ScoreTextFade;
        if (fade is null) return;
        fade.gameObject.SetActive(true);
        Tween.Kill(fade);
        Tween.Kill(fade.transform);
        var alpha = Tween.Fade(fade, 1f, 0.3f).SetDelay(0.2f);
        if (animCurve is not null) alpha.SetEase(animCurve);
        Tween.Scale(fade.transform, new Vector3(1.8f, 1.8f, 0f), 0.3f).SetDelay(0.2f).OnComplete(_onFlashDone ??= OnFlashDone);
    }

    // Kept as one delegate: the flash runs on every streak hit.
    private Action? _onFlashDone;

    private void OnFlashDone()
    {
        if (ScoreTextFade is not { } fade) return;
        fade.transform.localScale = new Vector3(1.3f, 1.3f, 1.3f);
        fade.color = new Color(255f, 255f, 255f, 0f);
        fade.gameObject.SetActive(false);
        ScoreText?.UpdateFontAsset();
    }

    public void OnUpdateScoreTextColor(bool streak)
    {
        if (streak || ScoreText is null) return;
        ScoreText.fontAsset = ScoreTextNormal;
        ScoreText.UpdateFontAsset();
    }

    public void OnUpdateCurrency()
    {
        if (textCurrency is not null) textCurrency.text = NumberText(prefs.GetInt(Keys.Of(LocalData.BugCurrency)));
    }

    protected override void Update()
    {
        // An open outreach overlay takes the back key for itself.
        if (input.backPressed && !OverlayBlock.IsOpen(scene)) scene.GetService<PopUpController>()?.ShowPopup(PopupType.ConfirmExit, true, false);

        if (openPopups != 0)
        {
            _swipe.Clear();
            // A drag cut short by a popup leaves no ruler behind.
            ParkRuler();
            if (coWaitForReEnableTutorial is not null)
            {
                StopHintTimer(hideHint: true);
            }
            return;
        }

        var gm = scene.GetService<GameManager>();
        if (gm is null || gm.KnifeThrowBehavior is not IFlyingKnife knife || !GameObject.IsAlive(knife.gameObject)) return;
        if (!knife.canControl || knife.canRotate || gm.life < 1)
        {
            // The release that threw the knife is read by the knife first: hide the ruler here too.
            ParkRuler();
            return;
        }

        if (input.touchCount == 0)
        {
            if (coWaitForReEnableTutorial is not null || (Tutorial?.activeSelf ?? false) || _score > BeginnerScore) return;
            if (StoredBest > BeginnerScore) return;
            coWaitForReEnableTutorial = StartCoroutine(WaitForReEnableTutorial());
            return;
        }

        var touch = input.GetTouch(0);
        if (_currentRow == -1) Tutorial?.SetActive(false);
        if (coWaitForReEnableTutorial is not null) StopHintTimer(hideHint: true);

        // A drag that starts on a button is not an aim.
        if (touch.phase == TouchPhase.Began) _swipe.Begin(scene, touch.position);
        if (touch.phase == TouchPhase.Ended)
        {
            ParkRuler();
            _swipe.Clear();
        }
        else if (touch.phase == TouchPhase.Moved && _swipe.dragging && _swipe.start.Y < touch.position.Y)
        {
            _swipe.Move(touch.position);
            LayOutRuler();
            return;
        }
        if (_swipe.start.Y > touch.position.Y) ParkRuler();
    }

    private void LayOutRuler()
    {
        Vector2 from = _swipe.start;
        float d = _swipe.length;
        int n = numberRulerPoint;
        if (d > SwipeTracker.MinDragPixels) ruler?.gameObject.SetActive(true);
        Vector2 dir = d > 0 ? (_swipe.finger - from) / d : Vector2.Zero;
        _rulerParked = false;
        for (int i = 0; i < n && i < listRulerPoint.Count; i++)
            SetRulerPoint(listRulerPoint[i], from + dir * (d / n * i));
    }

    private void ParkRuler()
    {
        if (_rulerParked && !(ruler?.gameObject.activeSelf ?? false)) return;
        var park = new Vector2(RulerParking.X, RulerParking.Y);
        for (int i = 0; i < listRulerPoint.Count; i++) SetRulerPoint(listRulerPoint[i], park);
        ruler?.gameObject.SetActive(false);
        _rulerParked = true;
    }

    // The points sit on the screen-space layer; a canvas unit may be more or less than a pixel.
    private void SetRulerPoint(Transform point, Vector2 screenPixels)
    {
        float s = point.gameObject.GetComponent<RectTransform>()?.canvas?.scaleFactor ?? 1f;
        point.localPosition = new Vector3(screenPixels / (s > 0 ? s : 1f), 0f);
    }

    /// <summary>Where a ruler point sits on screen, in pixels (for tests and the gallery).</summary>
    public Vector2 RulerPointScreen(int i)
    {
        var p = listRulerPoint[i];
        float s = p.gameObject.GetComponent<RectTransform>()?.canvas?.scaleFactor ?? 1f;
        return new Vector2(p.localPosition.X, p.localPosition.Y) * s;
    }

    private void StopHintTimer(bool hideHint)
    {
        if (coWaitForReEnableTutorial is not null)
        {
            coWaitForReEnableTutorial.Stop();
            coWaitForReEnableTutorial = null;
        }
        if (hideHint) Tutorial?.SetActive(false);
    }

    private IEnumerator WaitForReEnableTutorial()
    {
        float start = time.time;
        while (time.time - start < HintDelaySeconds) yield return null;
        // A player who has scored past a beginner's points meanwhile needs no hint.
        if (_score <= BeginnerScore && StoredBest <= BeginnerScore) Tutorial?.SetActive(true);
    }

    internal static string NumberText(int value) =>
        (uint)value < (uint)Numbers.Length
            ? Numbers[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string?[] MakeSmallNumbers(int made, int count)
    {
        var a = new string?[count];
        for (int i = 0; i < made; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }
}

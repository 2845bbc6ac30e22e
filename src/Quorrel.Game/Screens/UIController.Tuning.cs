using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Targets;

namespace Quorrel.Game.Screens;

// The developer tuning panel: what the board last decided, a reset of the best score and a typed bug amount.
// It slides in from the left edge; on the desktop F1 toggles it.
public sealed partial class UIController
{
    /// <summary>The panel's local x when hidden, off the left edge; shown it rests at 0.</summary>
    public const float AdminHiddenX = -900f;
    public const float AdminSlideSeconds = 0.2f;

    private float _randomTypeRate, _randomRotateX, _movingDuration, _circleMovementDuration, _rotateDuration, _maxHeight, _maxWidth, _currentPosZ;

    public float randomTypeRate { get => _randomTypeRate; set { _randomTypeRate = value; Show(textRandomTypeRate, "Random Type Rate:", value); } }
    public float randomRotateX { get => _randomRotateX; set { _randomRotateX = value; Show(textRandomRotateX, "Random RotateX:", value); } }
    public float movingDuration { get => _movingDuration; set { _movingDuration = value; Show(textMovingDuration, "MovingDuration:", value); } }
    public float circleMovementDuration { get => _circleMovementDuration; set { _circleMovementDuration = value; Show(textCircleMovementDuration, "Circle Move Duration:", value); } }
    public float rotateDuration { get => _rotateDuration; set { _rotateDuration = value; Show(textRotateDuration, "Rotate Duration:", value); } }
    public float maxHeight { get => _maxHeight; set { _maxHeight = value; Show(textMaxHeight, "MaxHeight:", value); } }
    public float maxWidth { get => _maxWidth; set { _maxWidth = value; Show(textMaxWidth, "MaxWidth:", value); } }
    public float currentPosZ { get => _currentPosZ; set { _currentPosZ = value; Show(textCurrentPosZ, "CurrentPosZ:", value); } }

    private BoardFeed? _boards;

    // The boards announce their level loads and plans; the HUD's row and the panel's read-outs follow them.
    private void FollowBoards()
    {
        _boards = BoardFeed.Of(scene);
        _boards.levelLoading += OnBoardLevelLoading;
        _boards.planned += OnBoardPlanned;
        _boards.tilted += OnBoardTilted;
    }

    private void LeaveBoards()
    {
        if (_boards is null) return;
        _boards.levelLoading -= OnBoardLevelLoading;
        _boards.planned -= OnBoardPlanned;
        _boards.tilted -= OnBoardTilted;
        _boards = null;
    }

    private void OnBoardLevelLoading(int level) => currentRow = level;

    private void OnBoardTilted(int angle) => randomRotateX = angle;

    private void OnBoardPlanned(BoardPlan plan)
    {
        if (plan.typeRate is float r) randomTypeRate = r;
        if (plan.tiltX is int a) randomRotateX = a;
        movingDuration = plan.moveDuration;
        circleMovementDuration = plan.circleDuration;
        rotateDuration = plan.rotateDuration;
        maxWidth = plan.maxWidth;
        maxHeight = plan.maxHeight;
        currentPosZ = plan.position.Z;
    }

    private static void Show(Label? label, string prefix, float value)
    {
        if (label is not null) label.text = Readout(prefix, value);
    }

    /// <summary>A read-out: the prefix and the value in the general format, up to 7 significant digits.</summary>
    public static string Readout(string prefix, float value) => prefix + value.ToString("G7", CultureInfo.InvariantCulture);

    public static string Readout(string prefix, int value) => prefix + value.ToString(CultureInfo.InvariantCulture);

    // A handle, not the tween: a finished slide goes back to the pool and may be reused by another start.
    private TweenHandle _adminSlide;
    private bool _adminSlideToShown;

    /// <summary>
    /// The panel's toggle: slides out when hidden, back when shown; <see cref="isShow"/> changes when the slide ends.
    /// A press during a slide turns that slide round, so two quick presses never leave the flag out of step with the panel.
    /// </summary>
    public void OnClickShowAdjust()
    {
        sound?.PlaySFXButtonClick();
        bool toShown = _adminSlide.isActive ? !_adminSlideToShown : !isShow;
        SlideAdmin(toShown);
    }

    /// <summary>Puts the panel away if it is out.</summary>
    public void OnApplyAdminMode()
    {
        if (isShow) SlideAdmin(false);
    }

    private void SlideAdmin(bool toShown)
    {
        if (AdminMode is not { } panel) return;
        _adminSlide.Kill();
        _adminSlideToShown = toShown;
        _adminSlide = Tween.MoveLocalX(panel, toShown ? 0f : AdminHiddenX, AdminSlideSeconds).OnComplete(() => isShow = toShown);
    }

    public void OnResetHighScore()
    {
        prefs.SetInt(Keys.Of(LocalData.HighestScore), 0);
        prefs.Save();
    }

    /// <summary>Replaces the bug currency with the typed whole number; anything else stores nothing.</summary>
    public void OnAddBug()
    {
        string typed = _inputField?.text.Trim() ?? "";
        if (!int.TryParse(typed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int amount)) return;
        prefs.SetInt(Keys.Of(LocalData.BugCurrency), amount);
        prefs.Save();
    }
}

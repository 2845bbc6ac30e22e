using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;
using Quorrel.Game.Targets;
using Quorrel.Game.Throwing;

namespace Quorrel.Game.Tools;

/// <summary>
/// The attract mode and our end-to-end check: plays a number of throws by itself through the same finger a
/// player uses. It waits a human moment, predicts where the board will be when the knife arrives, solves the
/// swipe that sends the knife there (with a little error, as a hand would), drags it out over a few frames,
/// takes the continue when offered and plays again when a run ends. It keeps the tally it reports at the end.
/// With <see cref="useKeys"/> it plays as a keyboard player instead: turns the aim with the arrow keys, charges
/// with Space for as long as the throw's length needs and presses Enter on the popups.
/// </summary>
public sealed class AutoPlayer : Component
{
    public int throwsWanted;
    /// <summary>Names of the popup buttons it taps: take the continue, play again.</summary>
    public string continueButton = "ContinueButton", playAgainButton = "PlayAgain";
    public string reviewDismissButton = "NotNow";
    /// <summary>Spread of the hand: relative error of the swipe length and degrees of error of its direction.</summary>
    public float lengthError = 0.02f, yawError = 0.6f;
    /// <summary>Play through the keys (the keyboard's throw and the popups' Enter) rather than the finger.</summary>
    public bool useKeys;

    public int throwsMade { get; private set; }
    public int hits { get; private set; }
    public int bugs { get; private set; }
    public int highestLevel { get; private set; }
    public int bestScore { get; private set; }
    /// <summary>All throws made and the last one settled.</summary>
    public bool finished { get; private set; }
    public int misses => throwsMade - hits;

    private GameRandom _random = null!;
    private GameManager? _gm;
    private int _hitsAtStart, _bugsAtStart;
    private bool _wasInFlight;

    // The swipe being drawn: frame index into it, its two ends.
    private int _swipeFrame = -1;
    private Vector2 _from, _to;
    private const int SwipeMoveFrames = 4;
    private float _waitUntil = -1f;

    // Where the board and its bug were over the last frames, to see how they move.
    private readonly Track _board = new(), _bug = new();
    private IObstacle? _sampledBoard;
    /// <summary>Share of throws aimed at a live bug rather than the board's centre: the bug pays the shop.</summary>
    public float bugShare = 0.35f;

    private Action<bool>? _pendingAnswer;
    private bool _pendingReplay;
    private float _answerAt;

    private Action? _onLose;
    private Action<Action<bool>>? _onHide;
    private Action<int, bool>? _onLevel;

    private const float ThinkMin = 0.25f, ThinkMax = 0.55f, AnswerDelay = 0.6f, RetryDelay = 0.3f;

    protected override void Start()
    {
        _random = new GameRandom(scene.random.seed ^ 0x5EED);
        _gm = scene.GetService<GameManager>();
        if (_gm is null) return;
        _hitsAtStart = _gm.countTotalHit;
        _bugsAtStart = _gm.countTotalBugKill;
        _gm.onShowContinuePopUp += _onContinueAsk = OnContinueAsked;
        _gm.onShowLosePopUp += _onLose = OnLoseShown;
        // A scene without popups has nobody to hide the lose popup and say yes: the player does it.
        _noPopups = scene.GetService<IOpenPopups>() is null;
        if (_noPopups) _gm.onHideLosePopUp += _onHide = OnHideAsked;
        _gm.onLevelUp += _onLevel = OnLevelUp;
    }

    private Action<Action<bool>>? _onContinueAsk;
    private bool _noPopups;
    // A tap on a popup button: pressed this frame, released the next.
    private int _tapFrame = -1;
    private Vector2 _tapAt;

    protected override void OnDestroy()
    {
        if (_gm is null) return;
        _gm.onShowContinuePopUp -= _onContinueAsk;
        _gm.onShowLosePopUp -= _onLose;
        _gm.onHideLosePopUp -= _onHide;
        _gm.onLevelUp -= _onLevel;
    }

    private void OnLevelUp(int level, bool cache)
    {
        if (level > highestLevel) highestLevel = level;
    }

    private void OnContinueAsked(Action<bool> answer)
    {
        _pendingAnswer = answer;
        _answerAt = time.time + AnswerDelay;
    }

    private void OnLoseShown()
    {
        _pendingAnswer = null;
        _pendingReplay = true;
        _answerAt = time.time + AnswerDelay;
    }

    /// <summary>Taps the named popup button where the player would; false when it is not on screen to tap.</summary>
    private bool Tap(string buttonName)
    {
        var go = scene.Find(buttonName);
        // The named control, or the button inside it.
        if (go is null || !go.activeInHierarchy || go.GetComponentInChildren<Button>(includeInactive: false) is not { interactable: true } button) return false;
        if (button.gameObject.GetComponent<RectTransform>() is not { } rt) return false;
        _tapAt = rt.screenPosition;
        _tapFrame = 0;
        return true;
    }

    private void DriveTap()
    {
        if (_tapFrame == 0) input.SetPointer(true, _tapAt);
        else
        {
            input.SetPointer(false, _tapAt);
            _tapFrame = -1;
            return;
        }
        _tapFrame++;
    }

    // With no lose popup to hide, the request is answered at once.
    private static void OnHideAsked(Action<bool> answer) => answer(true);

    protected override void Update()
    {
        var gm = _gm;
        if (gm is null || !IsAlive(gm)) return;
        if (_enterDown)
        {
            input.SetKey(InputKey.Enter, false);
            _enterDown = false;
        }
        Tally(gm);
        SampleBoard(gm);
        if (_swipeFrame >= 0)
        {
            DriveSwipe();
            return;
        }
        if (_keyPhase != KeyPhase.None)
        {
            DriveKeys();
            return;
        }
        if (_tapFrame >= 0)
        {
            DriveTap();
            return;
        }
        if (AnswerPopups(gm)) return;
        AimWhenReady(gm);
    }

    // The review prompt, the continue and the play-again, each answered as a player would: true while one is.
    private bool AnswerPopups(GameManager gm)
    {
        // A rating dialog opened by the review prompt: the autoplayer is not the one to rate.
        if (scene.GetService<IReviewDialog>() is Screens.ReviewDialog { isOpen: true } && Tap(reviewDismissButton)) return true;
        if (_pendingAnswer is { } answer && time.time >= _answerAt)
        {
            // The continue is the player's only second chance in a run: always take it, on the popup when there is one.
            _answerAt = time.time + RetryDelay;
            if (_noPopups) { _pendingAnswer = null; answer(true); }
            else if (gm.continueRemain <= 0 || gm.KnifeThrowBehavior is not null) _pendingAnswer = null; // answered
            else if (useKeys) PressEnter();
            else Tap(continueButton);
            return true;
        }
        if (_pendingReplay && time.time >= _answerAt)
        {
            _answerAt = time.time + RetryDelay;
            if (throwsMade >= throwsWanted || gm.KnifeThrowBehavior is not null) _pendingReplay = false;
            else if (_noPopups) { _pendingReplay = false; gm.OnClickPlayAgain(); }
            else if (useKeys) PressEnter();
            else Tap(playAgainButton);
            return true;
        }
        return false;
    }

    // Once the knife is ready and nothing is open: a moment to think, then the swipe.
    private void AimWhenReady(GameManager gm)
    {
        var knife = gm.KnifeThrowBehavior as KnifeThrowBehavior;
        bool ready = knife is not null && knife.canControl && !knife.canRotate && !gm.isUpLevel && gm.Obstacle is not null
            && (scene.GetService<IOpenPopups>()?.openCount ?? 0) == 0;
        if (throwsMade >= throwsWanted)
        {
            // Done once the last knife has landed one way or the other.
            if (!finished && (knife is null || !knife.canRotate) && !gm.isUpLevel) finished = true;
            return;
        }
        if (!ready)
        {
            _waitUntil = -1f;
            return;
        }
        if (_waitUntil < 0f)
        {
            _waitUntil = time.time + _random.Range(ThinkMin, ThinkMax);
            // A spinning board starts each level at the same angle: a hand that always took the same moment
            // would always meet the same angle. Like a player, wait a part of a turn that differs each time.
            if (gm.Obstacle is Quorrel.Game.Targets.Obstacle { rotateType: Quorrel.Game.Targets.MoveType.rotate360 or Quorrel.Game.Targets.MoveType.rotate360AndMove, rotateDuration: > 0f } spinning)
                _waitUntil += _random.Range(0f, spinning.rotateDuration);
            return;
        }
        if (time.time < _waitUntil || _board.samples < 3) return;
        _waitUntil = -1f;
        PlanSwipe(gm, knife!);
    }

    private void Tally(GameManager gm)
    {
        // Launches counted here: the lifetime counter stops at the top of its range, and this count must not.
        bool inFlight = gm.KnifeThrowBehavior is IFlyingKnife { canRotate: true };
        if (inFlight && !_wasInFlight) throwsMade++;
        _wasInFlight = inFlight;
        hits = gm.countTotalHit - _hitsAtStart;
        bugs = gm.countTotalBugKill - _bugsAtStart;
        int best = Math.Max(gm.score, scene.prefs.GetInt(Keys.Of(LocalData.HighestScore)));
        if (best > bestScore) bestScore = best;
    }

    private void SampleBoard(GameManager gm)
    {
        var board = gm.Obstacle;
        if (board is null || !GameObject.IsAlive(board.gameObject))
        {
            _board.Clear();
            _bug.Clear();
            _sampledBoard = null;
            return;
        }
        if (!ReferenceEquals(board, _sampledBoard)) { _board.Clear(); _bug.Clear(); _sampledBoard = board; }
        _board.Sample(board.gameObject.transform.position, time.time);
        if (LiveBug(board) is { } bug) _bug.Sample(bug.transform.position, time.time);
        else _bug.Clear();
    }

    private static Targets.Bug? LiveBug(IObstacle board) =>
        board is Targets.Obstacle { _bugController: { canAddCurrency: true } bug } && bug.isActiveAndEnabled ? bug : null;

    /// <summary>Recent positions of a moving point, and where it will be shortly, from its speed and the change of it.</summary>
    private sealed class Track
    {
        private const int History = 8;
        private readonly Vector3[] _at = new Vector3[History];
        private readonly float[] _time = new float[History];
        public int samples { get; private set; }

        public void Clear() => samples = 0;

        public void Sample(Vector3 p, float t)
        {
            for (int i = History - 1; i > 0; i--) { _at[i] = _at[i - 1]; _time[i] = _time[i - 1]; }
            _at[0] = p;
            _time[0] = t;
            if (samples < History) samples++;
        }

        public Vector3 latest => _at[0];

        public Vector3 Predict(float ahead)
        {
            Vector3 p = _at[0];
            if (samples < 3) return p;
            int k = (samples - 1) / 2;
            float dt = (_time[0] - _time[2 * k]) * 0.5f;
            if (dt <= 0f) return p;
            Vector3 v1 = (_at[0] - _at[k]) / dt;
            Vector3 v0 = (_at[k] - _at[2 * k]) / dt;
            Vector3 a = (v1 - v0) / dt;
            // Speed measured at the middle of the newer half.
            Vector3 v = v1 + a * (dt * 0.5f);
            return p + v * ahead + 0.5f * a * ahead * ahead;
        }
    }

    private void PlanSwipe(GameManager gm, KnifeThrowBehavior knife)
    {
        float lead = (SwipeMoveFrames + 2) * (1f / 60f);
        var track = _bug.samples >= 3 && _random.Value01() < bugShare ? _bug : _board;
        var keys = useKeys ? scene.FindComponent<KeyThrow>() : null;
        // Aim, then aim again at where the target will be once this flight has run its course.
        float d = 18f, yaw = 0f, flight = 0.5f;
        for (int pass = 0; pass < 3; pass++)
        {
            // The keys take time to turn and to charge: the target is led by that too.
            if (keys is not null) lead = (TurnFrames(keys.aim, yaw) + ChargeFrames(d) + 3) * (1f / 60f);
            if (!SolveSwipe(gm, knife, Predict(gm, track, lead + flight), ref d, ref yaw, out flight)) return;
        }
        d *= 1f + _random.Range(-lengthError, lengthError);
        yaw += _random.Range(-yawError, yawError);
        if (keys is not null)
        {
            _keyYaw = Math.Clamp(yaw, -KeyThrow.MaxAimDegrees, KeyThrow.MaxAimDegrees);
            _keyChargeFrames = ChargeFrames(d);
            _keyPhase = KeyPhase.Turning;
            return;
        }
        if (!SwipeOnScreen(gm, d, yaw, out _from, out _to)) return;
        _swipeFrame = 0;
    }

    private enum KeyPhase { None, Turning, Charging, Letting }
    private KeyPhase _keyPhase;
    private float _keyYaw;
    private int _keyChargeFrames, _keyFrame;
    private bool _enterDown;

    private const float AimStep = KeyThrow.AimDegreesPerSecond / 60f;

    private static int TurnFrames(float from, float to) => (int)MathF.Ceiling(MathF.Abs(to - from) / AimStep);

    /// <summary>
    /// Frames to hold the charge key: the keys add a frame's charge on each frame they see it held and once more on
    /// the frame they see it up, so N frames of holding charge N + 1 frames' worth.
    /// </summary>
    private static int ChargeFrames(float length)
    {
        float share = (length - KeyThrow.MinLength) / (KeyThrow.MaxLength - KeyThrow.MinLength);
        return Math.Max(1, (int)MathF.Round(share * KeyThrow.ChargeSeconds * 60f) - 1);
    }

    // Turning: a key held until the aim is within half a frame's turn; then Space held for the charge, then let go.
    private void DriveKeys()
    {
        var keys = scene.FindComponent<KeyThrow>();
        if (keys is null)
        {
            _keyPhase = KeyPhase.None;
            return;
        }
        switch (_keyPhase)
        {
            case KeyPhase.Turning:
                float gap = _keyYaw - keys.aim;
                bool left = gap > AimStep * 0.5f, right = gap < -AimStep * 0.5f;
                input.SetKey(InputKey.Left, left);
                input.SetKey(InputKey.Right, right);
                if (left || right) return;
                input.SetKey(InputKey.Space, true);
                _keyFrame = 1;
                _keyPhase = KeyPhase.Charging;
                return;
            case KeyPhase.Charging:
                if (++_keyFrame <= _keyChargeFrames) return;
                input.SetKey(InputKey.Space, false);
                _keyPhase = KeyPhase.Letting;
                return;
            default:
                // The keys lift their finger on the frame after the key comes up.
                _keyPhase = KeyPhase.None;
                return;
        }
    }

    /// <summary>Enter for one frame: the popup's main button.</summary>
    private void PressEnter()
    {
        input.SetKey(InputKey.Enter, true);
        _enterDown = true;
    }

    /// <summary>
    /// Where the tracked point will be after a time. A circling board goes round a good part of a turn while the
    /// knife flies, far more than its measured speed and the change of it can foretell, so the bot reads it as a
    /// player soon does: a steady turn about the line x = y = 0, the board (and its bug) keeping the same way up.
    /// </summary>
    private Vector3 Predict(GameManager gm, Track track, float ahead)
    {
        if (gm.Obstacle is Targets.Obstacle { moveType: Targets.MoveType.circle } board && board.config is { } row
            && board.tweenDuration * row.circleMutiplyDuration is var period and > 0f && track.samples > 0)
        {
            // The root turned on about the line of the circle; the tracked point keeps its place on the board.
            Vector3 root = board.parent.position;
            var (sin, cos) = PortableMath.SinCos(ahead * 2f * MathF.PI / period);
            var turned = new Vector2(root.X * cos - root.Y * sin, root.X * sin + root.Y * cos);
            return track.latest + new Vector3(turned.X - root.X, turned.Y - root.Y, 0f);
        }
        return track.Predict(ahead);
    }

    /// <summary>
    /// The swipe, in screen pixels from the usual starting point, that sends the knife in play to a world point
    /// (a still one; a moving target is the caller's to lead). False without a knife or a swipe camera.
    /// </summary>
    public static bool SwipeAt(GameManager gm, Vector3 target, out Vector2 from, out Vector2 to) => SwipeAt(gm, target, out from, out to, out _);

    /// <summary>As <see cref="SwipeAt(GameManager, Vector3, out Vector2, out Vector2)"/>, with the knife's time of flight to the point.</summary>
    public static bool SwipeAt(GameManager gm, Vector3 target, out Vector2 from, out Vector2 to, out float flight)
    {
        from = to = Vector2.Zero;
        flight = 0f;
        if (gm.KnifeThrowBehavior is not KnifeThrowBehavior knife) return false;
        float d = 18f, yaw = 0f;
        return SolveSwipe(gm, knife, target, ref d, ref yaw, out flight) && SwipeOnScreen(gm, d, yaw, out from, out to);
    }

    private static bool SolveSwipe(GameManager gm, KnifeThrowBehavior knife, Vector3 target, ref float d, ref float yaw, out float flight)
    {
        flight = 0.5f;
        if (gm.SwipeCamera is null) return false;
        var tuning = knife.config ?? KnifeTuning.For(gm.scene);
        Vector3 start = knife.transform.position;
        Vector3 local = (knife.endOfKnife?.localPosition ?? Vector3.UnitY) - (knife.startOfKnife?.localPosition ?? Vector3.Zero);
        float tip = knife.endOfBlade?.localPosition.Y ?? 0f;
        Solve(start, local, tip, target, tuning, ref d, ref yaw, out flight);
        return true;
    }

    private static bool SwipeOnScreen(GameManager gm, float d, float yaw, out Vector2 from, out Vector2 to)
    {
        from = to = Vector2.Zero;
        var cam = gm.SwipeCamera;
        if (cam is null) return false;
        // The swipe camera may count a pixel sideways for less than a pixel upward: convert each axis on its own.
        Vector3 o = cam.ScreenToWorldPoint(new Vector3(0f, 0f, cam.nearClipPlane));
        float perPixelX = Vector3.Distance(o, cam.ScreenToWorldPoint(new Vector3(1f, 0f, cam.nearClipPlane)));
        float perPixelY = Vector3.Distance(o, cam.ScreenToWorldPoint(new Vector3(0f, 1f, cam.nearClipPlane)));
        if (perPixelX <= 0f || perPixelY <= 0f) return false;
        float rad = yaw * MathF.PI / 180f;
        from = StartPoint(gm.scene);
        to = from + new Vector2(-PortableMath.Sin(rad) * d / perPixelX, PortableMath.Cos(rad) * d / perPixelY);
        return true;
    }

    // Low in the middle, as a thumb would start, but never on a screen element: a press there is not a throw.
    private static readonly Vector2[] StartShares = [new(0.5f, 0.15f), new(0.5f, 0.22f), new(0.5f, 0.3f), new(0.35f, 0.2f), new(0.65f, 0.2f), new(0.5f, 0.4f)];

    private static Vector2 StartPoint(Scene scene)
    {
        var ui = UiEvents.For(scene);
        var size = new Vector2(scene.screen.width, scene.screen.height);
        foreach (var share in StartShares)
        {
            var p = share * size;
            if (ui.Raycast(p) is null) return p;
        }
        return StartShares[0] * size;
    }

    private void DriveSwipe()
    {
        if (_swipeFrame == 0) input.SetPointer(true, _from);
        else if (_swipeFrame <= SwipeMoveFrames) input.SetPointer(true, PortableMath.Lerp(_from, _to, _swipeFrame / (float)SwipeMoveFrames));
        else
        {
            input.SetPointer(false, _to);
            _swipeFrame = -1;
            return;
        }
        _swipeFrame++;
    }

    // Newton steps on (swipe length, yaw) so the blade tip crosses the board's plane at the target.
    private static void Solve(Vector3 start, Vector3 local, float tip, Vector3 target, Config.ConfigKnifeRecord tuning,
        ref float d, ref float yaw, out float flight)
    {
        flight = 0.5f;
        for (int iter = 0; iter < 8; iter++)
        {
            var (hit, t) = Fly(start, local, tip, target.Z, tuning, d, yaw);
            flight = t;
            Vector2 err = new(hit.X - target.X, hit.Y - target.Y);
            if (err.LengthSquared() < 1e-4f) break;
            const float hd = 0.05f, hy = 0.05f;
            var (hitD, _) = Fly(start, local, tip, target.Z, tuning, d + hd, yaw);
            var (hitY, _) = Fly(start, local, tip, target.Z, tuning, d, yaw + hy);
            float a = (hitD.X - hit.X) / hd, b = (hitY.X - hit.X) / hy;
            float c = (hitD.Y - hit.Y) / hd, e = (hitY.Y - hit.Y) / hy;
            float det = a * e - b * c;
            if (MathF.Abs(det) < 1e-6f) break;
            float dd = (e * err.X - b * err.Y) / det;
            float dy = (-c * err.X + a * err.Y) / det;
            d = Math.Clamp(d - Math.Clamp(dd, -6f, 6f), 10.5f, 60f);
            yaw = Math.Clamp(yaw - Math.Clamp(dy, -10f, 10f), -60f, 60f);
        }
    }

    /// <summary>The knife's path in fixed steps, as the physics runs it, to where its tip meets the plane at z.</summary>
    private static (Vector3 at, float seconds) Fly(Vector3 start, Vector3 local, float tip, float z, Config.ConfigKnifeRecord tuning, float d, float yaw)
    {
        float pitch = AimMath.Pitch(d, tuning);
        var q = Euler.ToQuaternion(new Vector3(pitch, 0f, yaw));
        Vector3 dir = Vector3.Transform(local, q);
        float k = MathF.Round(d * tuning.throwPower * tuning.multiplyOfDistanswipeForPower, MidpointRounding.ToEven);
        Vector3 v = Vec.ClampLength(dir * k, tuning.maxPowerReach) * GameTime.FixedStep;
        Vector3 g = new(0f, -9.81f, 0f);
        Vector3 p = start;
        const float dt = GameTime.FixedStep;
        for (int i = 1; i < 200; i++)
        {
            v += g * dt;
            Vector3 next = p + v * dt;
            Vector3 tipAt = next + Vector3.Normalize(v) * tip;
            if (tipAt.Z >= z)
            {
                Vector3 tipBefore = p + Vector3.Normalize(v) * tip;
                float s = (z - tipBefore.Z) / MathF.Max(tipAt.Z - tipBefore.Z, 1e-5f);
                return (PortableMath.Lerp(tipBefore, tipAt, s), (i - 1 + s) * dt);
            }
            p = next;
            if (p.Y < -20f) break;
        }
        return (p, 4f);
    }
}

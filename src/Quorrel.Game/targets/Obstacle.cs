using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Screens;
using Quorrel.Game.Throwing;

namespace Quorrel.Game.Targets;

/// <summary>
/// The board every knife is thrown at. At each level load it decides from the level and the board tables where it
/// stands, how far away, whether it is tilted and how it moves (slide, circle, spin or still), shortening the motion
/// durations as the levels climb, and keeps that decision in <see cref="ObstacleData"/> for a continue. Every physics
/// step it lets the knife in only while the blade end is in front of its face; the first knife to enter at a level
/// sticks, rides along and raises <see cref="onObstacleTrigger"/>.
/// Hierarchy: root (<see cref="parent"/>, position and scale) / pivot (orientation) / board (this) / bug.
/// </summary>
public sealed class Obstacle : Component, IObstacle
{
    /// <summary>Where <see cref="Init"/> puts the root before the first level load.</summary>
    public static readonly Vector3 InitPosition = new(0f, 0f, 13f);
    /// <summary>The root's scale while the board is out; it grows to it from nothing.</summary>
    public const float ShownScale = 0.3f;
    public const float ScaleSeconds = 0.15f;
    /// <summary>The knife may enter while its blade end lies in front of a plane this far behind the board's centre.</summary>
    public const float GateDepth = 0.14f;
    /// <summary>Radius of the circling board's path about the line of view.</summary>
    public const float CircleRadius = 2f;
    /// <summary>2π as the circle's formula takes it.</summary>
    private const float TwoPi = 6.2831855f;
    /// <summary>How far the placement and the slides keep away from the last height or side, in world units.</summary>
    private const float StepAway = 3f;
    private const float UprightX = -90f;

    // --- scene settings ---------------------------------------------------------------------------

    public ParticleEffect? StreakSFX { get; set; }
    /// <summary>The root: the pooled instance.</summary>
    public Transform parent { get; set; } = null!;
    /// <summary>The board's direct parent, which carries its orientation.</summary>
    public Transform pivot => transform.parent ?? transform;
    public event Action<Action>? onObstacleTrigger;

    // --- state --------------------------------------------------------------------------------------

    private MoveType _moveType;
    private MoveType _rotateType;
    public List<Transform> listObstaclePosition { get; set; } = new();
    public float tempCount;
    public float tempCountRotate;
    public float maxWidth;
    public float maxHeight;
    public Collider? _collider;
    /// <summary>The screen controller whose tuning panel shows what the board decided (absent in bare scenes).</summary>
    public UIController? uiController;
    public ConfigObstacleRecord? config;
    public bool onHit;
    public Bug? _bugController;
    public int level;
    /// <summary>The slide running on the board, while it runs (kept as a handle: a slide that ended goes back to the pool).</summary>
    public Tween? tweener => _slide.tween;
    private TweenHandle _slide;
    private float _tweenDuration;
    public float cacheTweenDuration;
    private float _rotateDuration;
    public float cacheRotateDuration;
    public float currentAngle;

    private readonly Action _acknowledge;

    public Obstacle() => _acknowledge = () => onHit = true;

    public MoveType moveType
    {
        get => _moveType;
        set { _moveType = value; ObstacleData.cacheMoveType = value; }
    }

    public MoveType rotateType
    {
        get => _rotateType;
        set { _rotateType = value; ObstacleData.cacheRotateType = value; }
    }

    public float tweenDuration
    {
        get => _tweenDuration;
        set { _tweenDuration = value; ObstacleData.cacheMoveDuration = value; }
    }

    public float rotateDuration
    {
        get => _rotateDuration;
        set { _rotateDuration = value; ObstacleData.cacheRotateDuration = value; }
    }

    protected override void Awake()
    {
        _collider ??= GetComponent<Collider>();
        uiController ??= scene.FindComponent<UIController>();
        if (parent is null)
        {
            var t = transform;
            while (t.parent is { } p) t = p;
            parent = t;
        }
    }

    // --- readying and tables ------------------------------------------------------------------------

    public void Init()
    {
        if (config is null) InitConfig();
        _bugController ??= GetComponentInChildren<Bug>();
        parent.position = InitPosition;
    }

    public void InitConfig()
    {
        config = ConfigManager.Exists() ? ConfigManager.Instance?.configObstacle?.RecordById(0) : null;
        if (config is null) return;
        // The board's own durations only: a new board readied for a continue or a change of board must not
        // overwrite the cached durations it is about to take up (every level load writes them).
        _tweenDuration = config.moveDuration;
        _rotateDuration = config.rotatingDuration;
        cacheTweenDuration = _tweenDuration;
        cacheRotateDuration = _rotateDuration;
    }

    private static ConfigManager? Tables => ConfigManager.Exists() ? ConfigManager.Instance : null;

    // --- visible area -------------------------------------------------------------------------------

    /// <summary>The visible height at a distance along the line of view, from the main camera's field of view.</summary>
    public double GetMaxHeight(float zPos)
    {
        // Our cameras have no draw order to keep in step: only the main camera draws the scene.
        float fov = scene.mainCamera?.fieldOfView ?? 60f;
        return 2.0 * PortableMath.Tan(fov * 0.5 * Math.PI / 180.0) * Math.Abs(zPos);
    }

    public double GetMaxWidth(float zPos) => GetMaxHeight(zPos) * (scene.mainCamera?.aspect ?? scene.screen.aspect);

    // --- the level load -----------------------------------------------------------------------------

    public void LoadPropertiesAtLevel(int level, bool loadCacheData)
    {
        this.level = level;
        if (uiController is { } ui) ui.currentRow = level;
        onHit = false;
        currentAngle = 0f;

        if (_bugController is { } bug)
        {
            if (bug.gameObject.activeSelf && GameManager.Instance is { } gm)
            {
                gm._countBugKillInRound = 0;
                gm.countBugKillInRound = 0;
            }
            bug.gameObject.SetActive(true);
            bug.Reset();
        }
        StreakSFX?.gameObject.SetActive(false);
        Tween.Scale(parent, 0f, ScaleSeconds);

        if (loadCacheData)
        {
            Restore();
            return;
        }

        moveType = MoveType.none;
        rotateType = MoveType.none;
        pivot.rotation = Upright;
        pivot.localPosition = Vector3.Zero;
        transform.localPosition = Vector3.Zero;
        KillSlide();

        if (config is { } c)
        {
            if (SpeedUpDue(level, c.levelToStartAdjustMoveDuration, c.stepIncreaseMovement, tempCount, c.maxIncreaseMovementPercent, out int n))
            {
                tweenDuration = cacheTweenDuration * (1f - c.increaseMovementPercent * (n - 4) * 0.01f);
                tempCount += c.increaseMovementPercent * 0.01f;
            }
            if (SpeedUpDue(level, c.levelToStartAdjustRotatingDuration, c.stepIncreaseRotation, tempCountRotate, c.maxIncreaseRotationPercent, out n))
            {
                rotateDuration = cacheRotateDuration * (1f - c.increaseRotationPercent * (n - 5) * 0.01f);
                tempCountRotate += c.increaseRotationPercent * 0.01f;
            }
        }

        // The cache holds the durations of the level just loaded, whatever board object loaded it before.
        ObstacleData.cacheMoveDuration = tweenDuration;
        ObstacleData.cacheRotateDuration = rotateDuration;

        if (level == -1 || config is null)
        {
            // The tutorial board (and one without tables) stands still at the reference position.
            parent.position = listObstaclePosition.Count > 0 ? listObstaclePosition[0].position : InitPosition;
            Tween.Scale(parent, ShownScale, ScaleSeconds);
            ObstacleData.cachePosition = parent.position;
            ObstacleData.cacheRotation = pivot.rotation;
            ObstacleData.cacheHasSlide = false;
        }
        else
        {
            InitialAndRandomObstacleType();
        }

        if (uiController is { } readouts)
        {
            readouts.movingDuration = tweenDuration;
            readouts.circleMovementDuration = tweenDuration * (config?.circleMutiplyDuration ?? 0f);
            readouts.rotateDuration = rotateDuration;
            readouts.maxWidth = maxWidth;
            readouts.maxHeight = maxHeight;
            readouts.currentPosZ = parent.position.Z;
        }
    }

    private static Quaternion Upright => Euler.ToQuaternion(new Vector3(UprightX, 0f, 0f));

    /// <summary>
    /// A speed-up applies from its start level on every multiple of its step while the accumulated fraction is within
    /// the limit (tested before the addition, in 32-bit floats). A step of 0 counts as due at level 0 only, with n = 0.
    /// </summary>
    internal static bool SpeedUpDue(int level, int startLevel, int step, float accumulated, float maxPercent, out int n)
    {
        n = 0;
        bool multiple = step == 0 ? level == 0 : level % step == 0;
        if (level < startLevel || !multiple || !(accumulated <= maxPercent * 0.01f)) return false;
        n = step == 0 ? 0 : level / step;
        return true;
    }

    private void InitialAndRandomObstacleType()
    {
        var c = config!;
        var rng = scene.random;
        var tables = Tables;
        var I = tables?.configInitialObstacle?.RecordByLevel(level) ?? NoPermissions;
        Vector3 p0 = listObstaclePosition.Count > 0 ? listObstaclePosition[0].position : InitPosition;

        float z;
        if (I.randomDistance_FixBoard)
        {
            int widen = 0;
            if (c.stepLevelRandomZpos != 0 && level % c.stepLevelRandomZpos == 0)
                widen = Math.Clamp(level / c.stepLevelRandomZpos, 0, 9);
            float far = ClampDistance(c.minZposRandom + widen, c);
            z = ClampDistance(rng.Range(c.baseZposRandom, far), c);
        }
        else z = p0.Z;

        // The reference height is scaled to the board's distance; a reference at distance 0 has no scale, so the
        // height is then measured at the board's own distance.
        double height = p0.Z != 0f
            ? z / p0.Z * (GetMaxHeight(p0.Z) * 0.5 - c.heightPadding)
            : GetMaxHeight(z) * 0.5 - c.heightPadding;
        // Paddings wider than the view leave no room: the board then keeps to the centre line and the lowest height.
        maxHeight = MathF.Max((float)height, c.minHeightPosition);
        maxWidth = MathF.Max((float)(GetMaxWidth(z) * 0.5 - c.widthPadding), 0f);

        float x;
        if (I.randomHorizontal_FixBoard)
        {
            float px = ObstacleData.cachePosition.X;
            x = px > 0f ? rng.Range(-maxWidth, px - StepAway) : rng.Range(px + StepAway, maxWidth);
        }
        else x = p0.X;

        float y = I.randomVertical_FixBoard ? AwayInHeight(ObstacleData.cachePosition.Y, c.minHeightPosition, maxHeight) : p0.Y;

        parent.position = new Vector3(x, y, z);
        Tween.Scale(parent, ShownScale, ScaleSeconds);
        ObstacleData.cachePosition = new Vector3(x, y, z);

        Span<MoveType> candidates = stackalloc MoveType[4];
        int count = 0;
        if (I.moveHorizontal_MoveBoard) candidates[count++] = MoveType.moveX;
        if (I.moveVertical_MoveBoard) candidates[count++] = MoveType.moveY;
        if (I.moveBothHorizontalAndVertical_MoveBoard) candidates[count++] = MoveType.moveX_Y;
        if (I.moveCircle_MoveBoard) candidates[count++] = MoveType.circle;

        float r = rng.Range(0f, 1f);
        if (uiController is { } ui) ui.randomTypeRate = r;
        var P = tables?.configPercentageObstacle?.RecordByLevel(level);
        float F = P?.randomRateFixedObstacle ?? 100f, M = P?.randomRateMovingObstacle ?? 0f;
        float R = P?.randomRateRotatingObstacle ?? 0f, C = P?.randomRateCombinedObstacle ?? 0f;
        moveType = ChooseMotion(r, F, M, R, C, candidates[..count], rng);

        if ((moveType == MoveType.none && I.horizontalRotation_FixBoard) || (moveType != MoveType.none && I.horizontalRotation_MoveBoard))
        {
            rotateType = MoveType.rotateX;
            TweenRotateX();
        }
        ObstacleData.cacheRotation = pivot.rotation;

        var gameData = tables?.configGameData?.data;
        if (GameManager.Instance is { } gm && gameData is not null)
            gm.countDownSpeedBonusDuration = gameData.durationNormalCountDown + 1;

        ObstacleData.cacheHasSlide = false;
        switch (moveType)
        {
            case MoveType.moveX: TweenMoveX(maxWidth); break;
            case MoveType.moveY: TweenMoveY(maxHeight); break;
            case MoveType.moveX_Y: TweenMoveXY(maxWidth, maxHeight); break;
            case MoveType.rotate360:
                rotateType = MoveType.rotate360;
                if (GameManager.Instance is { } g && gameData is not null)
                    g.countDownSpeedBonusDuration = gameData.durationRotatingBoardCountDown + 1;
                break;
            case MoveType.rotate360AndMove:
                rotateType = MoveType.rotate360AndMove;
                switch (rng.Range(1, 5))
                {
                    case 1: TweenMoveX(maxWidth); break;
                    case 2: TweenMoveY(maxHeight); break;
                    case 3: TweenMoveXY(maxWidth, maxHeight); break;
                }
                break;
        }
    }

    /// <summary>A table row that allows nothing: a level the permissions table does not cover keeps the board still.</summary>
    private static readonly ConfigInitialObstacleRecord NoPermissions = new();

    /// <summary>
    /// The motion kind for the random number r and the four rates (percentages): the fixed rate takes the top of the
    /// range, the moving rate the band below, then rotating, then combined; every threshold subtracts F and M.
    /// A moving choice with no candidate allowed keeps the board still.
    /// </summary>
    internal static MoveType ChooseMotion(float r, float F, float M, float R, float C, ReadOnlySpan<MoveType> candidates, GameRandom rng)
    {
        if (F > 0f && r > 1f - F * 0.01f) return MoveType.none;
        if (M > 0f && r > 1f - F * 0.01f - M * 0.01f)
            return candidates.Length == 0 ? MoveType.none : candidates[rng.Range(0, candidates.Length)];
        if (R > 0f && r > 1f - F * 0.01f - M * 0.01f - R * 0.01f) return MoveType.rotate360;
        if (C > 0f) return MoveType.rotate360AndMove;
        return MoveType.none;
    }

    // A new height at least three units away from the last one, toward the side that has room.
    private float AwayInHeight(float from, float minH, float maxH)
    {
        var rng = scene.random;
        int d = from + StepAway > maxH ? -1 : from - StepAway < minH ? 1 : (rng.Range(-1, 1) == 0 ? 1 : -1);
        float c = SafeClamp(from + StepAway * d, minH, maxH);
        return d == -1 ? rng.Range(minH, c) : rng.Range(c, maxH);
    }

    /// <summary>A distance kept within the table's limits; limits that cross give the farthest distance.</summary>
    private static float ClampDistance(float z, ConfigObstacleRecord c) => MathF.Min(MathF.Max(z, c.minHeightPosition), c.maxZposRandom);

    /// <summary>Clamps into [lo, hi]; bounds that cross (a padding wider than the view) give the lower bound.</summary>
    internal static float SafeClamp(float v, float lo, float hi) => hi < lo ? lo : Math.Clamp(v, lo, hi);

    private void Restore()
    {
        parent.position = ObstacleData.cachePosition;
        Tween.Scale(parent, ShownScale, ScaleSeconds);
        pivot.rotation = ObstacleData.cacheRotation;
        moveType = ObstacleData.cacheMoveType;
        rotateType = ObstacleData.cacheRotateType;
        tweenDuration = ObstacleData.cacheMoveDuration;
        rotateDuration = ObstacleData.cacheRotateDuration;
        KillSlide();
        bool slides = moveType is MoveType.moveX or MoveType.moveY or MoveType.moveX_Y
            || (moveType == MoveType.rotate360AndMove && ObstacleData.cacheHasSlide);
        if (slides)
            _slide = Tween.Move(parent, ObstacleData.cacheTweenMovingEndValue, tweenDuration).SetLoops(-1, LoopType.Yoyo);
    }

    // --- motion -------------------------------------------------------------------------------------

    private void KillSlide()
    {
        _slide.Kill();
        _slide = default;
    }

    private float MinHeight => config?.minHeightPosition ?? 0f;

    /// <summary>An end x at least W along, heading for the other side, within [-W, W].</summary>
    private float SidewaysEnd(float W)
    {
        float x = parent.position.X;
        float end = x > 0f ? scene.random.Range(-W, x - W) : scene.random.Range(x + W, W);
        return SafeClamp(end, -W, W);
    }

    public void TweenMoveX(float maxWidth)
    {
        float endX = SidewaysEnd(maxWidth);
        Vector3 p = parent.position;
        StartSlide(new Vector3(endX, p.Y, p.Z), Tween.MoveX(parent, endX, tweenDuration));
    }

    public void TweenMoveY(float maxHeight)
    {
        float minH = MinHeight;
        float endY = AwayInHeight(parent.position.Y, minH, maxHeight);
        Vector3 p = parent.position;
        StartSlide(new Vector3(p.X, SafeClamp(endY, minH, maxHeight), p.Z), Tween.MoveY(parent, endY, tweenDuration));
    }

    public void TweenMoveXY(float maxWidth, float maxHeight)
    {
        float endX = SidewaysEnd(maxWidth);
        float endY = AwayInHeight(parent.position.Y, MinHeight, maxHeight);
        var end = new Vector3(endX, endY, parent.position.Z);
        StartSlide(end, Tween.Move(parent, end, tweenDuration));
    }

    private void StartSlide(Vector3 end, Tween tween)
    {
        ObstacleData.cacheTweenMovingEndValue = end;
        ObstacleData.cacheHasSlide = true;
        _slide = tween.SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Advances the circle by one frame.</summary>
    public void TweenMoveCircle()
    {
        float period = tweenDuration * (config?.circleMutiplyDuration ?? 0f);
        if (!(period > 0f)) return;
        currentAngle += time.deltaTime * TwoPi / period;
        parent.position = new Vector3(CircleRadius * PortableMath.Cos(currentAngle), CircleRadius * PortableMath.Sin(currentAngle), parent.position.Z);
    }

    /// <summary>Tilts the board back, its face raised 30 to 59 degrees, unless it stands high.</summary>
    public void TweenRotateX()
    {
        if (parent.position.Y > maxHeight * 2f / 3f) return;
        int a = scene.random.Range(0, 30) - 60;
        pivot.rotation = Euler.ToQuaternion(new Vector3(a, 0f, 0f));
        if (uiController is { } ui) ui.randomRotateX = a;
    }

    protected override void Update()
    {
        if (moveType == MoveType.circle) TweenMoveCircle();
        if (rotateType is MoveType.rotate360 or MoveType.rotate360AndMove && rotateDuration > 0f)
            // About its own centre: only the turn changes, never the position (which a root shrunk to nothing,
            // as a board back from the pool is for a frame, could not take).
            pivot.RotateWorld(Vector3.UnitX, time.deltaTime * 90f * 4f / rotateDuration);
    }

    // --- hits -----------------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (GameManager.Instance?.KnifeThrowBehavior is not KnifeThrowBehavior knife || knife.endOfBlade is null) return;
        Vector3 p = transform.position, u = transform.up;
        Vector3 q = p - GateDepth * u;
        EnableCollider(Vector3.Dot(p - q, knife.endOfBlade.position - q) > 0f);
    }

    /// <summary>Board and bug take entries (trigger mode) or are solid together.</summary>
    public void EnableCollider(bool isActive)
    {
        if (_collider is not null) _collider.isTrigger = isActive;
        if (_bugController?.collider is { } bugCollider) bugCollider.isTrigger = isActive;
    }

    protected override void OnTriggerEnter(Collider other) => OnCollide(other);

    /// <summary>A knife entered the board or its bug: the first one at this level sticks and is reported.</summary>
    public void OnCollide(Collider other)
    {
        if (!other.gameObject.CompareTag("triggerKnife") || onHit) return;
        onHit = true;
        var root = other.transform.parent;
        if (root?.gameObject.GetComponent<KnifeThrowBehavior>() is { } knife)
        {
            knife.hitSFX?.gameObject.SetActive(true);
            knife.Static();
        }
        root?.SetParent(pivot, worldPositionStays: true);
        onObstacleTrigger?.Invoke(_acknowledge);
    }

    protected override void OnDisable()
    {
        _slide.Pause();
        if (parent is not null && GameObject.IsAlive(parent.gameObject)) parent.localScale = Vector3.Zero;
    }
}

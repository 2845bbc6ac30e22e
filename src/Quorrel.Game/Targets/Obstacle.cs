using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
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
public sealed class Obstacle : Component, IObstacle, IReadsTables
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
    private const float UprightX = -90f;


    public ParticleEffect? StreakSFX { get; set; }
    /// <summary>The root: the pooled instance.</summary>
    public Transform parent { get; set; } = null!;
    /// <summary>The board's direct parent, which carries its orientation.</summary>
    public Transform pivot => transform.parent ?? transform;
    public event Action<Action>? onObstacleTrigger;


    private MoveType _moveType;
    private MoveType _rotateType;
    public List<Transform> listObstaclePosition { get; set; } = new();
    public float tempCount;
    public float tempCountRotate;
    public float maxWidth;
    public float maxHeight;
    public Collider? _collider;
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
    private BoardFeed? _feed;
    private BoardFeed feed => _feed ??= BoardFeed.Of(scene);

    public Obstacle() => _acknowledge = () => onHit = true;

    public MoveType moveType
    {
        get => _moveType;
        set { _moveType = value; ObstacleData.For(scene); ObstacleData.cacheMoveType = value; }
    }

    public MoveType rotateType
    {
        get => _rotateType;
        set { _rotateType = value; ObstacleData.For(scene); ObstacleData.cacheRotateType = value; }
    }

    public float tweenDuration
    {
        get => _tweenDuration;
        set { _tweenDuration = value; ObstacleData.For(scene); ObstacleData.cacheMoveDuration = value; }
    }

    public float rotateDuration
    {
        get => _rotateDuration;
        set { _rotateDuration = value; ObstacleData.For(scene); ObstacleData.cacheRotateDuration = value; }
    }

    protected override void Awake()
    {
        _collider ??= GetComponent<Collider>();
        _feed = BoardFeed.Of(scene);
        if (parent is null)
        {
            var t = transform;
            while (t.parent is { } p) t = p;
            parent = t;
        }
    }


    public void Init()
    {
        if (config is null) InitConfig();
        _bugController ??= GetComponentInChildren<Bug>();
        parent.position = InitPosition;
    }

    public void InitConfig()
    {
        config = scene.GetService<ConfigManager>()?.configObstacle?.RecordById(0);
        if (config is null) return;
        // The board's own durations only: a new board readied for a continue or a change of board must not
        // overwrite the cached durations it is about to take up (every level load writes them).
        _tweenDuration = config.moveDuration;
        _rotateDuration = config.rotatingDuration;
        cacheTweenDuration = _tweenDuration;
        cacheRotateDuration = _rotateDuration;
    }

    private ConfigManager? Tables => scene.GetService<ConfigManager>();


    /// <summary>The visible height at a distance along the line of view, from the main camera's field of view.</summary>
    // Our cameras have no draw order to keep in step: only the main camera draws the scene.
    public double GetMaxHeight(float zPos) => BoardPlanner.VisibleHeight(scene.mainCamera?.fieldOfView ?? 60f, zPos);

    public double GetMaxWidth(float zPos) => GetMaxHeight(zPos) * (scene.mainCamera?.aspect ?? scene.screen.aspect);


    public void LoadPropertiesAtLevel(int level, bool loadCacheData)
    {
        ObstacleData.For(scene);
        this.level = level;
        feed.LevelLoading(level);
        onHit = false;
        currentAngle = 0f;

        if (_bugController is { } bug)
        {
            if (bug.gameObject.activeSelf && scene.GetService<GameManager>() is { } gm)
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

        var tables = Tables;
        var plan = BoardPlanner.Plan(new BoardPlanInput(
            level, config,
            tables?.configInitialObstacle?.RecordByLevel(level),
            tables?.configPercentageObstacle?.RecordByLevel(level),
            tables?.configGameData?.data,
            listObstaclePosition.Count > 0 ? listObstaclePosition[0].position : InitPosition,
            ObstacleData.cachePosition,
            scene.mainCamera?.fieldOfView ?? 60f,
            scene.mainCamera?.aspect ?? scene.screen.aspect,
            cacheTweenDuration, cacheRotateDuration, tweenDuration, rotateDuration,
            tempCount, tempCountRotate, maxWidth, maxHeight), scene.random);
        Carry(plan);
        feed.Planned(plan);
        if (plan.speedBonusSeconds is int seconds) SpeedBonusNews.Of(scene).Decide(seconds);
    }

    /// <summary>Puts a fresh plan into the scene and the cache a continue takes up.</summary>
    private void Carry(in BoardPlan plan)
    {
        tweenDuration = plan.moveDuration;
        rotateDuration = plan.rotateDuration;
        tempCount = plan.moveSpeedUp;
        tempCountRotate = plan.rotateSpeedUp;
        // The cache holds the durations of the level just loaded, whatever board object loaded it before.
        ObstacleData.cacheMoveDuration = tweenDuration;
        ObstacleData.cacheRotateDuration = rotateDuration;
        maxWidth = plan.maxWidth;
        maxHeight = plan.maxHeight;

        parent.position = plan.position;
        Tween.Scale(parent, ShownScale, ScaleSeconds);
        ObstacleData.cachePosition = plan.position;
        moveType = plan.motion;
        rotateType = plan.turn;
        if (plan.tiltX is int a) pivot.rotation = Euler.ToQuaternion(new Vector3(a, 0f, 0f));
        ObstacleData.cacheRotation = pivot.rotation;

        ObstacleData.cacheHasSlide = false;
        switch (plan.slide)
        {
            case MoveType.moveX: StartSlide(plan.slideEnd, Tween.MoveX(parent, plan.slideTarget.X, tweenDuration)); break;
            case MoveType.moveY: StartSlide(plan.slideEnd, Tween.MoveY(parent, plan.slideTarget.Y, tweenDuration)); break;
            case MoveType.moveX_Y: StartSlide(plan.slideEnd, Tween.Move(parent, plan.slideTarget, tweenDuration)); break;
        }
    }

    private static Quaternion Upright => Euler.ToQuaternion(new Vector3(UprightX, 0f, 0f));

    internal static bool SpeedUpDue(int level, int startLevel, int step, float accumulated, float maxPercent, out int n) =>
        BoardPlanner.SpeedUpDue(level, startLevel, step, accumulated, maxPercent, out n);

    internal static MoveType ChooseMotion(float r, float F, float M, float R, float C, ReadOnlySpan<MoveType> candidates, GameRandom rng) =>
        BoardPlanner.ChooseMotion(r, F, M, R, C, candidates, rng);

    internal static float SafeClamp(float v, float lo, float hi) => BoardPlanner.SafeClamp(v, lo, hi);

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


    private void KillSlide()
    {
        _slide.Kill();
        _slide = default;
    }

    private float MinHeight => config?.minHeightPosition ?? 0f;

    public void TweenMoveX(float maxWidth) => Slide(MoveType.moveX, maxWidth, maxHeight);

    public void TweenMoveY(float maxHeight) => Slide(MoveType.moveY, maxWidth, maxHeight);

    public void TweenMoveXY(float maxWidth, float maxHeight) => Slide(MoveType.moveX_Y, maxWidth, maxHeight);

    private void Slide(MoveType kind, float maxWidth, float maxHeight)
    {
        var (target, end) = BoardPlanner.Slide(kind, parent.position, maxWidth, maxHeight, MinHeight, scene.random);
        StartSlide(end, kind switch
        {
            MoveType.moveX => Tween.MoveX(parent, target.X, tweenDuration),
            MoveType.moveY => Tween.MoveY(parent, target.Y, tweenDuration),
            _ => Tween.Move(parent, target, tweenDuration),
        });
    }

    private void StartSlide(Vector3 end, Tween tween)
    {
        ObstacleData.For(scene);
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
        if (BoardPlanner.Tilt(parent.position.Y, maxHeight, scene.random) is not int a) return;
        pivot.rotation = Euler.ToQuaternion(new Vector3(a, 0f, 0f));
        feed.Tilted(a);
    }

    protected override void Update()
    {
        if (moveType == MoveType.circle) TweenMoveCircle();
        if (rotateType is MoveType.rotate360 or MoveType.rotate360AndMove && rotateDuration > 0f)
            // About its own centre: only the turn changes, never the position (which a root shrunk to nothing,
            // as a board back from the pool is for a frame, could not take).
            pivot.RotateWorld(Vector3.UnitX, time.deltaTime * 90f * 4f / rotateDuration);
    }


    protected override void FixedUpdate()
    {
        if (scene.GetService<GameManager>()?.KnifeThrowBehavior is not KnifeThrowBehavior knife || knife.endOfBlade is null) return;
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

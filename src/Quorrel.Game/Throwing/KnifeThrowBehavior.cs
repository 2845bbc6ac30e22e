using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Throwing;

/// <summary>
/// The knife in play: readied by <see cref="Init"/>, launched by <see cref="Throw"/> with the swipe's two world
/// points, spun end over end in the physics step, frozen by the board (<see cref="Static"/>) or marked as fallen
/// (<see cref="TriggerDeadZone"/>). The flight itself is the physics body's, after one push at release.
/// </summary>
public sealed class KnifeThrowBehavior : Component, IFlyingKnife
{
    // Scene settings: the template sets these.
    public KnifeThrowSwipe? KnifeThrowSwipe;
    public TrailRenderer? bladeTrail;
    public GameObject? knifeObj;
    public Rigidbody? knifeRigid;
    public Transform? startOfKnife;
    public Transform? endOfKnife;
    public Transform? endOfBlade;
    public Vector3 startPos;
    public Vector3 startRot;
    public float angleRemain;
    public ParticleEffect? speedBonusSFX;
    public ParticleEffect? hitSFX;

    // Flight state.
    public bool isTriggerDeadZone { get; set; }
    public bool isStatic;
    public bool canControl { get; set; }
    public bool canRotate { get; set; }
    public float _angleRemain;
    public Vector3 directionKnife;
    public ConfigKnifeRecord? config;
    public float angleSPend;
    public float timeForHit;

    /// <summary>The spin formula is built on this physics step.</summary>
    private const float Step = 0.02f;
    /// <summary>The spin ends once the knife is this close to the board, or a full turn is done.</summary>
    private const float StraightenDistance = 3f;
    private const float FullTurn = 360f;
    /// <summary>The spin budget is spent over this share of the estimated flight.</summary>
    private const float SpinShareOfFlight = 0.6f;
    /// <summary>The flight estimate runs to this far in front of the board.</summary>
    private const float HitEstimateStandOff = 4f;
    private const float TrailFadeSeconds = 0.1f;
    private const float MinSwipeLength = 10f;

    protected override void Awake()
    {
        KnifeThrowSwipe ??= GetComponent<KnifeThrowSwipe>();
        knifeRigid ??= GetComponent<Rigidbody>();
        knifeObj ??= gameObject;
    }

    public void Init()
    {
        config = KnifeTuning.For(scene);
        if (knifeRigid is { } rb)
        {
            rb.isKinematic = true;
            rb.velocity = Vector3.Zero;
            rb.constraints = RigidbodyConstraints.FreezeRotationY;
        }
        KnifeThrowSwipe?.ResetSwipeData();
        angleSPend = 0f;
        isTriggerDeadZone = false;
        isStatic = false;
        canRotate = false;
        canControl = true;
        _angleRemain = angleRemain;
        timeForHit = 0f;
        transform.position = startPos;
        transform.eulerAngles = startRot;
        // A knife back from riding a board keeps the scale it took under the board's root: it is always its own size.
        transform.localScale = Vector3.One;
        bladeTrail?.Deactivate();
    }

    public void Throw(Vector3 _startPos, Vector3 _endPos)
    {
        Vector3 s = _startPos, e = _endPos;
        if (s.Y > e.Y || !canControl || canRotate) return;
        float d = Vec.DistanceXY(s, e);
        if (d < MinSwipeLength || Vec.IsZero(s) || Vec.IsZero(e)) return;

        var prefs = scene.prefs;
        string tutorialKey = Keys.Of(LocalData.Tutorial);
        if (!prefs.HasKey(tutorialKey))
        {
            Services.Analytics(scene).LogEvent(AnalyticsEvents.TutorialBegin);
            prefs.SetInt(tutorialKey, 0);
            prefs.Save();
        }
        scene.GetService<IThrowSound>()?.PlaySFXThrow();

        var tuning = config ??= KnifeTuning.For(scene);
        float pitch = AimMath.Pitch(d, tuning);
        float yaw = AimMath.Yaw(s, e);
        _angleRemain -= pitch - 60f;
        (knifeObj ?? gameObject).transform.eulerAngles = new Vector3(pitch, 0f, yaw);

        canRotate = true;
        if (knifeRigid is { } rb) rb.isKinematic = false;
        directionKnife = (endOfKnife?.position ?? Vector3.Zero) - (startOfKnife?.position ?? Vector3.Zero);

        float k = MathF.Round(d * tuning.throwPower * tuning.multiplyOfDistanswipeForPower, MidpointRounding.ToEven);
        Vector3 force = Vec.ClampLength(directionKnife * k, tuning.maxPowerReach);
        knifeRigid?.AddForce(force, ForceMode.Acceleration);

        // Without a board, or thrown with no forward push, there is no flight to spread the spin over.
        if (BoardRoot() is { } root && force.Z > 0f)
            timeForHit = (root.position.Z - HitEstimateStandOff) / (force.Z * Step);

        bladeTrail?.Activate();
        if (scene.GetService<GameManager>() is { } gm) gm.countTotalKnifeThrow = Counters.OneMore(gm.countTotalKnifeThrow);
    }

    protected override void FixedUpdate()
    {
        if (!canControl || !canRotate || timeForHit == 0f) return;
        Vector3 v = knifeRigid?.velocity ?? Vector3.Zero;
        var board = scene.GetService<GameManager>()?.Obstacle?.gameObject;
        bool nearBoard = board is not null && GameObject.IsAlive(board)
            && Vector3.Distance(transform.position, board.transform.position) < StraightenDistance && !Vec.IsZero(v);
        if (nearBoard || angleSPend >= FullTurn)
        {
            bladeTrail?.StopSmoothly(TrailFadeSeconds);
            if (!Vec.IsZero(v)) transform.up = Vector3.Normalize(v);
            _angleRemain = 0f;
        }
        else if (_angleRemain != 0f)
        {
            float step = _angleRemain * Step / (timeForHit * SpinShareOfFlight);
            (knifeObj ?? gameObject).transform.RotateAround(transform.position, transform.right, step);
            angleSPend += step;
        }
    }

    public void Static()
    {
        if (isStatic) return;
        canRotate = false;
        isStatic = true;
        canControl = false;
        if (knifeRigid is { } rb)
        {
            rb.velocity = Vector3.Zero;
            rb.isKinematic = true;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
        }
    }

    public void TriggerDeadZone()
    {
        isTriggerDeadZone = true;
        canControl = false;
        canRotate = false;
    }

    public void SetSpeedBonus(bool on)
    {
        if (speedBonusSFX is { } fx) fx.gameObject.SetActive(on);
    }

    protected override void OnDisable()
    {
        if (hitSFX is { } fx) fx.gameObject.SetActive(false);
    }

    // The board's root: the object the board's parts hang from.
    private Transform? BoardRoot()
    {
        var board = scene.GetService<GameManager>()?.Obstacle?.gameObject;
        if (board is null || !GameObject.IsAlive(board)) return null;
        var t = board.transform;
        while (t.parent is { } p) t = p;
        return t;
    }
}

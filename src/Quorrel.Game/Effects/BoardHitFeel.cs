using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Targets;
using Quorrel.Game.Throwing;

namespace Quorrel.Game.Effects;

/// <summary>
/// What a hit looks like, beside the rules: the knife's model settles at a readable slant (<see cref="StuckKnifePose"/>),
/// chips fly from where it went in, the board's face punches, the camera gives a small nudge, and once the
/// knife is taken away a look-alike stays stuck where it was, so a run's knives gather in the board until the
/// board is put away. Nothing here touches the score, the flags or the physics of the throw.
/// </summary>
public sealed class BoardHitFeel : Component
{
    public Obstacle? board;
    /// <summary>The board's visible model, punched on a hit.</summary>
    public Transform? model;
    public ParticleEffect? chips;

    public const float ChipsInFront = 0.15f;
    /// <summary>The face swells and rings back, a blow you see the instant the knife goes in.</summary>
    public static readonly Vector3 PunchStrength = new(0.2f, 0.2f, 0.2f);
    public const float PunchSeconds = 0.3f;
    public static readonly Vector3 NudgeStrength = new(0.06f, 0.1f, 0.04f);
    public const float NudgeSeconds = 0.14f;
    /// <summary>Look-alikes kept in one board; the oldest goes when a new one comes.</summary>
    public const int KeptKnives = 8;

    private KnifeThrowBehavior? _stuck;
    private Vector3 _stuckLocalPos;
    private Quaternion _stuckLocalRot;
    private Vector3 _stuckLocalScale;
    private readonly List<GameObject> _holders = new(KeptKnives);
    private int _next;
    private Vector3 _modelScale;
    private TweenHandle _punch; // a handle: a finished punch goes back to the pool for reuse

    /// <summary>Look-alikes in the board now (for pages and tests).</summary>
    public int keptCount
    {
        get
        {
            int n = 0;
            foreach (var h in _holders) if (GameObject.IsAlive(h) && h.activeSelf) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        board ??= GetComponent<Obstacle>();
        if (board is not null) board.onObstacleTrigger += OnHit;
        if (model is not null) _modelScale = model.localScale;
    }

    private void OnHit(Action _)
    {
        if (board is null || scene.GetService<Core.GameManager>()?.KnifeThrowBehavior is not KnifeThrowBehavior knife || !knife.isStatic) return;
        var pose = knife.GetComponent<StuckKnifePose>();
        pose?.Settle(board);
        _stuck = knife;
        // Where the model shows, in the pivot's space: its look-alike takes the same place when the knife leaves.
        var shown = pose?.model ?? knife.transform;
        var pivot = board.pivot;
        _stuckLocalPos = pivot.InverseTransformPoint(shown.position);
        _stuckLocalRot = Quaternion.Inverse(pivot.rotation) * shown.rotation;
        _stuckLocalScale = shown.lossyScale / pivot.lossyScale.X;
        if (chips is { } c && knife.endOfBlade is { } tip)
        {
            c.transform.position = tip.position + board.transform.up * ChipsInFront;
            c.Play();
        }
        if (model is not null)
        {
            _punch.Kill();
            model.localScale = _modelScale;
            _punch = Tween.PunchScale(model, PunchStrength * (_modelScale.X * Core.PlayerSettings.For(scene).punchScale), PunchSeconds, 8f, 0.6f);
        }
        CameraNudge.Nudge(scene, NudgeStrength, NudgeSeconds);
    }

    protected override void LateUpdate()
    {
        // The stuck knife has gone back to its pool: a look-alike stays where it was.
        if (_stuck is not { } k || board is null) return;
        if (k.gameObject.activeInHierarchy && k.transform.parent == board.pivot) return;
        _stuck = null;
        if (board.gameObject.activeInHierarchy) KeepLookAlike(board, k);
    }

    // The look-alike reuses a holder and the knife's own meshes: a hit builds nothing once the holders exist.
    private void KeepLookAlike(Obstacle b, KnifeThrowBehavior k)
    {
        var shown = k.GetComponent<StuckKnifePose>()?.model;
        if (shown is null) return;
        if (_holders.Count < KeptKnives)
        {
            var made = scene.CreateObject("Stuck knife", b.pivot, active: false);
            _holders.Add(made);
        }
        var holder = _holders[_next];
        _next = (_next + 1) % KeptKnives;
        var t = holder.transform;
        t.localPosition = _stuckLocalPos;
        t.localRotation = _stuckLocalRot;
        t.localScale = _stuckLocalScale;
        int parts = shown.childCount;
        while (t.childCount < parts) scene.CreateObject("Part", t).AddComponent<MeshRenderer>();
        for (int i = 0; i < t.childCount; i++)
        {
            var part = t.GetChild(i);
            var source = i < parts ? shown.GetChild(i) : null;
            var from = source?.gameObject.GetComponent<MeshRenderer>();
            part.gameObject.SetActive(from is not null);
            if (from is null || source is null) continue;
            part.localPosition = source.localPosition;
            part.localRotation = source.localRotation;
            part.localScale = source.localScale;
            var to = part.gameObject.GetComponent<MeshRenderer>()!;
            to.mesh = from.mesh;
            to.color = from.color;
            to.unlit = from.unlit;
            to.transparent = from.transparent;
        }
        holder.SetActive(true);
    }

    /// <summary>A board put away takes its knives with it: the next run starts with a clean face.</summary>
    protected override void OnDisable()
    {
        _stuck = null;
        foreach (var h in _holders) if (GameObject.IsAlive(h)) h.SetActive(false);
    }
}

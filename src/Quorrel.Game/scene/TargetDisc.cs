using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Throwing;

namespace Quorrel.Game.Scenes;

/// <summary>
/// A plain round target standing where the board will: it lets a knife in only while the blade tip is in front
/// of it, sticks the knife, shows its hit burst and, after a short pause, asks the game object for the next knife.
/// </summary>
public sealed class TargetDisc : Component, IObstacle
{
    public CylinderCollider? _collider;
    public bool onHit;
    private readonly WaitForSeconds _pause = new(ThrowingLayout.TargetNextKnifeDelay);

    protected override void Awake() => _collider ??= GetComponent<CylinderCollider>();

    // The stand-in neither moves nor levels up; it answers the board's contract with its own transform.
    public List<Transform> listObstaclePosition { get; set; } = new();
    public void Init() { }
    public void LoadPropertiesAtLevel(int level, bool loadCacheData) { }
    public event Action<Action>? onObstacleTrigger { add { } remove { } }
    public Transform parent => transform;
    public Transform pivot => transform;
    public ParticleEffect? StreakSFX => null;

    protected override void FixedUpdate()
    {
        if (_collider is null || GameManager.Instance?.KnifeThrowBehavior is not KnifeThrowBehavior knife || knife.endOfBlade is null) return;
        // The face normal is the disc's up axis; the gate plane lies a little behind the centre.
        Vector3 p = transform.position, u = transform.up;
        Vector3 q = p - ThrowingLayout.TargetGateDepth * u;
        _collider.isTrigger = Vector3.Dot(p - q, knife.endOfBlade.position - q) > 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("triggerKnife") || onHit) return;
        var root = other.transform.parent;
        var knife = root?.gameObject.GetComponent<KnifeThrowBehavior>();
        if (root is null || knife is null) return;
        onHit = true;
        knife.hitSFX?.gameObject.SetActive(true);
        knife.Static();
        root.SetParent(transform, worldPositionStays: true);
        StartCoroutine(NextKnife());
    }

    private IEnumerator NextKnife()
    {
        yield return _pause;
        onHit = false;
        if (GameManager.Instance is not { } gm) yield break;
        gm.RestoreKnifeObject();
        gm.SpawnKnifeObject(gm.nameKnife);
    }
}

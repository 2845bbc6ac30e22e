using Quorrel.Engine;
using Quorrel.Game.Core;

namespace Quorrel.Game.Throwing;

/// <summary>
/// The volume a missed knife ends up in. It reports the first knife that enters to the game object's miss
/// handling and stays disarmed until the game object acknowledges the report.
/// </summary>
public sealed class DeadZone : Component
{
    private static DeadZone? instance;

    public static DeadZone? Instance => IsAlive(instance) ? instance : null;

    public bool onHit;

    protected override void Awake() => Common.SceneSingle.Claim(this, ref instance);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Knife") || onHit) return;
        onHit = true;
        scene.GetService<GameManager>()?.OnDeadZoneTrigger(() => onHit = false);
    }
}

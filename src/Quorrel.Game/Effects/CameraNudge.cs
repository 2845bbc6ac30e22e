using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Effects;

/// <summary>A brief shake of the main camera that always ends where the camera stood before the first one; none under reduced motion.</summary>
public sealed class CameraNudge : Component
{
    private Vector3 _home;
    private TweenHandle _shake; // a handle: a finished shake goes back to the pool for reuse

    protected override void Awake() => _home = transform.localPosition;

    public static void Nudge(Scene scene, Vector3 strength, float seconds)
    {
        // Reduced motion: the camera stays still.
        if (scene.mainCamera is not { } cam || Core.PlayerSettings.For(scene).reducedMotion) return;
        var nudge = cam.GetComponent<CameraNudge>() ?? cam.gameObject.AddComponent<CameraNudge>();
        nudge.Shake(strength, seconds);
    }

    private void Shake(Vector3 strength, float seconds)
    {
        // A nudge during a nudge starts from home, never from where the last one had pushed the camera.
        _shake.Kill();
        transform.localPosition = _home;
        _shake = Tween.ShakePosition(transform, seconds, strength, 18f);
    }
}

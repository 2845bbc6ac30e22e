/*
 * Setting Target places the camera at the target's position plus Offset at once and turns
 * following on; LateUpdate then eases it towards that same point each frame, carrying velocity
 * over from one frame to the next.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Throwing;

/// <summary>Keeps a camera at a fixed offset from a target, smoothing its movement after everything else moved.</summary>
public sealed class CameraFollow : Component
{
    private GameObject? _target;
    public bool canFollow;
    public GameObject? camTransform;
    public Vector3 Offset;
    public float SmoothTime = 0.3f;
    public Vector3 velocity;

    public GameObject? Target
    {
        get => _target;
        set
        {
            if (ReferenceEquals(value, _target)) return;
            _target = value;
            canFollow = true;
            var cam = (camTransform ?? gameObject).transform;
            Vector3 targetPos = value?.transform.position ?? Vector3.Zero;
            // A zero Offset is measured from the present view: camera z -8 and target z 2 give
            // -10, so the next line moves nothing.
            if (Vec.IsZero(Offset)) Offset = cam.position - targetPos;
            cam.position = targetPos + Offset;
        }
    }

    protected override void LateUpdate()
    {
        if (!canFollow || _target is null || !GameObject.IsAlive(_target)) return;
        var cam = (camTransform ?? gameObject).transform;
        cam.position = Vec.SmoothDamp(transform.position, _target.transform.position + Offset, ref velocity, SmoothTime, time.deltaTime);
    }
}

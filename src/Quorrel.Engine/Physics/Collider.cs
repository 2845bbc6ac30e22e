using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorrel.Engine;

/// <summary>
/// A collision shape on an object. In trigger mode it reports every collider that starts to overlap it
/// (to the components of its own object, after the step) and stops nothing; in solid mode it is collided
/// with normally. It moves with the nearest rigid body above it, or, without one, follows its own object.
/// Sizes are in world units: the object's scale does not resize a collider.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    internal int _id;
    internal bool _live;
    internal ColliderShape? _shape;
    internal Rigidbody? _rigidbody;
    internal ImplicitBody? _implicit;
    internal Vector3 _lastRelPos = new(float.NaN);
    internal Quaternion _lastRelRot;

    public bool isTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Offset of the shape's centre in the object's own axes.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; _lastRelPos = new Vector3(float.NaN); }
    }

    /// <summary>The rigid body this collider moves with, or null when it follows its own object.</summary>
    public Rigidbody? attachedRigidbody => _rigidbody;

    /// <summary>True while the collider takes part in the simulation (enabled, on an active object, bound).</summary>
    public bool isLive => _live && _shape is not null;

    internal abstract RigidBodyShape CreateShape();

    protected override void OnEnable()
    {
        _live = true;
        scene.physics.ColliderEnabled(this);
    }

    protected override void OnDisable()
    {
        _live = false;
        scene.physics.ColliderDisabled(this);
    }

    protected override void OnDestroy()
    {
        _live = false;
        scene.physics.ColliderDestroyed(this);
    }
}

/// <summary>A box of the given full size along the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size { get; set; } = Vector3.One;

    internal override RigidBodyShape CreateShape() =>
        new BoxShape(MathF.Max(size.X, 0.001f), MathF.Max(size.Y, 0.001f), MathF.Max(size.Z, 0.001f));
}

public sealed class SphereCollider : Collider
{
    public float radius { get; set; } = 0.5f;

    internal override RigidBodyShape CreateShape() => new SphereShape(MathF.Max(radius, 0.001f));
}

/// <summary>A capsule along the object's y axis; height includes both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;

    internal override RigidBodyShape CreateShape()
    {
        float r = MathF.Max(radius, 0.001f);
        return new CapsuleShape(r, MathF.Max(height - 2f * r, 0.001f));
    }
}

/// <summary>A cylinder along the object's y axis (a disc when it is short).</summary>
public sealed class CylinderCollider : Collider
{
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 1f;

    internal override RigidBodyShape CreateShape() => new CylinderShape(MathF.Max(height, 0.001f), MathF.Max(radius, 0.001f));
}

/// <summary>The shape as the physics library holds it, placed in its body and pointing back at its collider.</summary>
internal sealed class ColliderShape(RigidBodyShape shape, Collider collider) : TransformedShape(shape, JVector.Zero, JMatrix.Identity)
{
    public readonly Collider collider = collider;
}

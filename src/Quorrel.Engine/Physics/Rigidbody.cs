using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorrel.Engine;

/// <summary>How a one-shot push changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons: velocity grows by force / mass x step.</summary>
    Force,
    /// <summary>An acceleration: velocity grows by force x step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An impulse: velocity grows by force / mass.</summary>
    Impulse,
    /// <summary>Velocity grows by the given amount, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Rotation (and position) axes a body may not move along.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 0,
    FreezePositionY = 1 << 1,
    FreezePositionZ = 1 << 2,
    FreezeRotationX = 1 << 3,
    FreezeRotationY = 1 << 4,
    FreezeRotationZ = 1 << 5,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body moved by the physics world: dynamic (gravity, pushes, collisions) or kinematic (follows its
/// object's transform). The colliders on its object and its children move with it.
/// </summary>
public sealed class Rigidbody : Component
{
    internal JBody? _body;
    internal int _index = -1;
    internal bool _parked = true;
    internal bool _bound;
    internal readonly List<Collider> _colliders = new();
    internal Vector3 _lastPos = new(float.NaN);
    internal Quaternion _lastRot;
    internal Vector3 _pendingDeltaV;
    internal bool _gravityFixDue;
    internal bool _massDirty = true;
    internal Vector3 _preStepVelocity;
    internal bool _solidHitThisStep;
    internal Vector3 _solidHitNormal;

    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private RigidbodyConstraints _constraints;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _linearDrag;
    private float _angularDrag;

    /// <summary>Kinematic bodies are not moved by physics: they follow their transform. Turning it on zeroes the velocities.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (value)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
                _pendingDeltaV = Vector3.Zero;
            }
            else if (_isKinematic) _gravityFixDue = true;
            _isKinematic = value;
            scene.physics.ApplySettings(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; scene.physics.ApplySettings(this); }
    }

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(mass), value, "mass must be positive and finite");
            _mass = value;
            _massDirty = true;
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; scene.physics.ApplySettings(this); }
    }

    /// <summary>
    /// Continuous detection for a fast body: its shapes are swept along each step's motion, so it never
    /// passes through a thin trigger or solid unseen.
    /// </summary>
    public bool continuous
    {
        get => _continuous;
        set { _continuous = value; scene.physics.ApplySettings(this); }
    }

    /// <summary>Share of the speed into a solid that comes back on a bounce (0 stops dead, 1 is elastic).</summary>
    public float bounciness { get; set; } = 0.3f;

    /// <summary>Share of linear and angular speed lost per step (0 = none).</summary>
    public float linearDrag
    {
        get => _linearDrag;
        set { _linearDrag = Math.Clamp(value, 0f, 1f); scene.physics.ApplySettings(this); }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Clamp(value, 0f, 1f); scene.physics.ApplySettings(this); }
    }

    public Vector3 velocity
    {
        get => _body is not null && !_parked ? Jv.ToV(_body.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (_body is not null && !_parked && !_isKinematic) _body.Velocity = Jv.ToJ(value);
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => _body is not null && !_parked ? Jv.ToV(_body.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_body is not null && !_parked && !_isKinematic) _body.AngularVelocity = Jv.ToJ(value);
        }
    }

    public IReadOnlyList<Collider> attachedColliders => _colliders;

    /// <summary>A one-shot push, landing at the next physics step. Ignored while kinematic.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        _pendingDeltaV += mode switch
        {
            ForceMode.Force => force / _mass * GameTime.FixedStep,
            ForceMode.Acceleration => force * GameTime.FixedStep,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    /// <summary>Body settings that the physics library holds.</summary>
    internal RigidbodyConstraints constraintsValue => _constraints;
    internal float linearDragValue => _linearDrag;
    internal float angularDragValue => _angularDrag;

    protected override void Awake() => scene.physics.AddBody(this);

    protected override void OnEnable() => scene.physics.BodyEnabled(this);

    protected override void OnDisable() => scene.physics.BodyDisabled(this);

    protected override void OnDestroy() => scene.physics.BodyDestroyed(this);
}

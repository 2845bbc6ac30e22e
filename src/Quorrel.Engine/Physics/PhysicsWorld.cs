using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorrel.Engine;

/// <summary>
/// The scene's physics world, stepped once per fixed step, single-threaded and deterministic.
/// Before each step bodies pick up what the game moved; after it, dynamic bodies write their pose back
/// and enter events (triggers first, then solid contacts) are queued, to be dispatched once the step is over.
/// </summary>
public sealed class PhysicsWorld
{
    // Parked bodies wait far below the play area, each at its own spot.
    private static readonly Vector3 ParkOrigin = new(0f, -100000f, 0f);

    private readonly Scene _scene;
    // The library's world takes about 1.8 MiB of buffers of its own as it is made: it is made for the first body, so
    // a scene that never simulates anything (the shop's picture studios and postcards) holds none.
    private World? _world;
    private JVector _gravity = new(0f, -9.81f, 0f);
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<ImplicitBody> _implicit = new();
    private readonly List<Collider> _pending = new();
    private int _nextColliderId = 1;
    private int _nextParkSlot;
    private readonly List<Collider> _scratchColliders = new();

    /// <summary>
    /// Pair keys of this step and the one before. Step swaps the sets at its end, so a pair is an
    /// enter only when it is missing from the previous set.
    /// </summary>
    private HashSet<ulong> _prevTrigger = new(), _curTrigger = new();
    private HashSet<ulong> _prevSolid = new(), _curSolid = new();
    private readonly List<Contact> _curTriggerList = new();
    private readonly List<Contact> _curSolidList = new();
    /// <summary>
    /// Two buffers that DispatchEvents swaps, so an event queued while handlers run lands in the
    /// other list and waits for the next dispatch.
    /// </summary>
    private List<Contact> _queued = new();
    private List<Contact> _dispatching = new();

    // Sweep state, kept in fields so the filters are allocated once.
    private JBody? _sweepBody;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private float _sweepMaxTime;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    private World world => _world ??= new World
    {
        SolveMode = SolveMode.Deterministic,
        AllowDeactivation = false,
        Gravity = _gravity,
        NarrowPhaseFilter = new ContactFilter(this),
    };

    public Vector3 gravity
    {
        get => Jv.ToV(_gravity);
        set
        {
            _gravity = Jv.ToJ(value);
            if (_world is not null) _world.Gravity = _gravity;
        }
    }

    /// <summary>Bodies the library holds, parked ones included (they stay in the world for reuse); 0 before the first.</summary>
    public int bodyCount => _world?.RigidBodies.Count ?? 0;

    internal void AddBody(Rigidbody rb)
    {
        if (rb._body is not null) return;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        rb._body = body;
        rb._index = _bodies.Count;
        _bodies.Add(rb);
        Park(body, ref _nextParkSlot);
        rb._parked = true;
        ApplySettings(rb);
    }

    internal void BodyEnabled(Rigidbody rb)
    {
        if (rb._body is null) return;
        rb._parked = false;
        // NaN differs from every number, itself included, so the next PreStep sees a move and
        // copies the object's pose over the parking position.
        rb._lastPos = new Vector3(float.NaN);
        ApplySettings(rb);
        // Colliders below may have been bound to a stand-in body before this one woke.
        MarkChildColliders(rb);
    }

    /// <summary>
    /// Takes a body out of play without removing it: kinematic, at rest, and at a spot derived from
    /// its index, so body 3 waits at x = 30. Unspent velocity changes are dropped so that they do
    /// not fire when it wakes.
    /// </summary>
    internal void BodyDisabled(Rigidbody rb)
    {
        var body = rb._body;
        if (body is null) return;
        rb._parked = true;
        body.MotionType = MotionType.Kinematic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb._pendingDeltaV = Vector3.Zero;
        body.Position = Jv.ToJ(ParkOrigin + new Vector3(rb._index * 10f, 0f, 0f));
    }

    internal void BodyDestroyed(Rigidbody rb)
    {
        if (rb._body is null) return;
        // The entry in _bodies stays too; the parked flag makes Step's loops pass over it.
        BodyDisabled(rb);
        // The library body stays in the world, parked: removing it would allocate and invalidate handles.
        foreach (var c in rb._colliders) c._live = false;
    }

    internal void ApplySettings(Rigidbody rb)
    {
        var body = rb._body;
        if (body is null) return;
        // While parked, only the kinematic mode is set. The other settings are skipped here and
        // applied when BodyEnabled calls this again with the flag cleared.
        if (rb._parked)
        {
            body.MotionType = MotionType.Kinematic;
            return;
        }
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Velocity is cleared because the library would keep moving a kinematic body that still
        // has some.
        if (rb.isKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        body.AffectedByGravity = rb.useGravity;
        body.EnableCcd = rb.continuous;
        body.Damping = (rb.linearDragValue, rb.angularDragValue);
        body.AllowedMotion = ToAxes(rb.constraintsValue);
    }

    /// <summary>
    /// The flags say what is frozen while the library wants what is free, so this starts with all
    /// axes and removes one per flag: FreezePositionZ alone leaves five.
    /// </summary>
    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static void Park(JBody body, ref int slot)
    {
        body.MotionType = MotionType.Kinematic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Position = Jv.ToJ(ParkOrigin + new Vector3(slot++ * 10f, 0f, -50f));
    }

    internal void ColliderEnabled(Collider c)
    {
        // The id is given once and kept through disabling and enabling, so pair keys stay
        // comparable between steps.
        if (c._id == 0) c._id = _nextColliderId++;
        if (c._shape is null) { if (!_pending.Contains(c)) _pending.Add(c); }
        else if (c._implicit is not null) c._implicit.Wake();
    }

    internal void ColliderDisabled(Collider c)
    {
        c._implicit?.Sleep(ref _nextParkSlot);
    }

    internal void ColliderDestroyed(Collider c)
    {
        _pending.Remove(c);
        c._implicit?.Sleep(ref _nextParkSlot);
    }

    private void MarkChildColliders(Rigidbody rb)
    {
        // Only colliders not yet bound, or bound to a stand-in, move over; one that is on another body stays.
        var list = _scratchColliders;
        list.Clear();
        rb.gameObject.GetComponentsInChildren(list);
        foreach (var c in list)
        {
            // The parent check leaves alone a collider that has a nearer rigid body between it and
            // rb.
            if (c._rigidbody is null && c._implicit is not null && c.GetComponentInParent<Rigidbody>() == rb)
            {
                c._implicit.Detach(c, ref _nextParkSlot);
                _implicit.Remove(c._implicit);
                c._implicit = null;
                // A null shape marks the collider as unbound, so BindPending builds it afresh. A
                // disabled one is not queued here; ColliderEnabled queues it later for the same
                // reason.
                c._shape = null;
                if (c._live && !_pending.Contains(c)) _pending.Add(c);
            }
        }
    }

    private void BindPending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (!Component.IsAlive(c) || c._shape is not null) continue;
            var shape = new ColliderShape(c.CreateShape(), c);
            c._shape = shape;
            var rb = c.GetComponentInParent<Rigidbody>();
            if (rb is not null && rb._body is not null)
            {
                c._rigidbody = rb;
                rb._colliders.Add(c);
                UpdateShapeOffset(rb, c, force: true);
                rb._body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                rb._massDirty = true;
            }
            else
            {
                var ib = new ImplicitBody(world.CreateRigidBody(), c);
                c._implicit = ib;
                ib.body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                ib.body.SetMassInertia(1f);
                _implicit.Add(ib);
                if (c._live) ib.Wake();
                else ib.Sleep(ref _nextParkSlot);
            }
        }
        _pending.Clear();
    }

    // Places a collider's shape in its body's frame; returns true when it moved.
    private static bool UpdateShapeOffset(Rigidbody rb, Collider c, bool force = false)
    {
        var bt = rb.transform;
        var ct = c.transform;
        Quaternion inv = Quaternion.Inverse(bt.rotation);
        // Inverse body rotation times collider rotation gives the turn within the body's frame. A
        // collider on the body's own object takes the identity, which avoids rounding.
        Quaternion relRot = ct == bt ? Quaternion.Identity : Quaternion.Normalize(inv * ct.rotation);
        Vector3 relPos = (ct == bt ? Vector3.Zero : Vector3.Transform(ct.position - bt.position, inv))
                         + Vector3.Transform(c.center, relRot);
        // Setting center stores NaN in _lastRelPos, which makes this comparison fail and the
        // offset be rebuilt.
        if (!force && relPos == c._lastRelPos && relRot == c._lastRelRot) return false;
        c._lastRelPos = relPos;
        c._lastRelRot = relRot;
        var shape = c._shape!;
        shape.Translation = Jv.ToJ(relPos);
        shape.Transformation = JMatrix.CreateFromQuaternion(Jv.ToJ(relRot));
        return true;
    }

    internal void Step(float dt)
    {
        if (_pending.Count > 0) BindPending();
        // A scene without bodies (menus, galleries) pays nothing for physics.
        if (_bodies.Count == 0 && _implicit.Count == 0 && _prevTrigger.Count == 0 && _prevSolid.Count == 0) return;

        for (int i = 0; i < _bodies.Count; i++) PreStep(_bodies[i], dt);
        for (int i = 0; i < _implicit.Count; i++) _implicit[i].Follow();

        _curTrigger.Clear();
        _curTriggerList.Clear();
        _curSolid.Clear();
        _curSolidList.Clear();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._parked || rb.isKinematic || rb._body is null) continue;
            rb._preStepVelocity = Jv.ToV(rb._body.Velocity);
            rb._solidHitThisStep = false;
            if (rb.continuous) Sweep(rb, dt);
        }

        world.Step(dt, false);

        QueueEnters(_curTriggerList, _prevTrigger, trigger: true);
        QueueEnters(_curSolidList, _prevSolid, trigger: false);

        for (int i = 0; i < _bodies.Count; i++) PostStep(_bodies[i]);
        (_prevTrigger, _curTrigger) = (_curTrigger, _prevTrigger);
        (_prevSolid, _curSolid) = (_curSolid, _prevSolid);
    }

    private void PreStep(Rigidbody rb, float dt)
    {
        var body = rb._body;
        if (body is null || rb._parked) return;
        var t = rb.transform;
        Vector3 pos = t.position;
        Quaternion rot = t.rotation;
        // The game moved or turned the object since the last step: the body jumps there.
        if (pos != rb._lastPos || rot != rb._lastRot)
        {
            body.Position = Jv.ToJ(pos);
            body.Orientation = Jv.ToJ(rot);
            rb._lastPos = pos;
            rb._lastRot = rot;
        }
        for (int i = 0; i < rb._colliders.Count; i++)
        {
            var c = rb._colliders[i];
            if (c._shape is not null && c.transform != t) UpdateShapeOffset(rb, c);
        }
        // Waits until the body has a collider; until then the flag stays set.
        if (rb._massDirty && rb._colliders.Count > 0)
        {
            body.SetMassInertia(rb.mass);
            rb._massDirty = false;
        }
        if (rb.isKinematic) return;
        Vector3 dv = rb._pendingDeltaV;
        // A body that just turned dynamic gets no gravity in its first step; add it so the arc is the usual one.
        if (rb._gravityFixDue && rb.useGravity) dv += gravity * dt;
        rb._gravityFixDue = false;
        if (dv != Vector3.Zero) body.Velocity += Jv.ToJ(dv);
        rb._pendingDeltaV = Vector3.Zero;
    }

    private void PostStep(Rigidbody rb)
    {
        var body = rb._body;
        if (body is null || rb._parked || rb.isKinematic) return;
        if (rb._solidHitThisStep && rb.bounciness > 0f)
        {
            // The continuous solver drops restitution: bounce by hand off the surface that was struck.
            Vector3 n = rb._solidHitNormal;
            Vector3 v0 = rb._preStepVelocity;
            float vn = Vector3.Dot(v0, n);
            // Reflects the speed along the normal and scales it by bounciness. Falling at 4 onto a
            // floor with bounciness 0.5: vn = -4, so y becomes -4 + 1.5 * 4 = 2, upward. The
            // normal's sign cancels out, so both bodies of a pair can share one. Strikes at 0.5 or
            // slower keep the solver's velocity, which stops endless tiny bounces.
            if (MathF.Abs(vn) > 0.5f) body.Velocity = Jv.ToJ(v0 - (1f + rb.bounciness) * vn * n);
        }
        Vector3 pos = Jv.ToV(body.Position);
        Quaternion rot = Quaternion.Normalize(Jv.ToV(body.Orientation));
        var t = rb.transform;
        t.SetPositionAndRotation(pos, rot);
        // Read back what the transform holds, so rounding through a parent never looks like a move by the game.
        rb._lastPos = t.position;
        rb._lastRot = t.rotation;
    }

    private void Sweep(Rigidbody rb, float dt)
    {
        var body = rb._body!;
        JVector v = body.Velocity;
        if (v.LengthSquared() < 1e-8f) return;
        JVector w = body.AngularVelocity;
        JQuaternion orientation = body.Orientation;
        JVector position = body.Position;
        _sweepBody = body;
        _sweepMaxTime = dt;
        for (int i = 0; i < rb._colliders.Count; i++)
        {
            var c = rb._colliders[i];
            if (!c.isLive) continue;
            var shape = c._shape!;
            // Only the nearest thing ahead counts: a solid in front hides the triggers behind it.
            if (!world.DynamicTree.SweepCast(shape, orientation, position, v, w, dt, _sweepPre, _sweepPost,
                    out IDynamicTreeProxy? proxy, out _, out _, out JVector normal, out _)
                || proxy is not ColliderShape hit) continue;
            if (hit.collider.isTrigger || c.isTrigger) RecordTrigger(c, hit.collider);
            // A strike on a solid within this step: noted now, with the normal at impact, for the bounce after it.
            else RecordSolid(c, hit.collider, Jv.ToV(normal));
        }
        _sweepBody = null;
    }

    /// <summary>
    /// Skips the moving body's own shapes, which the sweep would otherwise strike first, and
    /// colliders that are disabled.
    /// </summary>
    private bool SweepPre(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && s.RigidBody != _sweepBody && s.collider.isLive;

    /// <summary>
    /// Lambda is the time of impact. Zero means the shapes already touch at the start, and anything
    /// past the step length has not happened yet.
    /// </summary>
    private bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f && result.Lambda <= _sweepMaxTime;

    private static ulong Key(Collider a, Collider b)
    {
        // The smaller id goes in the high half, so the order of the pair does not matter: ids 7
        // and 3, or 3 and 7, both give 3 above and 7 below.
        uint x = (uint)Math.Min(a._id, b._id), y = (uint)Math.Max(a._id, b._id);
        return ((ulong)x << 32) | y;
    }

    private void RecordTrigger(Collider a, Collider b)
    {
        // The set admits a pair once per step, so a pair with several contact points, or one found
        // by both sweep and filter, yields a single event. The trigger flags are copied here, so a
        // later change of mode does not alter how the event is sent.
        if (_curTrigger.Add(Key(a, b))) _curTriggerList.Add(new Contact(a, b, a.isTrigger, b.isTrigger, Vector3.Zero));
    }

    private void RecordSolid(Collider a, Collider b, Vector3 normal)
    {
        if (_curSolid.Add(Key(a, b))) _curSolidList.Add(new Contact(a, b, false, false, normal));
    }

    // Only a new contact bounces: resting on something is not a strike.
    private static void MarkHit(Rigidbody? rb, Vector3 normal)
    {
        // The first new contact in a step supplies the normal; later ones are ignored, so a body
        // striking two surfaces bounces off one.
        if (rb is null || rb._solidHitThisStep) return;
        rb._solidHitNormal = normal;
        rb._solidHitThisStep = true;
    }

    private void QueueEnters(List<Contact> current, HashSet<ulong> previous, bool trigger)
    {
        for (int i = 0; i < current.Count; i++)
        {
            var c = current[i];
            // The pair was already touching in the last step. It must be absent for a whole step
            // before it can enter again.
            if (previous.Contains(Key(c.a, c.b))) continue;
            if (!trigger)
            {
                MarkHit(c.a._rigidbody, c.normal);
                MarkHit(c.b._rigidbody, c.normal);
            }
            _queued.Add(c);
        }
    }

    internal void DispatchEvents()
    {
        if (_queued.Count == 0) return;
        (_queued, _dispatching) = (_dispatching, _queued);
        for (int i = 0; i < _dispatching.Count; i++)
        {
            var e = _dispatching[i];
            if (e.aTrigger || e.bTrigger)
            {
                if (e.aTrigger) SendTrigger(e.a, e.b);
                if (e.bTrigger) SendTrigger(e.b, e.a);
            }
            else
            {
                SendCollision(e.a, e.b, e.normal);
                // The second collider gets the normal reversed, so each side sees it from its own
                // direction.
                SendCollision(e.b, e.a, -e.normal);
            }
        }
        _dispatching.Clear();
    }

    private static void SendTrigger(Collider self, Collider other)
    {
        // Checked at each delivery because an earlier handler may have destroyed either collider.
        if (!Component.IsAlive(self) || !Component.IsAlive(other)) return;
        var go = self.gameObject;
        var list = go._components;
        // Taking the count first leaves out components that a handler adds, while the second bound
        // in the loop guards against ones it removes.
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var comp = list[i];
            if (comp.isActiveAndEnabled) comp.RunTriggerEnter(other);
        }
    }

    private static void SendCollision(Collider self, Collider other, Vector3 normal)
    {
        if (!Component.IsAlive(self) || !Component.IsAlive(other)) return;
        var list = self.gameObject._components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var comp = list[i];
            if (comp.isActiveAndEnabled) comp.RunCollisionEnter(other, normal);
        }
    }

    private readonly record struct Contact(Collider a, Collider b, bool aTrigger, bool bTrigger, Vector3 normal);

    /// <summary>Pairs of overlapping colliders: a trigger on either side records the pair and lets both pass.</summary>
    private sealed class ContactFilter(PhysicsWorld world) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // A shape that did not come from a Collider is left to the library's normal handling.
            if (shapeA is not ColliderShape sa || shapeB is not ColliderShape sb) return true;
            Collider a = sa.collider, b = sb.collider;
            if (!a.isLive || !b.isLive) return false;
            if (a.isTrigger || b.isTrigger)
            {
                // Recording happens only on real overlap, but false is returned either way, so the
                // solver never pushes a trigger pair apart.
                if (penetration >= 0f) world.RecordTrigger(a, b);
                return false;
            }
            // Negative penetration is a gap. Contacts up to 0.005 apart count as touching, so a
            // resting body that hovers slightly does not enter again and again; wider gaps still
            // go to the solver but raise no event.
            if (penetration >= -0.005f) world.RecordSolid(a, b, Jv.ToV(normal));
            return true;
        }
    }
}

/// <summary>The body that carries a collider with no rigid body above it: kinematic, following its object.</summary>
internal sealed class ImplicitBody
{
    public readonly JBody body;
    private readonly Collider _collider;
    private Vector3 _lastPos = new(float.NaN);
    private Quaternion _lastRot;
    private bool _awake;

    public ImplicitBody(JBody body, Collider collider)
    {
        this.body = body;
        _collider = collider;
        body.Tag = collider;
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
    }

    public void Wake()
    {
        _awake = true;
        // Forces the next Follow to place the body, which may still be at its parking spot.
        _lastPos = new Vector3(float.NaN);
    }

    public void Sleep(ref int slot)
    {
        _awake = false;
        body.MotionType = MotionType.Kinematic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Position = new JVector(slot++ * 10f, -100000f, 50f);
    }

    /// <summary>The collider moves to a rigid body that woke after it: this stand-in empties and parks.</summary>
    public void Detach(Collider c, ref int slot)
    {
        // The shape must leave this body first, since the collider is about to get a new one on
        // the rigid body.
        if (c._shape is not null) body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
        Sleep(ref slot);
    }

    public void Follow()
    {
        if (!_awake) return;
        var t = _collider.transform;
        // The shape sits at the body's origin, so the centre offset goes into the body position.
        // With centre (1, 0, 0) and a 90 degree turn about z, the body lies one unit along y from
        // the object. Reading the centre on each call lets a change take effect at the next step.
        Vector3 pos = t.position + Vector3.Transform(_collider.center, t.rotation);
        Quaternion rot = t.rotation;
        if (pos == _lastPos && rot == _lastRot) return;
        body.Position = Jv.ToJ(pos);
        body.Orientation = Jv.ToJ(rot);
        _lastPos = pos;
        _lastRot = rot;
    }
}

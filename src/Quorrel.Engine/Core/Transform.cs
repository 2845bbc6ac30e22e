using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose derived on demand.
/// Axes: x right, y up, z forward (away from the thrower).
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.scene.RootIndex(gameObject);

    public Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion localRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 localScale { get => _localScale; set => _localScale = value; }

    public Vector3 localEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => _localRotation = Euler.ToQuaternion(value);
    }

    /// <summary>Local-to-world matrix (row vectors: p_world = p_local * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = PortableMath.ScaleRotateTranslate(_localScale, _localRotation, _localPosition);
            return _parent is null ? m : PortableMath.Multiply(m, _parent.localToWorldMatrix);
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            PortableMath.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set
        {
            if (_parent is null) _localPosition = value;
            // A parent scaled to nothing on some axis has no inverse: the child keeps its place in it rather
            // than taking a position of not-a-numbers (a spinning board put out at scale 0 did that).
            else if (PortableMath.Invert(_parent.localToWorldMatrix, out var toLocal)) _localPosition = PortableMath.TransformPoint(value, toLocal);
        }
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => _localRotation = _parent is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    public Vector3 eulerAngles
    {
        get => Euler.FromQuaternion(rotation);
        set => rotation = Euler.ToQuaternion(value);
    }

    /// <summary>Scale in world terms, ignoring any shear a rotated non-uniform parent adds.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        // Turns the object the shortest way so that its +y points along the given direction.
        set
        {
            if (Vec.IsZero(value)) return;
            rotation = Quaternion.Normalize(FromToRotation(up, Vector3.Normalize(value)) * rotation);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => PortableMath.TransformPoint(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => PortableMath.TransformPoint(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Rotates by angle degrees about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        if (Vec.IsZero(axis)) return;
        var q = PortableMath.AxisAngle(Vector3.Normalize(axis), angle * Deg.ToRad);
        position = point + Vector3.Transform(position - point, q);
        rotation = Quaternion.Normalize(q * rotation);
    }

    /// <summary>Rotates by Euler degrees, in the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Euler.ToQuaternion(eulerDegrees);

    /// <summary>Rotates by angle degrees about an axis given in world space.</summary>
    public void RotateWorld(Vector3 axis, float angle)
    {
        if (Vec.IsZero(axis)) return;
        rotation = PortableMath.AxisAngle(Vector3.Normalize(axis), angle * Deg.ToRad) * rotation;
    }

    /// <summary>Turns +z toward a world point, keeping +y as close to worldUp as possible.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        Vector3 f = target - position;
        if (Vec.IsZero(f)) return;
        rotation = LookRotation(Vector3.Normalize(f), worldUp ?? Vector3.UnitY);
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        Vector3 right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitX, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitZ, forward);
        right = Vector3.Normalize(right);
        Vector3 newUp = Vector3.Cross(forward, right);
        // Columns are the rotated axes; System.Numerics stores row vectors, so axes go in rows.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return PortableMath.AxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>
    /// Moves this object under a new parent (null = scene root). With worldPositionStays the world pose is kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant");

        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        if (_parent is not null) _parent._children.Remove(this);
        else gameObject.scene.RemoveRoot(gameObject);

        _parent = newParent;
        if (newParent is not null) newParent._children.Add(this);
        else gameObject.scene.AddRoot(gameObject);

        if (worldPositionStays)
        {
            rotation = worldRot;
            position = worldPos;
            Vector3 ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        gameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.gameObject.name == childName) return c;
        return null;
    }

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }
}

using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Targets;

namespace Quorrel.Game.Effects;

/// <summary>
/// How a stuck knife shows: its visible model leans at a readable slant with the point in the wood, so from
/// behind the thrower the handle and guard show rather than the pommel alone. Only the model moves; the
/// knife's body, its trigger and everything the rules look at stay exactly where the knife stuck. The model
/// is put back straight whenever the knife goes back to its pool.
/// </summary>
public sealed class StuckKnifePose : Component
{
    /// <summary>The knife's visible model, a child of its root.</summary>
    public Transform? model;
    /// <summary>The blade's tip, in the knife's root space (+y along the knife).</summary>
    public float tipLength;
    /// <summary>The handle's end, in the knife's root space (negative: behind the guard).</summary>
    public float handleEnd;
    /// <summary>A dark streak the knife casts on the face, a child of the model; hidden unless stuck.</summary>
    public MeshRenderer? shadow;
    /// <summary>Where the scene's light shines toward, for the streak.</summary>
    public Vector3 lightDirection = new(0f, -0.8f, 0.6f);

    /// <summary>Each stuck knife turns about its own length by up to this much, so neighbours catch the light apart.</summary>
    public const float MaxTwist = 40f;
    public const float ShadowWidth = 0.2f;
    /// <summary>The shadow's reach, as a share of the knife's length out of the wood.</summary>
    public const float ShadowReach = 0.35f;
    /// <summary>How far above the face the streak lies: over the face's painted layers.</summary>
    public const float ShadowLift = 0.1f;

    /// <summary>A stuck knife leans at least this far from square to the face, so its handle shows from behind.</summary>
    public const float MinSlant = 38f;
    /// <summary>How deep the point sits in the wood, along the knife.</summary>
    public const float PointDepth = 0.6f;

    /// <summary>
    /// Leans the model about the point where the knife crossed the face: at least <see cref="MinSlant"/> from
    /// square, the way it came in (a knife that came straight on leans handle-down, as an upward throw arrives).
    /// </summary>
    public void Settle(Obstacle board)
    {
        if (model is null) return;
        Vector3 n = board.transform.up; // the face, toward the thrower
        Vector3 inward = -n;
        Vector3 axis = transform.up;
        float into = Vector3.Dot(axis, inward);
        if (into <= 0.05f) return; // not point-first: it shows as it is
        Vector3 face = board.transform.position + n * (Thickness(board) * 0.5f);
        Vector3 tip = transform.position + axis * tipLength;
        Vector3 entry = tip + axis * (Vector3.Dot(face - tip, n) / Vector3.Dot(axis, n));

        Vector3 off = axis - into * inward;
        if (off.LengthSquared() < 1e-6f) off = Vector3.UnitY - Vector3.Dot(Vector3.UnitY, n) * n;
        if (off.LengthSquared() < 1e-6f) return;
        // Leaning further the way it was already leaning: a rising knife shows its handle low.
        off = Vector3.Normalize(off);
        float slant = MathF.Max(Vec.Angle(axis, inward), MinSlant) * Deg.ToRad;
        Vector3 settled = Vector3.Normalize(inward * PortableMath.Cos(slant) + off * PortableMath.Sin(slant));

        // Slanted, the full depth would carry the point out of a thin board's back: keep it inside the wood.
        float thickness = Thickness(board);
        float depth = thickness > 0f ? MathF.Min(PointDepth, 0.9f * thickness / Vector3.Dot(settled, inward)) : PointDepth;
        model.up = settled;
        // A twist taken from where it went in: the same hit always looks the same, and no random number is drawn.
        float twist = (Frac(entry.X * 1.37f + entry.Y * 2.71f + entry.Z * 0.53f) * 2f - 1f) * MaxTwist;
        model.rotation = PortableMath.AxisAngle(settled, twist * Deg.ToRad) * model.rotation;
        model.position = entry + settled * (depth - tipLength);
        CastShadow(entry, settled, n, face, depth);
    }

    // The handle's shadow on the face: from where the blade goes in to where the light carries the handle's end.
    private void CastShadow(Vector3 entry, Vector3 settled, Vector3 n, Vector3 face, float depth)
    {
        if (shadow is null) return;
        Vector3 light = Vector3.Normalize(lightDirection);
        float across = Vector3.Dot(light, n);
        Vector3 end = entry + settled * (handleEnd - depth);
        Vector3 onFace = across < -0.05f ? end - light * (Vector3.Dot(end - face, n) / across) : entry;
        Vector3 along = onFace - entry;
        along -= Vector3.Dot(along, n) * n;
        float length = along.Length();
        if (length < 0.05f) { shadow.enabled = false; return; }
        along /= length;
        // A low sun throws the whole shadow far across the face and past its rim: only its dark root is kept.
        length = MathF.Min(length, (depth - handleEnd) * ShadowReach);
        var t = shadow.transform;
        t.rotation = Transform.LookRotation(n, along);
        t.position = entry + n * ShadowLift;
        float s = model!.lossyScale.X;
        t.localScale = new Vector3(ShadowWidth / s, length / s, 1f);
        shadow.enabled = true;
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>The model straight on its knife again.</summary>
    public void Straighten()
    {
        if (model is null) return;
        model.localPosition = Vector3.Zero;
        model.localRotation = Quaternion.Identity;
        if (shadow is not null) shadow.enabled = false;
    }

    protected override void OnDisable() => Straighten();

    private static float Thickness(Obstacle board) =>
        board._collider is CylinderCollider c ? c.height : board._collider is BoxCollider b ? b.size.Y : 0f;
}

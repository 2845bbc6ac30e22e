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
        model.position = entry + settled * (depth - tipLength);
    }

    /// <summary>The model straight on its knife again.</summary>
    public void Straighten()
    {
        if (model is null) return;
        model.localPosition = Vector3.Zero;
        model.localRotation = Quaternion.Identity;
    }

    protected override void OnDisable() => Straighten();

    private static float Thickness(Obstacle board) =>
        board._collider is CylinderCollider c ? c.height : board._collider is BoxCollider b ? b.size.Y : 0f;
}

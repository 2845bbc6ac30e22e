using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// A camera looking along its object's +z. Projections are computed here, so the headless host and the
/// window agree to the pixel. Screen points: pixels of the game view, origin bottom-left, y up, z = distance
/// in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public bool orthographic { get; set; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get; set; } = 60f;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>Width over height; follows the screen unless set.</summary>
    public float aspect
    {
        get => _aspect ?? gameObject.scene.screen.aspect;
        set => _aspect = value;
    }
    private float? _aspect;
    public void ResetAspect() => _aspect = null;

    public int pixelWidth => gameObject.scene.screen.width;
    public int pixelHeight => gameObject.scene.screen.height;

    // Half extents of the view at distance z in front of the camera.
    private (float hx, float hy) HalfExtents(float z)
    {
        if (orthographic) return (orthographicSize * aspect, orthographicSize);
        float t = PortableMath.Tan(fieldOfView * 0.5f * Deg.ToRad) * z;
        return (t * aspect, t);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = transform.InverseTransformDirection(world - transform.position);
        float depth = v.Z;
        var (hx, hy) = HalfExtents(orthographic ? 1f : depth);
        if (!orthographic && MathF.Abs(depth) < 1e-12f) return new Vector3(float.NaN, float.NaN, depth);
        float nx = v.X / hx, ny = v.Y / hy;
        return new Vector3((nx + 1f) * 0.5f * pixelWidth, (ny + 1f) * 0.5f * pixelHeight, depth);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float nx = screen.X / pixelWidth * 2f - 1f;
        float ny = screen.Y / pixelHeight * 2f - 1f;
        var (hx, hy) = HalfExtents(screen.Z);
        Vector3 local = new(nx * hx, ny * hy, screen.Z);
        return transform.position + transform.TransformDirection(local);
    }

    /// <summary>Viewport point (0..1 on both axes) to screen pixels.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 vp) => new(vp.X * pixelWidth, vp.Y * pixelHeight, vp.Z);

    /// <summary>The ray from the camera through a screen point.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        Vector3 near = ScreenToWorldPoint(new Vector3(screen, nearClipPlane));
        Vector3 far = ScreenToWorldPoint(new Vector3(screen, nearClipPlane + 1f));
        return (near, Vector3.Normalize(far - near));
    }
}

/*
 * Draws a scene's live trails and particles over the picture already there, blended and without
 * writing depth. Draw takes both lists from RenderLists, leaves early when none would show, then
 * sets the camera and GL state and makes three passes: trails and solid effects under alpha
 * blending, the other effects under additive blending. Each pass turns its state into world-space
 * triangles that all go through Vertex into rlgl's batch. State changed at the start is put back
 * in reverse at the end, so an early return between the two would leak it into later drawing.
 */
using System.Numerics;
using Quorrel.Engine;
using Raylib_cs;
using EColor = Quorrel.Engine.Color;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Draws the effects the scene's meshes cannot show: blade trails as fading ribbons and particles as small
/// camera-facing quads, blended over the lit scene without writing depth. Only reads the effects' state.
/// </summary>
public sealed class EffectsRenderer
{
    /// <summary>Draws the live trails and particles into a view of the given aspect (width / height).</summary>
    public void Draw(Scene scene, float aspect)
    {
        var cam = scene.mainCamera;
        if (cam is null || !cam.isActiveAndEnabled) return;
        var lists = RenderLists.For(scene);
        var trails = lists.trails;
        var effects = lists.particles;
        if (!AnyToDraw(trails, effects)) return;

        var rcam = SceneRenderer.ToRaylib(cam);
        Raylib.BeginMode3D(rcam);
        ViewRenderer.UseViewProjection(rcam, aspect, ViewWindow.View);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < trails.Count; i++)
            if (trails[i].isActiveAndEnabled && trails[i].sampleCount > 1) DrawTrail(trails[i]);
        // The camera's own axes in world space: offsets built from these two lie parallel to the
        // view plane, which keeps hexagons and flakes facing the viewer.
        Vector3 right = SceneRenderer.ToRaylib(cam.transform.right);
        Vector3 up = SceneRenderer.ToRaylib(cam.transform.up);
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].solid && effects[i].isActiveAndEnabled && effects[i].aliveCount > 0) DrawFlakes(effects[i], right, up);
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (int i = 0; i < effects.Count; i++)
            if (!effects[i].solid && effects[i].isActiveAndEnabled && effects[i].aliveCount > 0) DrawParticles(effects[i], right, up);
        // rlgl only queues vertices, while the depth mask changes at once. Switching the blend
        // mode away from additive draws what is queued, so this has to come before the depth mask
        // is enabled again.
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Repeats the tests of Draw's loops, without the solid split; a condition changed there must
    /// change here too, or live effects could be skipped.
    /// </summary>
    private static bool AnyToDraw(List<TrailRenderer> trails, List<ParticleEffect> effects)
    {
        for (int i = 0; i < trails.Count; i++) if (trails[i].isActiveAndEnabled && trails[i].sampleCount > 1) return true;
        for (int i = 0; i < effects.Count; i++) if (effects[i].isActiveAndEnabled && effects[i].aliveCount > 0) return true;
        return false;
    }

    /// <summary>
    /// Joins neighbouring samples with a quad of two triangles, so 5 samples give 4 quads. Each end
    /// has its own alpha, which the GPU blends along the strip.
    /// </summary>
    private static void DrawTrail(TrailRenderer t)
    {
        float fade = t.fade;
        if (fade <= 0f) return;
        EColor c = t.color;
        Rlgl.Begin(DrawMode.Triangles);
        t.GetSample(0, out var tip0, out var base0, out float age0);
        for (int i = 1; i < t.sampleCount; i++)
        {
            t.GetSample(i, out var tip1, out var base1, out float age1);
            // Bright at the blade, thinning quickly toward the tail.
            float a0 = c.a * fade * Tail(age0 / t.lifetime);
            float a1 = c.a * fade * Tail(age1 / t.lifetime);
            Vector3 p0 = SceneRenderer.ToRaylib(tip0), q0 = SceneRenderer.ToRaylib(base0);
            Vector3 p1 = SceneRenderer.ToRaylib(tip1), q1 = SceneRenderer.ToRaylib(base1);
            Vertex(p0, c, a0); Vertex(q0, c, a0); Vertex(q1, c, a1);
            Vertex(p0, c, a0); Vertex(q1, c, a1); Vertex(p1, c, a1);
            // This sample's far edge becomes the next quad's near edge, so the ribbon has no gaps.
            tip0 = tip1; base0 = base1; age0 = age1;
        }
        Rlgl.End();
    }

    /// <summary>
    /// Squares what is left of the lifetime: a share of 0 gives 1, 0.5 gives 0.25, and 1 or more
    /// gives 0.
    /// </summary>
    private static float Tail(float ageShare)
    {
        float x = Math.Clamp(1f - ageShare, 0f, 1f);
        return x * x;
    }

    private static void DrawParticles(ParticleEffect e, Vector3 right, Vector3 up)
    {
        Rlgl.Begin(DrawMode.Triangles);
        var particles = e.particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            // Dead slots can lie between live ones, so the whole array is walked.
            if (!p.alive) continue;
            e.Look(p, out float size, out EColor c);
            Vector3 o = SceneRenderer.ToRaylib(p.position);
            // A small hexagon: round enough to read as a spark, bright in the middle, fading at the rim.
            for (int k = 0; k < 6; k++)
            {
                Vector3 a = o + (right * Hex[k].X + up * Hex[k].Y) * size;
                Vector3 b = o + (right * Hex[k + 1].X + up * Hex[k + 1].Y) * size;
                Vertex(o, c, c.a); Vertex(a, c, c.a * 0.25f); Vertex(b, c, c.a * 0.25f);
            }
        }
        Rlgl.End();
    }

    // Chips and splinters: a thin quad each, tumbling as it flies, one flat colour, no glow.
    private static void DrawFlakes(ParticleEffect e, Vector3 right, Vector3 up)
    {
        Rlgl.Begin(DrawMode.Triangles);
        var particles = e.particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (!p.alive) continue;
            e.Look(p, out float size, out EColor c);
            Vector3 o = SceneRenderer.ToRaylib(p.position);
            // Equals spin * (age + 1), so flakes of different spin already differ in angle at age
            // 0.
            float turn = p.spin * p.age + p.spin;
            float cs = MathF.Cos(turn), sn = MathF.Sin(turn);
            // Longer than wide, like a splinter, and turning its narrow side as it tumbles.
            Vector3 along = (right * cs + up * sn) * size;
            // Half the width swings between 0.3 and 0.55 of size, against a half length of size.
            Vector3 across = (up * cs - right * sn) * (size * (0.3f + 0.25f * MathF.Abs(MathF.Sin(turn * 1.7f))));
            Vector3 a = o - along - across, b = o + along - across, d = o - along + across, f = o + along + across;
            Vertex(a, c, c.a); Vertex(b, c, c.a); Vertex(f, c, c.a);
            Vertex(a, c, c.a); Vertex(f, c, c.a); Vertex(d, c, c.a);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Seven corners for six sides: the last repeats the first, so Hex[k + 1] needs no wrap at k =
    /// 5.
    /// </summary>
    private static readonly Vector2[] Hex = BuildHex();

    private static Vector2[] BuildHex()
    {
        var h = new Vector2[7];
        for (int k = 0; k <= 6; k++) h[k] = new Vector2(MathF.Cos(k * MathF.Tau / 6f), MathF.Sin(k * MathF.Tau / 6f));
        return h;
    }

    private static void Vertex(Vector3 p, EColor c, float alpha)
    {
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(alpha));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Clamped before the cast, so a channel of 1.2 becomes 255 rather than wrapping.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

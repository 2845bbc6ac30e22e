using System.Numerics;
using Quorrel.Desktop.UI;
using Quorrel.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Draws the game view into the window's back buffer: the view's rectangle becomes the viewport, the 3D pass is
/// smoothed by <see cref="AntiAliasing"/> and laid into it, the UI is drawn over it at the window's own pixels, and
/// the bars around it show the world carrying on (<see cref="SideBars"/>). A shake moves and slightly enlarges the
/// 3D picture inside the view, so no edge is ever uncovered and the HUD stays still. Call between BeginDrawing and EndDrawing.
/// </summary>
public sealed class ViewRenderer(AntiAliasMode antiAlias) : IDisposable
{
    private readonly SceneRenderer _scene3d = new();
    private readonly EffectsRenderer _effects = new();
    private readonly UiDrawer _ui = new();
    private readonly UploadAhead _ahead = new();

    /// <summary>True while pieces the scene holds but does not show yet are still to be uploaded.</summary>
    public bool uploadsPending => _ahead.pending;
    private readonly SideBars _sideBars = new();
    private readonly AntiAliasing _aa = new(antiAlias);
    private bool _firstFrameDrawn;
    // The 3D picture's shift (in clip units) and enlargement while a shake runs; read by every 3D projection.
    private static Vector2 _shift;
    private static float _zoom = 1f;

    public ViewRenderer() : this(AntiAliasing.FromEnvironment()) { }

    /// <summary>The anti-aliasing in use.</summary>
    public AntiAliasMode antiAlias => _aa.mode;

    /// <summary>Lays text out with the fonts the view draws with.</summary>
    public ITextLayout textLayout => _ui.textLayout;

    /// <summary>Where the last view was drawn, in framebuffer pixels from the top-left.</summary>
    public (int x, int y, int width, int height) lastViewPixels { get; private set; }

    public void Draw(Scene scene, ViewLayout layout, Vector2 shake, RColor bars)
    {
        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        // Framebuffer pixels per window unit: 1 except on a HiDPI display.
        float k = fbW / (float)Math.Max(1, Raylib.GetScreenWidth());
        int x = (int)MathF.Round(layout.x * k), y = (int)MathF.Round(layout.y * k);
        int w = (int)MathF.Round(layout.width * k), h = (int)MathF.Round(layout.height * k);
        int glY = fbH - y - h;
        lastViewPixels = (x, y, w, h);

        Rlgl.DrawRenderBatchActive();
        bool fills = x <= 0 && y <= 0 && x + w >= fbW && y + h >= fbH;
        if (!fills) _sideBars.Draw(scene, _scene3d, bars, fbW, fbH, x, y, w, h);
        Clear(scene, fills, x, glY, w, h);

        Rlgl.Viewport(x, glY, w, h);
        LoadOrtho(layout.width, layout.height);
        // The first frame draws only what it shows: under a loading screen that covers the view, the scene's
        // shaders, meshes, fonts and sprites wait for later frames.
        bool covered = false;
        if (!_firstFrameDrawn)
        {
            _firstFrameDrawn = true;
            covered = _ui.DrawIfCovered(scene, x, glY, k);
        }
        if (!covered)
        {
            // Window units to clip units (2 across the view); y flips, as the window's y runs down.
            _shift = new Vector2(2f * shake.X / layout.width, -2f * shake.Y / layout.height);
            _zoom = 1f + MathF.Max(MathF.Abs(_shift.X), MathF.Abs(_shift.Y));
            bool smoothed = _aa.Begin(x, glY, w, h, SceneRenderer.ToRaylib(scene.background));
            _scene3d.Draw(scene, layout.width / (float)layout.height);
            _effects.Draw(scene, layout.width / (float)layout.height);
            if (smoothed)
            {
                _aa.End();
                Rlgl.Viewport(x, glY, w, h);
                LoadOrtho(layout.width, layout.height);
            }
            _shift = Vector2.Zero;
            _zoom = 1f;
            _ui.Draw(scene, x, glY, k);
        }
        Rlgl.DrawRenderBatchActive();

        _ahead.Step(scene, _scene3d, _ui);

        // Back to the whole window for whatever raylib draws after us.
        Rlgl.Viewport(0, 0, fbW, fbH);
        LoadOrtho(fbW, fbH);
    }

    private static void Clear(Scene scene, bool fills, int x, int glY, int w, int h)
    {
        if (!fills)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, glY, w, h);
        }
        Raylib.ClearBackground(SceneRenderer.ToRaylib(scene.background));
        if (!fills) Rlgl.DisableScissorTest();
    }

    private static void LoadOrtho(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Inside raylib's 3D mode, replaces its projection (made for the whole window) with one for the view's aspect.</summary>
    internal static void UseViewProjection(Camera3D cam, float aspect, ViewWindow window)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Applied after the projection: a shift of the picture by _shift, enlarged by _zoom about the view's centre.
        if (_zoom != 1f)
        {
            Rlgl.Translatef(_shift.X, _shift.Y, 0f);
            Rlgl.Scalef(_zoom, _zoom, 1f);
        }
        double near = Rlgl.CULL_DISTANCE_NEAR, far = Rlgl.CULL_DISTANCE_FAR;
        double top = cam.Projection == CameraProjection.Perspective ? near * Math.Tan(cam.FovY * 0.5 * Math.PI / 180.0) : cam.FovY / 2.0;
        double right = top * aspect;
        if (cam.Projection == CameraProjection.Perspective)
            Rlgl.Frustum(window.left * right, window.right * right, window.bottom * top, window.top * top, near, far);
        else
            Rlgl.Ortho(window.left * right, window.right * right, window.bottom * top, window.top * top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    public void Dispose()
    {
        _aa.Dispose();
        _ui.Dispose();
        _sideBars.Dispose();
        _scene3d.Dispose();
    }
}

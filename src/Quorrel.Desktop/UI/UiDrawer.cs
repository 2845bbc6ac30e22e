using System.Numerics;
using Quorrel.Engine;
using Raylib_cs;
using EColor = Quorrel.Engine.Color;
using EImage = Quorrel.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Quorrel.Desktop.UI;

/// <summary>
/// Draws the scene's screen-space UI layer over the 3D view: canvases by sorting order, elements in child order,
/// images (plain, nine-sliced, filled, radially filled) as textured triangles, labels with outlines.
/// The game view's pixels are the scene's screen pixels, so canvas units map through each canvas's scale factor alone.
/// </summary>
public sealed unsafe class UiDrawer : IDisposable
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<SpriteTexture> _sprites = new();
    private UiFonts? _fonts;
    private RaylibTextLayout? _layout;
    private Scene _scene = null!;
    private UiEvents? _events;
    private float _scale;
    private float _height;
    private bool _scissor;
    private UiRect _scissorRect;
    private int _viewX, _viewGlY;
    private float _fbPerPixel = 1f;

    /// <summary>
    /// Called with the game view as the viewport, after the 3D pass. The view's corner (framebuffer pixels, x from
    /// the left, y from the bottom) and framebuffer pixels per view pixel place scroll-view clips on the target.
    /// </summary>
    public void Draw(Scene scene, int viewX = 0, int viewGlY = 0, float framebufferPerPixel = 1f) =>
        Draw(scene, viewX, viewGlY, framebufferPerPixel, onlyIfCovered: false);

    /// <summary>
    /// Where a canvas holds an opaque plain rectangle over the whole view (a loading screen's backdrop), draws that
    /// canvas and those above it, and says so: nothing below can show. Otherwise draws nothing and returns false.
    /// </summary>
    public bool DrawIfCovered(Scene scene, int viewX = 0, int viewGlY = 0, float framebufferPerPixel = 1f) =>
        Draw(scene, viewX, viewGlY, framebufferPerPixel, onlyIfCovered: true);

    private bool _covered;

    /// <summary>Lays text out with the fonts this drawer draws with; the host hands it to the scene for letter effects.</summary>
    public ITextLayout textLayout
    {
        get
        {
            EnsureFonts();
            return _layout!;
        }
    }

    private void EnsureFonts()
    {
        if (_fonts is not null) return;
        _fonts = new UiFonts();
        _layout = new RaylibTextLayout(_fonts);
    }

    private bool Draw(Scene scene, int viewX, int viewGlY, float framebufferPerPixel, bool onlyIfCovered)
    {
        _viewX = viewX;
        _viewGlY = viewGlY;
        _fbPerPixel = framebufferPerPixel;
        EnsureFonts();
        _scene = scene;
        _height = scene.screen.height;

        _events = UiEvents.For(scene);
        _events.SortedCanvases(_canvases, topFirst: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        int from = 0;
        if (onlyIfCovered)
        {
            from = _canvases.Count - 1;
            for (; from >= 0; from--)
            {
                _scale = _canvases[from].scaleFactor;
                _covered = false;
                var probe = new CoverVisitor(this);
                UiLayout.Walk(_canvases[from], ref probe);
                if (_covered) break;
            }
            if (from < 0) return false;
        }
        for (int i = from; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            _scale = canvas.scaleFactor;
            var v = new DrawVisitor(this);
            UiLayout.Walk(canvas, ref v);
            SetClip(false, default);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        return onlyIfCovered;
    }

    private readonly struct DrawVisitor(UiDrawer drawer) : IUiVisitor
    {
        public void Visit(in UiNode node) => drawer.DrawNode(node);
    }

    private readonly struct CoverVisitor(UiDrawer drawer) : IUiVisitor
    {
        public void Visit(in UiNode node) => drawer.ProbeCover(node);
    }

    // An opaque plain rectangle, unturned and unclipped, reaching every edge of the view.
    private void ProbeCover(in UiNode node)
    {
        if (_covered || node.alpha < 1f || node.clipped) return;
        var comps = node.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not EImage { enabled: true, destroyed: false, sprite: null } img) continue;
            if (img.type == ImageType.Filled && img.fillAmount < 1f) continue;
            if (ToRaylib(img.color * TintOf(node.gameObject, img), node.alpha).A < 255) continue;
            var m = node.matrix;
            var r = node.rect;
            if (m.M12 != 0f || m.M21 != 0f) continue;
            Vector2 a = ToScreen(m, r.x, r.y), b = ToScreen(m, r.xMax, r.yMax);
            float w = _scene.screen.width;
            if (MathF.Min(a.X, b.X) <= 0f && MathF.Max(a.X, b.X) >= w && MathF.Min(a.Y, b.Y) <= 0f && MathF.Max(a.Y, b.Y) >= _height)
            {
                _covered = true;
                return;
            }
        }
    }

    private void DrawNode(in UiNode node)
    {
        if (node.alpha <= 0f) return;
        var comps = node.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not Graphic g || !g.enabled || g.destroyed) continue;
            SetClip(node.clipped, node.clip);
            EColor tint = TintOf(node.gameObject, g);
            if (g is EImage img) DrawImage(node, img, tint);
            else if (g is Label label) DrawLabel(node, label, tint);
        }
    }

    private static EColor TintOf(GameObject go, Graphic g)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.targetGraphic == g && !s.destroyed) return s.currentTint;
        return EColor.White;
    }

    // Canvas units (y up) to view pixels (y down).
    private Vector2 ToScreen(in Matrix3x2 m, float x, float y)
    {
        Vector2 p = Vector2.Transform(new Vector2(x, y), m);
        return new Vector2(p.X * _scale, _height - p.Y * _scale);
    }

    private void SetClip(bool clipped, UiRect clip)
    {
        if (clipped == _scissor && (!clipped || clip == _scissorRect)) return;
        Rlgl.DrawRenderBatchActive();
        _scissor = clipped;
        _scissorRect = clip;
        if (!clipped)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // The clip in view pixels (y up from the view's bottom), then on the framebuffer.
        float k = _fbPerPixel;
        int x = _viewX + (int)MathF.Floor(clip.x * _scale * k), w = (int)MathF.Ceiling(clip.width * _scale * k);
        int y = _viewGlY + (int)MathF.Floor(clip.y * _scale * k), h = (int)MathF.Ceiling(clip.height * _scale * k);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    private static RColor ToRaylib(EColor c, float alpha) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.a * alpha * 255f + 0.5f, 0f, 255f));

    private void DrawImage(in UiNode node, EImage img, EColor tint)
    {
        var color = ToRaylib(img.color * tint, node.alpha);
        if (color.A == 0) return;
        var r = node.rect;
        if (r.width == 0 || r.height == 0) return;
        var m = node.matrix;
        // Everything an image draws lies inside its rectangle: one wholly outside the view (a panel slid away)
        // costs the renderer a draw for nothing.
        if (!InView(m, r.x, r.y, r.xMax, r.yMax)) return;
        uint tex = TextureOf(img.sprite);
        if (img.preserveAspect && img.sprite is { } sp) r = FitAspect(r, sp.width / (float)sp.height);

        if (img.type == ImageType.Filled)
        {
            if (img.fillAmount <= 0f) return;
            if (img.fillMethod == FillMethod.Radial360) { DrawRadial(m, r, img, tex, color); return; }
            float f = img.fillAmount;
            float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
            var cut = r;
            if (img.fillMethod == FillMethod.Horizontal)
            {
                if (img.fillOrigin == 1) { cut = r with { x = r.xMax - r.width * f, width = r.width * f }; u0 = 1 - f; }
                else { cut = r with { width = r.width * f }; u1 = f; }
            }
            else
            {
                if (img.fillOrigin == 1) { cut = r with { y = r.yMax - r.height * f, height = r.height * f }; v0 = 1 - f; }
                else { cut = r with { height = r.height * f }; v1 = f; }
            }
            Quad(m, cut.x, cut.y, cut.xMax, cut.yMax, u0, v0, u1, v1, tex, color);
            return;
        }

        if (img.type == ImageType.Sliced && img.sprite is { hasBorder: true } s)
        {
            DrawSliced(m, r, s, img.pixelsPerUnitMultiplier, tex, color);
            return;
        }
        Quad(m, r.x, r.y, r.xMax, r.yMax, 0, 0, 1, 1, tex, color);
    }

    // Whether a rectangle in canvas units, carried by the node's matrix, touches the view at all.
    private bool InView(in Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        Vector2 a = ToScreen(m, x0, y0), b = ToScreen(m, x1, y0), c = ToScreen(m, x0, y1), d = ToScreen(m, x1, y1);
        float left = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), right = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float up = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), down = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return right >= 0f && left <= _scene.screen.width && down >= 0f && up <= _height;
    }

    // Text may run past its box: the lines' own extent counts, with a line's height and the outline around it
    // for glyphs that reach beyond their advance.
    private bool TextInView(in Matrix3x2 m, UiRect r, TextCache cache, int col, float top, float blockHeight, float margin)
    {
        float widest = 0f;
        for (int i = 0; i < cache.lines.Count; i++) widest = MathF.Max(widest, cache.lines[i].width);
        widest /= _scale;
        float left = col switch { 0 => r.x, 1 => r.x + (r.width - widest) * 0.5f, _ => r.xMax - widest };
        return InView(m, left - margin, top - blockHeight - margin, left + widest + margin, top + margin);
    }

    private static UiRect FitAspect(UiRect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return r with { x = r.x + (r.width - w) * 0.5f, width = w };
        }
        float h = r.width / aspect;
        return r with { y = r.y + (r.height - h) * 0.5f, height = h };
    }

    // Corners keep their size; the edges and the middle stretch. Texture v runs down from the sprite's top.
    private void DrawSliced(in Matrix3x2 m, UiRect r, Sprite s, float ppuMul, uint tex, RColor color)
    {
        float unit = 1f / MathF.Max(0.0001f, s.pixelsPerUnit * ppuMul);
        var b = s.border; // left, bottom, right, top in sprite pixels
        float l = b.X * unit, bo = b.Y * unit, ri = b.Z * unit, t = b.W * unit;
        // A rectangle smaller than its corners shrinks them evenly.
        float kx = l + ri > r.width ? r.width / (l + ri) : 1f;
        float ky = bo + t > r.height ? r.height / (bo + t) : 1f;
        float k = MathF.Min(kx, ky);
        l *= k; ri *= k; bo *= k; t *= k;
        Span<float> xs = [r.x, r.x + l, r.xMax - ri, r.xMax];
        Span<float> ys = [r.y, r.y + bo, r.yMax - t, r.yMax];
        Span<float> us = [0, b.X / s.width, 1 - b.Z / s.width, 1];
        Span<float> vs = [1, 1 - b.Y / s.height, b.W / s.height, 0]; // bottom to top
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
            QuadUv(m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j], tex, color);
        }
    }

    // uv with v measured from the bottom of the picture (0) to its top (1).
    private void Quad(in Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, uint tex, RColor c) =>
        QuadUv(m, x0, y0, x1, y1, u0, 1 - v1, u1, 1 - v0, tex, c);

    // uv in texture terms: vTop for the rectangle's top edge, vBottom for its bottom edge.
    private void QuadUv(in Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom, uint tex, RColor c)
    {
        Vector2 tl = ToScreen(m, x0, y1), bl = ToScreen(m, x0, y0), br = ToScreen(m, x1, y0), tr = ToScreen(m, x1, y1);
        Rlgl.CheckRenderBatchLimit(4);
        // Texture after Begin: a change of draw mode resets the batch's texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A pie of the picture from the origin side, sweeping fillAmount of a full turn.
    private void DrawRadial(in Matrix3x2 m, UiRect r, EImage img, uint tex, RColor color)
    {
        float start = img.fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * img.fillAmount * (img.fillClockwise ? -1f : 1f);
        Span<float> angles = stackalloc float[96];
        int n = 0;
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / 5f));
        for (int i = 0; i <= steps; i++) angles[n++] = start + sweep * i / steps;
        // The rectangle's corners must be on the outline or the pie cuts them off.
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        float ca = MathF.Atan2(hh, hw) * Deg.FromRad;
        Span<float> corners = [ca, 180 - ca, 180 + ca, 360 - ca];
        float lo = MathF.Min(start, start + sweep), hi = MathF.Max(start, start + sweep);
        foreach (float c0 in corners)
            for (float c = c0 - 720; c <= hi; c += 360)
                if (c > lo && c < hi && n < angles.Length) angles[n++] = c;
        angles[..n].Sort();
        Vector2 centre = r.center;
        for (int i = 0; i + 1 < n; i++)
        {
            Vector2 a = Edge(angles[i]), b = Edge(angles[i + 1]);
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(tex);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(m, r, centre);
            // Counter-clockwise on screen either way round; culling is off for the UI.
            Vertex(m, r, a);
            Vertex(m, r, b);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);

        Vector2 Edge(float deg)
        {
            float rad = deg * Deg.ToRad;
            Vector2 d = new(MathF.Cos(rad), MathF.Sin(rad));
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
            return centre + d * MathF.Min(tx, ty);
        }
    }

    private void Vertex(in Matrix3x2 m, UiRect r, Vector2 local)
    {
        Rlgl.TexCoord2f((local.X - r.x) / r.width, 1f - (local.Y - r.y) / r.height);
        Vector2 s = ToScreen(m, local.X, local.Y);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    /// <summary>Uploads a sprite now unless its current picture is uploaded already; true when it uploaded.</summary>
    public bool Prepare(Sprite sprite)
    {
        if (sprite.hostData is SpriteTexture st && st.version == sprite.version) return false;
        TextureOf(sprite);
        return true;
    }

    /// <summary>Rasterises one font size the UI is likely to step onto (see <see cref="UiFonts.FillOneGap"/>); true when it did.</summary>
    public bool PrepareFontGap() => _fonts?.FillOneGap() ?? false;

    /// <summary>
    /// Starts rasterising, on other threads, the atlases the labels under <paramref name="canvas"/> will first be drawn
    /// with (a loading screen built before the window opens): its first frame then only uploads them.
    /// </summary>
    public static void RasteriseAhead(Canvas canvas)
    {
        var labels = new List<Label>();
        canvas.gameObject.GetComponentsInChildren(labels);
        float scale = canvas.scaleFactor;
        foreach (var label in labels)
            if (label.gameObject.activeInHierarchy && label.text.Length > 0) UiFonts.RasteriseAhead(label.font.weight, label.fontSize * scale, label.text);
    }

    /// <summary>Gives a label its text cache now, so showing it later allocates nothing.</summary>
    public static void Prepare(Label label)
    {
        if (label.hostData is null) label.hostData = new TextCache();
    }

    private uint TextureOf(Sprite? sprite)
    {
        if (sprite is null) return Rlgl.GetTextureIdDefault();
        var st = sprite.hostData as SpriteTexture;
        if (st is not null && st.version == sprite.version) return st.texture.Id;
        // A sprite whose upload a closed window forgot has nothing to unload, and belongs to this drawer now.
        bool fresh = st is null || st.texture.Id == 0;
        if (!fresh) Raylib.UnloadTexture(st!.texture);
        // Every level uploaded at once: asking the driver for mipmaps would compile its blit pipeline first.
        int levels = MipChain.LevelCount(sprite.width, sprite.height), bytes = MipChain.TotalBytes(sprite.width, sprite.height);
        byte* chain = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
        Texture2D tex;
        try
        {
            var rgba = sprite.rgba;
            MipChain.Build(rgba, sprite.width, sprite.height, new Span<byte>(chain, bytes));
            // White or grey pictures (panels, rings, glows, most icons) keep a quarter or half of the bytes: a
            // software renderer holds every texture in the process. They read back exactly as the RGBA would.
            int channels = MipChain.ChannelsNeeded(rgba);
            if (channels == 1 && !Rendering.GlCalls.LoadTextureSwizzle()) channels = 4;
            int stored = MipChain.Pack(new Span<byte>(chain, bytes), bytes / 4, channels);
            var format = channels switch { 1 => PixelFormat.UncompressedGrayscale, 2 => PixelFormat.UncompressedGrayAlpha, _ => PixelFormat.UncompressedR8G8B8A8 };
            var image = new Raylib_cs.Image { Data = chain, Width = sprite.width, Height = sprite.height, Mipmaps = levels, Format = format };
            tex = Raylib.LoadTextureFromImage(image);
            if (channels == 1 && tex.Id != 0) Rendering.GlCalls.CoverageAsAlpha(tex.Id);
            StartupTrace.sprites++; StartupTrace.spriteBytes += stored;
            if (StartupTrace.enabled && bytes > 100000) Console.Error.WriteLine($"  sprite {sprite.width}x{sprite.height}");
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(chain);
        }
        // The texture holds the picture now; an icon painted in code need not keep a second copy.
        sprite.ReleasePixels();
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        if (st is null) sprite.hostData = st = new SpriteTexture();
        if (fresh) _sprites.Add(st);
        st.texture = tex;
        st.version = sprite.version;
        return tex.Id;
    }

    private sealed class SpriteTexture
    {
        public Texture2D texture;
        public int version;
    }

    private void DrawLabel(in UiNode node, Label label, EColor tint)
    {
        if (label.text.Length == 0) return;
        var fill = ToRaylib(label.effectiveColor * tint, node.alpha);
        if (fill.A == 0) return;
        var m = node.matrix;
        // The element's own scale and turn, read off its matrix.
        Vector2 ax = new(m.M11, m.M12), ay = new(m.M21, m.M22);
        float sx = ax.Length(), sy = ay.Length();
        if (sx < 1e-4f || sy < 1e-4f) return;
        float angle = MathF.Atan2(ax.Y, ax.X) * Deg.FromRad;

        float basePx = label.fontSize * _scale;
        var weight = label.font.weight;
        if (label.meshEdited)
        {
            DrawMesh(node, label, tint, basePx * sy);
            return;
        }
        var cache = label.hostData as TextCache;
        if (cache is null) label.hostData = cache = new TextCache();
        var r = node.rect;
        if (!cache.IsCurrent(label, r.width, basePx))
            cache.Rebuild(label, _fonts!.Pick(weight, basePx, label.text), basePx, label.letterSpacing * _scale, r.width, _scale);

        float px = basePx * sy;
        Font font = _fonts!.Pick(weight, px, label.text);
        float spacing = label.letterSpacing * _scale * sy;
        float lineH = basePx * 1.15f; // in base pixels
        float blockH = lineH * cache.lines.Count;
        // Work in the element's space scaled to base pixels (y up), then map each line's top-left corner to the view.
        float toLocal = 1f / _scale;
        int col = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.y + r.height * 0.5f + blockH * 0.5f * toLocal,
            _ => r.y + blockH * toLocal,
        };
        float ow = label.effectiveOutlineWidth * _scale * sy;
        var outline = ToRaylib(label.effectiveOutlineColor, node.alpha * label.color.a);
        if (!TextInView(m, r, cache, col, top, blockH * toLocal, (lineH + ow / sy) * toLocal)) return;
        for (int i = 0; i < cache.lines.Count; i++)
        {
            var (start, w) = cache.lines[i];
            float lw = w * toLocal;
            float left = col switch { 0 => r.x, 1 => r.x + (r.width - lw) * 0.5f, _ => r.xMax - lw };
            float lineTop = top - i * lineH * toLocal;
            // Glyphs sit a little low in their line box; centre the cap height instead.
            Vector2 pos = ToScreen(m, left, lineTop - (lineH - basePx) * 0.5f * toLocal);
            fixed (byte* p = &cache.bytes[start])
            {
                if (ow > 0.01f && outline.A > 0)
                {
                    if (ow * font.BaseSize / px <= MaxShadedOutlineTexels)
                    {
                        // One pass whose shader looks at the glyph shifted eight ways: the same ring as drawing
                        // the text eight times in the outline colour, for an eighth of the blending.
                        BeginOutline(font, px, ow);
                        Raylib.DrawTextPro(font, (sbyte*)p, pos, Vector2.Zero, -angle, px, spacing, outline);
                        Raylib.EndShaderMode();
                    }
                    else
                    {
                        // Wider than the atlas's padding around each glyph: the shader would reach the next glyph.
                        for (int k = 0; k < 8; k++)
                        {
                            float a = k * MathF.PI / 4f;
                            var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow;
                            Raylib.DrawTextPro(font, (sbyte*)p, pos + off, Vector2.Zero, -angle, px, spacing, outline);
                        }
                    }
                }
                Raylib.DrawTextPro(font, (sbyte*)p, pos, Vector2.Zero, -angle, px, spacing, fill);
            }
        }
        if (_events?.focusedInput is { } field && field.textComponent == label)
            DrawCaret(m, r, label, cache, toLocal, top, lineH, col);
    }

    private const string OutlineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 radius;
        out vec4 finalColor;
        void main()
        {
            // Coverage of the eight shifted copies, blended as eight passes would: 1 - (1-a1)(1-a2)...
            float clear = 1.0;
            clear *= 1.0 - texture(texture0, fragTexCoord + vec2(radius.x, 0.0)).a;
            clear *= 1.0 - texture(texture0, fragTexCoord + vec2(-radius.x, 0.0)).a;
            clear *= 1.0 - texture(texture0, fragTexCoord + vec2(0.0, radius.y)).a;
            clear *= 1.0 - texture(texture0, fragTexCoord + vec2(0.0, -radius.y)).a;
            clear *= 1.0 - texture(texture0, fragTexCoord + radius * 0.70710678).a;
            clear *= 1.0 - texture(texture0, fragTexCoord - radius * 0.70710678).a;
            clear *= 1.0 - texture(texture0, fragTexCoord + vec2(radius.x, -radius.y) * 0.70710678).a;
            clear *= 1.0 - texture(texture0, fragTexCoord + vec2(-radius.x, radius.y) * 0.70710678).a;
            finalColor = vec4(fragColor.rgb, fragColor.a * (1.0 - clear));
        }
        """;

    // Raylib leaves 4 texels around each glyph in the atlas; a ring sampled within 3.5 of the glyph's box
    // (bilinear taps reach half a texel further) never picks up its neighbour.
    private const float MaxShadedOutlineTexels = 3.5f;

    private Shader _outline;
    private int _locRadius = -1;

    private void BeginOutline(Font font, float px, float ow)
    {
        if (_outline.Id == 0)
        {
            _outline = Raylib.LoadShaderFromMemory((string?)null, OutlineFragment);
            _locRadius = Raylib.GetShaderLocation(_outline, "radius");
        }
        Raylib.BeginShaderMode(_outline);
        // The ring's width in screen pixels, as a distance in the atlas.
        float texels = ow * font.BaseSize / px;
        Raylib.SetShaderValue(_outline, _locRadius, new Vector2(texels / font.Texture.Width, texels / font.Texture.Height), ShaderUniformDataType.Vec2);
    }

    // Each letter's quad as the label's effect left it, with its own colours; the outline follows the moved letters.
    private void DrawMesh(in UiNode node, Label label, EColor tint, float px)
    {
        var mesh = label.textMesh;
        Font font = _fonts!.Pick(label.font.weight, px, mesh.text);
        var m = node.matrix;
        float ow = label.effectiveOutlineWidth;
        var outline = ToRaylib(label.effectiveOutlineColor, node.alpha * label.color.a);
        float tw = font.Texture.Width, th = font.Texture.Height, pad = font.GlyphPadding;
        int passes = ow > 0.01f && outline.A > 0 ? 9 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            Vector2 off = Vector2.Zero;
            if (pass < passes - 1)
            {
                float a = pass * MathF.PI / 4f;
                off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow;
            }
            for (int ch = 0; ch < mesh.characterCount; ch++)
            {
                char c = mesh.text[ch];
                if (c == ' ' || c == '\n') continue;
                Rectangle r = font.Recs[Raylib.GetGlyphIndex(font, c)];
                float u0 = (r.X - pad) / tw, u1 = (r.X + r.Width + pad) / tw;
                float vTop = (r.Y - pad) / th, vBottom = (r.Y + r.Height + pad) / th;
                int v = ch * 4;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(font.Texture.Id);
                // Raylib's corner order: top-left, bottom-left, bottom-right, top-right.
                MeshVertex(m, mesh, v + 1, off, u0, vTop, pass < passes - 1 ? outline : ToRaylib(mesh.colors[v + 1] * tint, node.alpha));
                MeshVertex(m, mesh, v, off, u0, vBottom, pass < passes - 1 ? outline : ToRaylib(mesh.colors[v] * tint, node.alpha));
                MeshVertex(m, mesh, v + 3, off, u1, vBottom, pass < passes - 1 ? outline : ToRaylib(mesh.colors[v + 3] * tint, node.alpha));
                MeshVertex(m, mesh, v + 2, off, u1, vTop, pass < passes - 1 ? outline : ToRaylib(mesh.colors[v + 2] * tint, node.alpha));
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
    }

    private void MeshVertex(in Matrix3x2 m, TextMesh mesh, int i, Vector2 offset, float u, float v, RColor c)
    {
        var p = mesh.vertices[i];
        Vector2 s = ToScreen(m, p.X + offset.X, p.Y + offset.Y);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    private void DrawCaret(in Matrix3x2 m, UiRect r, Label label, TextCache cache, float toLocal, float top, float lineH, int col)
    {
        if (((int)(_scene.time.realtimeSinceStartup * 2f) & 1) == 1) return;
        var (_, w) = cache.lines.Count > 0 ? cache.lines[^1] : (0, 0f);
        float lw = w * toLocal;
        float left = col switch { 0 => r.x, 1 => r.x + (r.width - lw) * 0.5f, _ => r.xMax - lw };
        float x = left + lw + 2f * toLocal;
        float y1 = top - (cache.lines.Count - 1) * lineH * toLocal, y0 = y1 - lineH * toLocal;
        Quad(m, x, y0, x + MathF.Max(2f, label.fontSize * 0.06f), y1, 0, 0, 1, 1, Rlgl.GetTextureIdDefault(), ToRaylib(label.color, 1f));
    }

    public void Dispose()
    {
        if (_outline.Id != 0) Raylib.UnloadShader(_outline);
        _outline = default;
        // Sprites outlive a window (the screen icons are painted once per process): forget their uploads.
        foreach (var st in _sprites)
        {
            Raylib.UnloadTexture(st.texture);
            st.texture = default;
            st.version = -1;
        }
        _sprites.Clear();
        _fonts?.Dispose();
        _fonts = null;
    }
}

using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quorrel.Desktop.Rendering;

/// <summary>How the 3D pass smooths its edges.</summary>
public enum AntiAliasMode
{
    /// <summary>Jagged: drawn straight into the window.</summary>
    Off,
    /// <summary>A multisampled target resolved into the window: the GPU's own way, and the software renderer's too.</summary>
    Multisample,
    /// <summary>Drawn at twice the width and height, then averaged down.</summary>
    Supersample,
    /// <summary>
    /// Drawn straight into the window's view, copied out, then edges found and blended by a screen pass laid back
    /// over it. The window's own depth buffer serves the 3D pass, so the copy needs none of its own.
    /// </summary>
    Fxaa,
    /// <summary>Multisampling on a GPU; the screen pass where the CPU draws.</summary>
    Auto,
}

/// <summary>
/// Where the 3D pass draws so that its edges come out smooth, and how that lands in the window. A window
/// multisample hint alone is not enough: a display without multisampled visuals (a virtual X server, software
/// GL) gives none and the picture stays jagged, so the pass draws into a target of its own and resolves it.
/// Between <see cref="Begin"/> and <see cref="End"/> draw only what belongs to the 3D pass.
/// </summary>
public sealed unsafe class AntiAliasing : IDisposable
{
    public const int Samples = 4;

    private AntiAliasMode _mode;
    private int _w, _h;
    private uint _fbo, _color, _depth;
    // The screen pass's copy of the view: colour only, in the window's byte order.
    private uint _copyFbo, _copyTex;
    private RenderTexture2D _target;
    private Shader _fxaa;
    private int _locTexel;
    private int _x, _glY;
    private bool _drawing;

    public AntiAliasing(AntiAliasMode wanted) => _mode = wanted;

    /// <summary>
    /// The mode in use, settled at the first frame: <see cref="AntiAliasMode.Auto"/> becomes multisampling on a GPU and
    /// the screen pass on a software renderer, and a multisample target the driver refuses falls back to the screen pass.
    /// </summary>
    public AntiAliasMode mode => _mode;

    /// <summary>The mode asked for by QUORREL_AA (off, msaa, ssaa, fxaa), else <see cref="AntiAliasMode.Auto"/>.</summary>
    public static AntiAliasMode FromEnvironment() =>
        (Environment.GetEnvironmentVariable("QUORREL_AA") ?? "").Trim().ToLowerInvariant() switch
        {
            "off" or "0" or "none" => AntiAliasMode.Off,
            "msaa" or "multisample" => AntiAliasMode.Multisample,
            "ssaa" or "supersample" => AntiAliasMode.Supersample,
            "fxaa" => AntiAliasMode.Fxaa,
            _ => AntiAliasMode.Auto,
        };

    /// <summary>
    /// Starts the 3D pass for a view of w x h framebuffer pixels whose bottom-left corner is at (x, glY) in GL's
    /// window coordinates, cleared to the background; false (nothing changed) when it draws straight into the window
    /// with nothing to do after. The screen pass draws in the window too: there the caller has cleared the view.
    /// </summary>
    public bool Begin(int x, int glY, int w, int h, RColor background)
    {
        if (_mode == AntiAliasMode.Auto) _mode = GlCalls.IsSoftwareRenderer() ? AntiAliasMode.Fxaa : AntiAliasMode.Multisample;
        if (_mode == AntiAliasMode.Off || w <= 0 || h <= 0) return false;
        if (!Ensure(w, h)) return false;
        Rlgl.DrawRenderBatchActive();
        _x = x; _glY = glY;
        if (_copyFbo != 0)
        {
            Rlgl.Viewport(x, glY, w, h);
            _drawing = true;
            return true;
        }
        if (_mode == AntiAliasMode.Multisample) GlCalls.bindFramebuffer(GlCalls.Framebuffer, _fbo);
        else Rlgl.EnableFramebuffer(_target.Id);
        int scale = _mode == AntiAliasMode.Supersample ? 2 : 1;
        Rlgl.Viewport(0, 0, w * scale, h * scale);
        Rlgl.ClearColor(background.R, background.G, background.B, 255);
        Rlgl.ClearScreenBuffers();
        _drawing = true;
        return true;
    }

    /// <summary>Ends the 3D pass: its picture goes into the window's view rectangle, and the window is drawn into again.</summary>
    public void End()
    {
        if (!_drawing) return;
        _drawing = false;
        Rlgl.DrawRenderBatchActive();
        if (_mode == AntiAliasMode.Multisample)
        {
            GlCalls.bindFramebuffer(GlCalls.ReadFramebuffer, _fbo);
            GlCalls.bindFramebuffer(GlCalls.DrawFramebuffer, 0);
            GlCalls.blitFramebuffer(0, 0, _w, _h, _x, _glY, _x + _w, _glY + _h, GlCalls.ColorBufferBit, GlCalls.Nearest);
            GlCalls.bindFramebuffer(GlCalls.Framebuffer, 0);
            return;
        }
        if (_copyFbo != 0)
        {
            // Rows turned over on the way: a window is kept top row first, a texture bottom row first, so
            // the driver copies the rows straight instead of drawing them through a shader of its own.
            GlCalls.bindFramebuffer(GlCalls.ReadFramebuffer, 0);
            GlCalls.bindFramebuffer(GlCalls.DrawFramebuffer, _copyFbo);
            GlCalls.blitFramebuffer(_x, _glY, _x + _w, _glY + _h, 0, _h, _w, 0, GlCalls.ColorBufferBit, GlCalls.Nearest);
        }
        Rlgl.DisableFramebuffer();
        // The picture is laid over the window's view as a quad in the view's own pixels.
        Rlgl.Viewport(_x, _glY, _w, _h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _w, _h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var tex = _copyFbo != 0
            ? new Texture2D { Id = _copyTex, Width = _w, Height = _h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }
            : _target.Texture;
        // Render targets come out upside down: a negative source height turns them the right way. The copy was
        // turned over already.
        var src = new Rectangle(0, 0, tex.Width, _copyFbo != 0 ? tex.Height : -tex.Height);
        var dst = new Rectangle(0, 0, _w, _h);
        Rlgl.DisableColorBlend();
        if (_mode == AntiAliasMode.Fxaa)
        {
            Raylib.BeginShaderMode(_fxaa);
            Raylib.SetShaderValue(_fxaa, _locTexel, new Vector2(1f / _w, 1f / _h), ShaderUniformDataType.Vec2);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, RColor.White);
            Raylib.EndShaderMode();
        }
        else Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private bool Ensure(int w, int h)
    {
        if (w == _w && h == _h && (_fbo != 0 || _target.Id != 0 || _copyFbo != 0)) return true;
        Release();
        _w = w; _h = h;
        if (_mode == AntiAliasMode.Multisample && !MakeMultisample(w, h))
        {
            Release();
            _w = w; _h = h;
            _mode = AntiAliasMode.Fxaa;
        }
        if (_mode == AntiAliasMode.Multisample) return true;
        if (_mode == AntiAliasMode.Fxaa && !MakeCopy(w, h))
        {
            // A driver that will not take the copy gets a target with a depth buffer of its own.
            Release();
            _w = w; _h = h;
        }
        if (_copyFbo == 0)
        {
            int scale = _mode == AntiAliasMode.Supersample ? 2 : 1;
            _target = Raylib.LoadRenderTexture(w * scale, h * scale);
            if (_target.Id == 0) { _mode = AntiAliasMode.Off; return false; }
            // Bilinear: at exactly half size each window pixel averages its 2x2 block; FXAA reads between texels too.
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        if (_mode == AntiAliasMode.Fxaa && _fxaa.Id == 0)
        {
            _fxaa = Raylib.LoadShaderFromMemory(null, FxaaShader);
            _locTexel = Raylib.GetShaderLocation(_fxaa, "texel");
        }
        return true;
    }

    private bool MakeMultisample(int w, int h)
    {
        if (!GlCalls.Load()) return false;
        int max = 0;
        GlCalls.getIntegerv(GlCalls.MaxSamples, &max);
        if (max < 2) return false;
        int samples = Math.Min(Samples, max);
        uint id;
        GlCalls.genFramebuffers(1, &id); _fbo = id;
        GlCalls.genRenderbuffers(1, &id); _color = id;
        GlCalls.genRenderbuffers(1, &id); _depth = id;
        GlCalls.bindRenderbuffer(GlCalls.Renderbuffer, _color);
        GlCalls.renderbufferStorageMultisample(GlCalls.Renderbuffer, samples, GlCalls.Rgba8, w, h);
        GlCalls.bindRenderbuffer(GlCalls.Renderbuffer, _depth);
        GlCalls.renderbufferStorageMultisample(GlCalls.Renderbuffer, samples, GlCalls.DepthComponent24, w, h);
        GlCalls.bindRenderbuffer(GlCalls.Renderbuffer, 0);
        GlCalls.bindFramebuffer(GlCalls.Framebuffer, _fbo);
        GlCalls.framebufferRenderbuffer(GlCalls.Framebuffer, GlCalls.ColorAttachment0, GlCalls.Renderbuffer, _color);
        GlCalls.framebufferRenderbuffer(GlCalls.Framebuffer, GlCalls.DepthAttachment, GlCalls.Renderbuffer, _depth);
        bool ok = GlCalls.checkFramebufferStatus(GlCalls.Framebuffer) == GlCalls.FramebufferComplete;
        GlCalls.bindFramebuffer(GlCalls.Framebuffer, 0);
        return ok;
    }

    private bool MakeCopy(int w, int h)
    {
        if (!GlCalls.Load() || !GlCalls.LoadTextureSwizzle() || GlCalls.texImage2D == null) return false;
        _copyTex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (_copyTex == 0) return false;
        GlCalls.bindTexture(GlCalls.Texture2D, _copyTex);
        // Left unsized and given as BGRA bytes, the texture takes the window's own byte order in Mesa, which
        // makes the copy a plain one.
        GlCalls.texImage2D(GlCalls.Texture2D, 0, GlCalls.Rgba, w, h, 0, GlCalls.Bgra, GlCalls.UnsignedByte, null);
        GlCalls.texParameteri(GlCalls.Texture2D, GlCalls.MinFilter, GlCalls.Linear);
        GlCalls.texParameteri(GlCalls.Texture2D, GlCalls.MagFilter, GlCalls.Linear);
        GlCalls.texParameteri(GlCalls.Texture2D, GlCalls.WrapS, GlCalls.ClampToEdge);
        GlCalls.texParameteri(GlCalls.Texture2D, GlCalls.WrapT, GlCalls.ClampToEdge);
        GlCalls.bindTexture(GlCalls.Texture2D, 0);
        _copyFbo = Rlgl.LoadFramebuffer();
        if (_copyFbo == 0) return false;
        Rlgl.FramebufferAttach(_copyFbo, _copyTex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(_copyFbo);
        Rlgl.DisableFramebuffer();
        return ok;
    }

    private void Release()
    {
        if (_copyFbo != 0) { Rlgl.UnloadFramebuffer(_copyFbo); _copyFbo = 0; }
        if (_copyTex != 0) { Rlgl.UnloadTexture(_copyTex); _copyTex = 0; }
        if (_fbo != 0) { uint id = _fbo; GlCalls.deleteFramebuffers(1, &id); _fbo = 0; }
        if (_color != 0) { uint id = _color; GlCalls.deleteRenderbuffers(1, &id); _color = 0; }
        if (_depth != 0) { uint id = _depth; GlCalls.deleteRenderbuffers(1, &id); _depth = 0; }
        if (_target.Id != 0) { Raylib.UnloadRenderTexture(_target); _target = default; }
        _w = _h = 0;
    }

    public void Dispose()
    {
        Release();
        if (_fxaa.Id != 0) { Raylib.UnloadShader(_fxaa); _fxaa = default; }
    }

    // The well-known reduced FXAA: luma at the four diagonal neighbours gives the edge's direction, and two pairs of
    // taps along it are averaged, the wider pair kept unless it leaves the local luma range.
    private const string FxaaShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            const vec3 toLuma = vec3(0.299, 0.587, 0.114);
            // The neighbourhood is read texel by texel: unfiltered reads are what a software renderer does fastest,
            // and most pixels, away from any edge, need no more than these five.
            ivec2 size = textureSize(texture0, 0);
            ivec2 at = ivec2(fragTexCoord * vec2(size));
            ivec2 last = size - ivec2(1);
            vec3 rgbM = texelFetch(texture0, at, 0).rgb;
            float lumaNW = dot(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb, toLuma);
            float lumaNE = dot(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb, toLuma);
            float lumaSW = dot(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb, toLuma);
            float lumaSE = dot(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb, toLuma);
            float lumaM = dot(rgbM, toLuma);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (lumaMax - lumaMin < max(0.0312, lumaMax * 0.125)) { finalColor = vec4(rgbM, 1.0); return; }
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.03125, 1.0 / 128.0);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpMin, vec2(-8.0), vec2(8.0)) * texel;
            vec3 rgbA = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                             + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                                          + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lumaB = dot(rgbB, toLuma);
            finalColor = vec4((lumaB < lumaMin || lumaB > lumaMax) ? rgbA : rgbB, 1.0);
        }
        """;
}

using Quorrel.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// The bars beside (or above and below) the game view, on a window of another shape: the world around the play
/// carries on into them, drawn small and stretched so it comes out soft, and dimmed, so the view stays the place
/// to look. Without a world in the scene they keep their plain colour.
/// </summary>
public sealed class SideBars : IDisposable
{
    /// <summary>Window pixels per pixel of the soft picture.</summary>
    public const int Softness = 4;

    // Four bilinear taps half a texel off each corner average a 3x3 tent: drawn small, the picture is softened
    // before it is stretched, so it comes out blurred rather than blocky.
    private const string BlurShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord + vec2(-texel.x, -texel.y))
                   + texture(texture0, fragTexCoord + vec2(texel.x, -texel.y))
                   + texture(texture0, fragTexCoord + vec2(-texel.x, texel.y))
                   + texture(texture0, fragTexCoord + vec2(texel.x, texel.y));
            // Opaque whatever the blending left in the alpha (a world fading in draws see-through).
            finalColor = vec4(c.rgb * 0.25, 1.0) * colDiffuse * fragColor;
        }
        """;

    private Shader _blur;
    private int _locTexel;
    private RenderTexture2D _soft;
    /// <summary>How bright the world shows in the bars, and how many frames it takes to come in the first time.</summary>
    public const float Brightness = 0.62f;
    public const int FadeFrames = 15;

    private RenderTexture2D _target;
    private int _shownFrames;

    /// <summary>Clears the window to the bars and draws the world into them; the view is drawn over it afterwards.</summary>
    public void Draw(Scene scene, SceneRenderer renderer, RColor bars, int fbW, int fbH, int x, int y, int w, int h)
    {
        Raylib.ClearBackground(bars);
        if (w <= 0 || h <= 0 || scene.mainCamera is not { isActiveAndEnabled: true } || !AnyBackdrop(scene))
        {
            _shownFrames = 0;
            return;
        }
        int tw = Math.Max(1, (fbW + Softness - 1) / Softness), th = Math.Max(1, (fbH + Softness - 1) / Softness);
        if (!Ready(ref _target, tw, th) || !Ready(ref _soft, tw, th)) return;
        if (_blur.Id == 0)
        {
            _blur = Raylib.LoadShaderFromMemory(null, BlurShader);
            _locTexel = Raylib.GetShaderLocation(_blur, "texel");
        }

        // The window's edges in half-view units from the view's centre (top-left pixel coordinates).
        double cx = x + w * 0.5, cy = y + h * 0.5, hw = w * 0.5, hh = h * 0.5;
        var window = new ViewWindow(-cx / hw, (fbW - cx) / hw, -(fbH - cy) / hh, cy / hh);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(SceneRenderer.ToRaylib(scene.background));
        renderer.DrawBackdrop(scene, w / (float)h, window);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(_soft);
        Raylib.SetShaderValue(_blur, _locTexel, new System.Numerics.Vector2(0.5f / tw, 0.5f / th), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_blur);
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, tw, th), System.Numerics.Vector2.Zero, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        Rlgl.Viewport(0, 0, fbW, fbH);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, fbW, fbH, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (_shownFrames < FadeFrames) _shownFrames++;
        float fade = _shownFrames / (float)FadeFrames;
        byte v = (byte)MathF.Round(255f * Brightness);
        var tint = new RColor(v, v, v, (byte)MathF.Round(255f * fade));
        // Render textures come out upside down; drawn twice (blurred, then stretched) they are upright again.
        Raylib.DrawTexturePro(_soft.Texture, new Rectangle(0, 0, tw, th), new Rectangle(0, 0, tw * Softness, th * Softness),
            System.Numerics.Vector2.Zero, 0f, tint);
        Rlgl.DrawRenderBatchActive();
    }

    private static bool Ready(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0 && (target.Texture.Width != w || target.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }
        if (target.Id != 0) return true;
        target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return false;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return true;
    }

    private static bool AnyBackdrop(Scene scene)
    {
        var meshes = RenderLists.For(scene).meshes;
        for (int i = 0; i < meshes.Count; i++)
            if (meshes[i].backdrop && meshes[i].isActiveAndEnabled) return true;
        return false;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_soft.Id != 0) Raylib.UnloadRenderTexture(_soft);
        if (_blur.Id != 0) Raylib.UnloadShader(_blur);
        _target = _soft = default;
        _blur = default;
    }
}

using System.Numerics;
using Quorrel.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using EColor = Quorrel.Engine.Color;
using EMesh = Quorrel.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Draws the scene's meshes with a directional light, ambient light and distance fog.
/// The game's axes are left-handed (z away from the thrower); raylib's are right-handed, so z is mirrored
/// here and nowhere else.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    // Light is worked out per vertex: the low-poly look has flat facets, and the fragment stage dominates a
    // software renderer's frame. Fog follows the depth along the view direction: linear over a triangle, so its
    // value interpolates exactly even across the ground's huge quads, and the fragment only clamps and mixes.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float unlit;
        out float fragFog;
        out vec4 fragColor;
        // A world fading in over another draws the same ground twice: both must land on the same depth.
        invariant gl_Position;
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toView = normalize(viewPos - position);
            // Two-sided: thin parts are seen from both sides.
            if (dot(n, toView) < 0.0) n = -n;
            vec3 l = -normalize(lightDir);
            float diffuse = max(dot(n, l), 0.0);
            vec3 h = normalize(l + toView);
            // The 32nd power by five squarings: far cheaper per vertex than pow in a software renderer.
            float s = max(dot(n, h), 0.0);
            s *= s; s *= s; s *= s; s *= s; s *= s;
            float specular = s * 0.35;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + lightColor * specular;
            fragColor = vec4(mix(lit, base.rgb, unlit), base.a);
            fragFog = (dot(position - viewPos, viewDir) - fogStart) / (fogEnd - fogStart);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in float fragFog;
        in vec4 fragColor;
        uniform vec3 fogColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            float fog = clamp(fragFog, 0.0, 1.0) * (1.0 - unlit);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog * 0.85), fragColor.a);
        }
        """;

    private static Shader _shared;
    private static int _sharedUsers;
    private readonly Shader _shader;
    private Material _material;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locViewDir, _locFogColor, _locFogStart, _locFogEnd, _locUnlit;
    private readonly List<MeshRenderer> _opaque = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly List<GpuMesh> _uploaded = new();
    private Vector3 _viewPos;
    private readonly Comparison<MeshRenderer> _farthestFirst, _nearestFirst;

    private sealed class GpuMesh
    {
        public RMesh mesh;
        public int version;
        // Every vertex colour fully opaque.
        public bool opaqueColors;
    }

    public SceneRenderer()
    {
        // One program for every renderer of the window (the view, the shop's pictures): the software renderer
        // compiles each program's variants anew.
        if (_sharedUsers++ == 0) _shared = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _shader = _shared;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locViewDir = Raylib.GetShaderLocation(_shader, "viewDir");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogStart = Raylib.GetShaderLocation(_shader, "fogStart");
        _locFogEnd = Raylib.GetShaderLocation(_shader, "fogEnd");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _nearestFirst = (a, b) =>
            Vector3.DistanceSquared(ToRaylib(a.transform.position), _viewPos).CompareTo(Vector3.DistanceSquared(ToRaylib(b.transform.position), _viewPos));
        _farthestFirst = (a, b) =>
            Vector3.DistanceSquared(ToRaylib(b.transform.position), _viewPos).CompareTo(Vector3.DistanceSquared(ToRaylib(a.transform.position), _viewPos));
    }

    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));

    /// <summary>The raylib camera matching a game camera.</summary>
    public static Camera3D ToRaylib(Quorrel.Engine.Camera cam)
    {
        Vector3 pos = cam.transform.position;
        Vector3 fwd = cam.transform.forward;
        Vector3 up = cam.transform.up;
        return new Camera3D
        {
            Position = ToRaylib(pos),
            Target = ToRaylib(pos + fwd),
            Up = ToRaylib(up),
            FovY = cam.orthographic ? cam.orthographicSize * 2f : cam.fieldOfView,
            Projection = cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>The model matrix raylib wants: the game's world matrix, z mirrored, transposed for raylib's layout.</summary>
    public static Matrix4x4 ModelMatrix(Quorrel.Engine.Transform t)
    {
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        return Matrix4x4.Transpose(t.localToWorldMatrix * mirror);
    }

    /// <summary>Draws every active mesh as seen by the scene's main camera, into a view of the given aspect (width / height), in the scene's fog.</summary>
    public void Draw(Scene scene, float aspect) => Draw(scene, aspect, scene.fogStart, scene.fogEnd, null);

    /// <summary>The same with a fog of its own (pictures of models want none).</summary>
    public void Draw(Scene scene, float aspect, float fogStart, float fogEnd) => Draw(scene, aspect, fogStart, fogEnd, null);

    /// <summary>
    /// Only the world around the play (the meshes marked backdrop), seen through the view's camera over a wider
    /// window: <paramref name="window"/> gives its edges in half-view units from the view's centre, so the view's
    /// own part lands exactly where the view draws it.
    /// </summary>
    public void DrawBackdrop(Scene scene, float aspect, ViewWindow window) => Draw(scene, aspect, scene.fogStart, scene.fogEnd, window);

    private void Draw(Scene scene, float aspect, float fogStart, float fogEnd, ViewWindow? window)
    {
        var cam = scene.mainCamera;
        if (cam is null || !cam.isActiveAndEnabled) return;
        var rcam = ToRaylib(cam);
        _viewPos = rcam.Position;
        var lists = RenderLists.For(scene);

        var lights = lists.lights;
        Vector3 lightDir = new(0.3f, -0.8f, 0.5f);
        EColor lightColor = EColor.White, ambient = new(0.35f, 0.36f, 0.4f);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled) continue;
            lightDir = ToRaylib(l.direction);
            lightColor = l.color;
            ambient = l.ambient;
            break;
        }
        SetVec3(_locLightDir, lightDir);
        SetVec3(_locLightColor, new Vector3(lightColor.r, lightColor.g, lightColor.b));
        SetVec3(_locAmbient, new Vector3(ambient.r, ambient.g, ambient.b));
        SetVec3(_locViewPos, _viewPos);
        SetVec3(_locViewDir, Vector3.Normalize(rcam.Target - rcam.Position));
        var bg = scene.background;
        SetVec3(_locFogColor, new Vector3(bg.r, bg.g, bg.b));
        SetFloat(_locFogStart, fogStart);
        SetFloat(_locFogEnd, fogEnd);

        Raylib.BeginMode3D(rcam);
        ViewRenderer.UseViewProjection(rcam, aspect, window ?? ViewWindow.View);
        Rlgl.DisableBackfaceCulling();
        _opaque.Clear();
        _transparent.Clear();
        var meshes = lists.meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.mesh is null || !r.isActiveAndEnabled) continue;
            if (window is not null && !r.backdrop) continue;
            if (r.transparent) { _transparent.Add(r); continue; }
            _opaque.Add(r);
        }
        // Nearest first: what lies behind fails the depth test before it is shaded (the sky, the far ground).
        _opaque.Sort(_nearestFirst);
        bool blending = true;
        for (int i = 0; i < _opaque.Count; i++)
        {
            // A draw that covers what is behind it entirely skips blending: the software renderer then need
            // not read the target back for each pixel, and alpha 1 over anything gives the same colour.
            var r = _opaque[i];
            var gpu = Upload(r.mesh!);
            bool covers = ToRaylib(r.color).A == 255 && gpu.opaqueColors;
            if (covers == blending)
            {
                blending = !covers;
                if (blending) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
            }
            DrawOne(r, gpu);
        }
        if (!blending) Rlgl.EnableColorBlend();
        if (_transparent.Count > 0)
        {
            _transparent.Sort(_farthestFirst);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) DrawOne(_transparent[i], Upload(_transparent[i].mesh!));
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void DrawOne(MeshRenderer r, GpuMesh gpu)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(r.color);
        SetFloat(_locUnlit, r.unlit ? 1f : 0f);
        Raylib.DrawMesh(gpu.mesh, _material, ModelMatrix(r.transform));
    }

    /// <summary>Uploads a mesh now unless its current shape is uploaded already; true when it uploaded.</summary>
    public bool Prepare(EMesh m)
    {
        if (m.hostData is GpuMesh g && g.version == m.version) return false;
        Upload(m);
        return true;
    }

    private GpuMesh Upload(EMesh m)
    {
        if (m.hostData is GpuMesh g && g.version == m.version) return g;
        if (m.hostData is GpuMesh old)
        {
            Raylib.UnloadMesh(old.mesh);
            _uploaded.Remove(old);
        }
        if (m.vertices.Length > ushort.MaxValue) throw new InvalidOperationException($"mesh '{m.name}' has more than 65535 vertices");
        var rm = new RMesh { VertexCount = m.vertices.Length, TriangleCount = m.triangles.Length / 3 };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(m.vertices.Length * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(m.vertices.Length * 3 * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(m.vertices.Length * 4));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(m.triangles.Length * sizeof(ushort)));
        bool opaqueColors = true;
        for (int i = 0; i < m.vertices.Length; i++)
        {
            // Vertices stay in the game's local axes; the model matrix carries the mirror.
            var v = m.vertices[i];
            var n = m.normals[i];
            rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
            rm.Normals[i * 3] = n.X; rm.Normals[i * 3 + 1] = n.Y; rm.Normals[i * 3 + 2] = n.Z;
            var c = m.colors?[i] ?? Color32.White;
            rm.Colors[i * 4] = c.r; rm.Colors[i * 4 + 1] = c.g; rm.Colors[i * 4 + 2] = c.b; rm.Colors[i * 4 + 3] = c.a;
            opaqueColors &= c.a == 255;
        }
        for (int i = 0; i < m.triangles.Length; i++) rm.Indices[i] = (ushort)m.triangles[i];
        UploadBuffers(ref rm);
        StartupTrace.meshes++; StartupTrace.meshBytes += m.vertices.Length * 28 + m.triangles.Length * 2;
        // A mesh that can be built again lets its arrays go too; a later upload reads them back through its rebuild.
        m.ReleaseArrays();
        // Drawing reads the GPU buffers only: the vertex copies in main memory go (unloading skips what is gone).
        // The indices stay: raylib draws indexed only while it still holds them.
        Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib.MemFree(rm.Colors); rm.Colors = null;
        var gpu = new GpuMesh { mesh = rm, version = m.version, opaqueColors = opaqueColors };
        m.hostData = gpu;
        _uploaded.Add(gpu);
        return gpu;
    }

    // raylib's vertex-buffer slots: position, texture coordinates, normal, colour, ... indices; its unloading frees
    // every slot it knows of, so the table is made roomier than that.
    private const int PositionSlot = 0, NormalSlot = 2, ColorSlot = 3, IndexSlot = 6, SlotTable = 16;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    // What raylib's UploadMesh does for these meshes, less the texture-coordinate buffer it gives every mesh: none
    // here has texture coordinates, and the scene shader reads none.
    private static void UploadBuffers(ref RMesh rm)
    {
        rm.VboId = (uint*)Raylib.MemAlloc(SlotTable * sizeof(uint));
        for (int i = 0; i < SlotTable; i++) rm.VboId[i] = 0;
        rm.VaoId = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(rm.VaoId);
        rm.VboId[PositionSlot] = Rlgl.LoadVertexBuffer(rm.Vertices, rm.VertexCount * 3 * sizeof(float), false);
        Rlgl.SetVertexAttribute(PositionSlot, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionSlot);
        rm.VboId[NormalSlot] = Rlgl.LoadVertexBuffer(rm.Normals, rm.VertexCount * 3 * sizeof(float), false);
        Rlgl.SetVertexAttribute(NormalSlot, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(NormalSlot);
        rm.VboId[ColorSlot] = Rlgl.LoadVertexBuffer(rm.Colors, rm.VertexCount * 4, false);
        Rlgl.SetVertexAttribute(ColorSlot, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(ColorSlot);
        rm.VboId[IndexSlot] = Rlgl.LoadVertexBufferElement(rm.Indices, rm.TriangleCount * 3 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
    private void SetFloat(int loc, float f) => Raylib.SetShaderValue(_shader, loc, f, ShaderUniformDataType.Float);

    public void Dispose()
    {
        foreach (var g in _uploaded) Raylib.UnloadMesh(g.mesh);
        _uploaded.Clear();
        if (--_sharedUsers == 0)
        {
            Raylib.UnloadShader(_shared);
            _shared = default;
        }
    }
}

/// <summary>A window's edges around the game view, in half-view units from the view's centre: the view itself is (-1, 1, -1, 1).</summary>
public readonly record struct ViewWindow(double left, double right, double bottom, double top)
{
    public static readonly ViewWindow View = new(-1, 1, -1, 1);
}

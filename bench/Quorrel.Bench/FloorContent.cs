/*
 * Keeps one frame's drawing data in public lists and fields, stores it in a binary file, and
 * redraws it through the nested renderer. A caller fills the lists and calls Save, or gets them
 * filled from Load; neither needs a window. Bare then takes the content, uploads its meshes,
 * shader and font once, and its Draw runs every frame until Dispose. Bare needs an open raylib
 * window for its whole life. It pairs its uploaded meshes and encoded texts with the content's
 * lists by index, so those lists must stay unchanged while it exists.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Quorrel.Bench;

/// <summary>
/// A picture as plain data — meshes with their model matrices and tints, the camera, one light, text labels and
/// quads — and a bare raylib program that draws it: meshes uploaded once and drawn with a small lit shader,
/// labels with one font atlas, quads as rectangles, straight to the screen. No engine, no game code: the cost
/// of the picture itself, the limit the game's frame is measured against.
/// </summary>
public sealed unsafe class FloorContent
{
    /// <summary>
    /// Vertices and normals hold three floats per vertex, colors four bytes per vertex, and indices
    /// three entries per triangle. Indices are 16-bit, so one part can address at most 65,536
    /// vertices.
    /// </summary>
    public sealed class MeshPart
    {
        public float[] vertices = [], normals = [];
        public byte[] colors = [];
        public ushort[] indices = [];
        /// <summary>
        /// Handed to DrawMesh as it is, with no transpose on the way, so whoever fills it must
        /// already use that layout.
        /// </summary>
        public Matrix4x4 model; // raylib's layout
        public Color tint;
        public bool unlit, transparent;
    }

    /// <summary>
    /// The position is the text's top left corner in window pixels; size and outline are in pixels
    /// too.
    /// </summary>
    public sealed record LabelPart(string text, float size, Vector2 position, Color color, float outline, Color outlineColor);
    public sealed record QuadPart(Rectangle rect, Color color);

    /// <summary>
    /// List order is draw order: later quads and labels cover earlier ones, and transparent meshes
    /// blend in the order they stand here, without sorting by distance.
    /// </summary>
    public readonly List<MeshPart> meshes = new();
    public readonly List<LabelPart> labels = new();
    public readonly List<QuadPart> quads = new();
    public Camera3D camera;
    public Color background;
    /// <summary>
    /// The shader normalises lightDir, so its length does not matter but it must not be zero. The
    /// two colours are multipliers: ambient 0.3 with light 0.7 gives a surface facing the light its
    /// full base colour.
    /// </summary>
    public Vector3 lightDir, lightColor, ambient;
    /// <summary>
    /// Only the path is saved, not the font itself, so the drawing depends on that file being
    /// present where the content is loaded; otherwise raylib's default font is used.
    /// </summary>
    public string fontFile = "";

    /// <summary>
    /// The format has no field names or version, only values in a fixed order with a count before
    /// each list and array. A change here needs the same change in Load, and files saved earlier
    /// must be made again. An existing file at the path is overwritten.
    /// </summary>
    public void Save(string path)
    {
        using var w = new BinaryWriter(File.Create(path), Encoding.UTF8);
        w.Write(fontFile);
        WriteVec(w, camera.Position); WriteVec(w, camera.Target); WriteVec(w, camera.Up); w.Write(camera.FovY); w.Write((int)camera.Projection);
        WriteColor(w, background); WriteVec(w, lightDir); WriteVec(w, lightColor); WriteVec(w, ambient);
        w.Write(meshes.Count);
        foreach (var m in meshes)
        {
            WriteArray(w, m.vertices); WriteArray(w, m.normals);
            w.Write(m.colors.Length); w.Write(m.colors);
            w.Write(m.indices.Length); foreach (var i in m.indices) w.Write(i);
            for (int i = 0; i < 16; i++) w.Write(Unsafe(m.model)[i]);
            WriteColor(w, m.tint); w.Write(m.unlit); w.Write(m.transparent);
        }
        w.Write(labels.Count);
        foreach (var l in labels)
        {
            w.Write(l.text); w.Write(l.size); w.Write(l.position.X); w.Write(l.position.Y); WriteColor(w, l.color); w.Write(l.outline); WriteColor(w, l.outlineColor);
        }
        w.Write(quads.Count);
        foreach (var q in quads)
        {
            w.Write(q.rect.X); w.Write(q.rect.Y); w.Write(q.rect.Width); w.Write(q.rect.Height); WriteColor(w, q.color);
        }
    }

    /// <summary>
    /// Reads the values in exactly the order Save wrote them. This relies on C# evaluating
    /// initialisers and arguments from left to right, so reordering them here would shift every
    /// later value.
    /// </summary>
    public static FloorContent Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        var c = new FloorContent { fontFile = r.ReadString() };
        c.camera = new Camera3D { Position = ReadVec(r), Target = ReadVec(r), Up = ReadVec(r), FovY = r.ReadSingle(), Projection = (CameraProjection)r.ReadInt32() };
        c.background = ReadColor(r); c.lightDir = ReadVec(r); c.lightColor = ReadVec(r); c.ambient = ReadVec(r);
        for (int n = r.ReadInt32(); n > 0; n--)
        {
            var m = new MeshPart { vertices = ReadArray(r), normals = ReadArray(r) };
            m.colors = r.ReadBytes(r.ReadInt32());
            m.indices = new ushort[r.ReadInt32()];
            for (int i = 0; i < m.indices.Length; i++) m.indices[i] = r.ReadUInt16();
            var f = new float[16];
            for (int i = 0; i < 16; i++) f[i] = r.ReadSingle();
            m.model = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
            m.tint = ReadColor(r); m.unlit = r.ReadBoolean(); m.transparent = r.ReadBoolean();
            c.meshes.Add(m);
        }
        for (int n = r.ReadInt32(); n > 0; n--)
            c.labels.Add(new LabelPart(r.ReadString(), r.ReadSingle(), new Vector2(r.ReadSingle(), r.ReadSingle()), ReadColor(r), r.ReadSingle(), ReadColor(r)));
        for (int n = r.ReadInt32(); n > 0; n--)
            c.quads.Add(new QuadPart(new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()), ReadColor(r)));
        return c;
    }

    /// <summary>
    /// Flattens the matrix from M11 to M44, row by row, which is the order the Matrix4x4
    /// constructor takes in Load.
    /// </summary>
    private static float[] Unsafe(Matrix4x4 m) => [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
    private static void WriteVec(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static Vector3 ReadVec(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static void WriteColor(BinaryWriter w, Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
    private static Color ReadColor(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
    private static void WriteArray(BinaryWriter w, float[] a) { w.Write(a.Length); foreach (var f in a) w.Write(f); }
    private static float[] ReadArray(BinaryReader r) { var a = new float[r.ReadInt32()]; for (int i = 0; i < a.Length; i++) a[i] = r.ReadSingle(); return a; }

    // The plainest lit shader raylib needs: directional diffuse and ambient, per vertex.
    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float d = abs(dot(n, -normalize(lightDir)));
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(base.rgb * (ambient + lightColor * d), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lighting is already worked out per vertex, so this stage only passes on the interpolated
    /// colour.
    /// </summary>
    private const string Fs = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public sealed class Bare : IDisposable
    {
        private readonly FloorContent _c;
        private readonly Mesh[] _gpu;
        private readonly byte[][] _text;
        private Material _material;
        private readonly Shader _shader;
        private readonly Font _font;
        private readonly bool _ownFont;
        private readonly Quorrel.Desktop.Rendering.AntiAliasing _aa;

        public Bare(FloorContent content, Quorrel.Desktop.Rendering.AntiAliasMode antiAlias = Quorrel.Desktop.Rendering.AntiAliasMode.Off)
        {
            _c = content;
            _aa = new Quorrel.Desktop.Rendering.AntiAliasing(antiAlias);
            _shader = Raylib.LoadShaderFromMemory(Vs, Fs);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            // The light is sent to the shader once, here; changing the content's light afterwards
            // has no effect, while the camera, tints and quads are read again on each Draw.
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), content.lightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), content.lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambient"), content.ambient, ShaderUniformDataType.Vec3);
            _gpu = new Mesh[content.meshes.Count];
            for (int i = 0; i < _gpu.Length; i++) _gpu[i] = Upload(content.meshes[i]);
            // raylib expects zero-terminated UTF-8. Encoding once here keeps that work out of the
            // measured frame, and the terminator means even an empty label gives a non-empty array
            // to pin.
            _text = content.labels.Select(l => Encoding.UTF8.GetBytes(l.text + "\0")).ToArray();
            // One atlas at a middle size, bilinear: the usual way a raylib program draws text at several sizes.
            _font = content.fontFile.Length > 0 && File.Exists(content.fontFile) ? Raylib.LoadFontEx(content.fontFile, 48, null, 0) : Raylib.GetFontDefault();
            // With an empty fontFile the font is raylib's shared default, which Dispose must leave
            // alone.
            _ownFont = content.fontFile.Length > 0 && Raylib.IsFontValid(_font);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }

        /// <summary>
        /// Copies the arrays into memory from raylib's own allocator, because UnloadMesh later
        /// frees them with it. For example, 72 vertex floats and 36 indices make 24 vertices and 12
        /// triangles. Normals must be at least as long as vertices, since one loop copies both.
        /// </summary>
        private static Mesh Upload(MeshPart m)
        {
            var rm = new Mesh { VertexCount = m.vertices.Length / 3, TriangleCount = m.indices.Length / 3 };
            rm.Vertices = (float*)Raylib.MemAlloc((uint)(m.vertices.Length * sizeof(float)));
            rm.Normals = (float*)Raylib.MemAlloc((uint)(m.normals.Length * sizeof(float)));
            rm.Colors = (byte*)Raylib.MemAlloc((uint)m.colors.Length);
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(m.indices.Length * sizeof(ushort)));
            for (int i = 0; i < m.vertices.Length; i++) { rm.Vertices[i] = m.vertices[i]; rm.Normals[i] = m.normals[i]; }
            for (int i = 0; i < m.colors.Length; i++) rm.Colors[i] = m.colors[i];
            for (int i = 0; i < m.indices.Length; i++) rm.Indices[i] = m.indices[i];
            // Fills in the mesh's GPU handles through the ref, so the struct must be returned
            // after this call; false asks for static buffers.
            Raylib.UploadMesh(ref rm, false);
            return rm;
        }

        /// <summary>One frame's drawing, between BeginDrawing and EndDrawing.</summary>
        public void Draw()
        {
            Raylib.ClearBackground(_c.background);
            // The order sets what covers what: 3D first, then quads, then text on top.
            if (_gpu.Length > 0) Draw3D();
            foreach (var q in _c.quads) Raylib.DrawRectangleRec(q.rect, q.color);
            DrawText();
        }

        private void Draw3D()
        {
            // The same smoothing as the game's: the 3D pass into its own target, laid into the window.
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            bool smoothed = _aa.Begin(0, 0, w, h, _c.background);
            Raylib.BeginMode3D(_c.camera);
            // Both sides of each triangle are drawn, and the shader takes the absolute value of
            // the light's dot product, so a face turned away (-1) is lit like one facing the light
            // (1).
            Rlgl.DisableBackfaceCulling();
            // Pass 0 draws the opaque meshes and pass 1 the transparent ones. The second pass
            // still tests depth but does not write it, so opaque meshes hide transparent ones
            // while transparent ones do not cut each other out.
            for (int pass = 0; pass < 2; pass++)
            {
                if (pass == 1) Rlgl.DisableDepthMask();
                for (int i = 0; i < _gpu.Length; i++)
                {
                    var m = _c.meshes[i];
                    if (m.transparent != (pass == 1)) continue;
                    // DrawMesh passes this colour to the shader as colDiffuse, which multiplies
                    // the vertex colours. All meshes share one material, so it must be set before
                    // each draw.
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = m.tint;
                    Raylib.DrawMesh(_gpu[i], _material, m.model);
                }
            }
            // Must be switched back on, since clearing the depth buffer in the next frame also
            // obeys this mask.
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            // Without smoothing, EndMode3D has already restored the 2D view. After End, the
            // viewport and matrices are set again so that quads and text land in pixels, with
            // (0,0) at the top left and, in a 540x960 window, (540,960) at the bottom right.
            if (!smoothed) return;
            _aa.End();
            Rlgl.Viewport(0, 0, w, h);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, w, h, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }

        private void DrawText()
        {
            for (int i = 0; i < _text.Length; i++)
            {
                var l = _c.labels[i];
                fixed (byte* p = _text[i])
                {
                    // The outline is eight copies of the text shifted in 45 degree steps: with
                    // outline 2 the first moves by (2, 0) and the second by about (1.41, 1.41).
                    // The fill is drawn last to cover their middle, so an outlined label costs
                    // nine text draws.
                    if (l.outline > 0.01f)
                        for (int k = 0; k < 8; k++)
                        {
                            float a = k * MathF.PI / 4f;
                            Raylib.DrawTextEx(_font, (sbyte*)p, l.position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * l.outline, l.size, 0, l.outlineColor);
                        }
                    Raylib.DrawTextEx(_font, (sbyte*)p, l.position, l.size, 0, l.color);
                }
            }
        }

        /// <summary>
        /// Call it before the window closes, because the unload calls need the graphics context.
        /// </summary>
        public void Dispose()
        {
            _aa.Dispose();
            foreach (var m in _gpu) Raylib.UnloadMesh(m);
            if (_ownFont) Raylib.UnloadFont(_font);
            Raylib.UnloadShader(_shader);
        }
    }
}

using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Art;

/// <summary>Procedural meshes the scene is made of: boxes, cylinders, cones, discs and spheres.</summary>
public static class MeshFactory
{
    /// <summary>A box centred on the origin with the given full size; flat-shaded faces.</summary>
    public static Mesh Box(string name, Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder(name);
        Vector3 h = size * 0.5f;
        // +x, -x, +y, -y, +z, -z faces.
        b.Quad(new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), Vector3.UnitX);
        b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitX);
        b.Quad(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitY);
        b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), -Vector3.UnitY);
        b.Quad(new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z), Vector3.UnitZ);
        b.Quad(new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), -Vector3.UnitZ);
        return b.Build(color);
    }

    /// <summary>A cylinder along y, centred on the origin, with caps; smooth sides.</summary>
    public static Mesh Cylinder(string name, float radius, float height, int segments = 32, Color? color = null, Color? capColor = null)
        => Frustum(name, radius, radius, height, segments, color, capColor);

    /// <summary>A cone frustum along y from bottom radius to top radius (0 for a point).</summary>
    public static Mesh Frustum(string name, float bottomRadius, float topRadius, float height, int segments = 32, Color? color = null, Color? capColor = null)
    {
        var b = new MeshBuilder(name);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        float slope = (bottomRadius - topRadius) / height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 d0 = new(PortableMath.Cos(a0), 0, PortableMath.Sin(a0)), d1 = new(PortableMath.Cos(a1), 0, PortableMath.Sin(a1));
            Vector3 n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0)), n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            b.Quad(d0 * bottomRadius + new Vector3(0, y0, 0), d0 * topRadius + new Vector3(0, y1, 0),
                   d1 * topRadius + new Vector3(0, y1, 0), d1 * bottomRadius + new Vector3(0, y0, 0), n0, n0, n1, n1, color);
            if (topRadius > 0)
                b.Triangle(new(0, y1, 0), d1 * topRadius + new Vector3(0, y1, 0), d0 * topRadius + new Vector3(0, y1, 0), Vector3.UnitY, capColor ?? color);
            if (bottomRadius > 0)
                b.Triangle(new(0, y0, 0), d0 * bottomRadius + new Vector3(0, y0, 0), d1 * bottomRadius + new Vector3(0, y0, 0), -Vector3.UnitY, capColor ?? color);
        }
        return b.Build(null);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(string name, float radius, int rings = 12, int segments = 24, Color? color = null)
    {
        var b = new MeshBuilder(name);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float p0 = MathF.Tau * s / segments, p1 = MathF.Tau * (s + 1) / segments;
                Vector3 P(float t, float p) => new(PortableMath.Sin(t) * PortableMath.Cos(p), PortableMath.Cos(t), PortableMath.Sin(t) * PortableMath.Sin(p));
                Vector3 a = P(t0, p0), bb = P(t0, p1), c = P(t1, p1), d = P(t1, p0);
                b.Quad(d * radius, a * radius, bb * radius, c * radius, d, a, bb, c, color);
            }
        }
        return b.Build(null);
    }

    /// <summary>A flat quad in the xy plane facing -z (toward the thrower), for backdrops and sprites.</summary>
    public static Mesh QuadXY(string name, float width, float height, Color bottom, Color top)
    {
        var b = new MeshBuilder(name);
        float w = width * 0.5f, h = height * 0.5f;
        b.Quad(new(-w, -h, 0), new(-w, h, 0), new(w, h, 0), new(w, -h, 0), -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ,
            null, bottom, top, top, bottom);
        return b.Build(null);
    }
}

/// <summary>Collects triangles wound clockwise seen from the side their normal faces.</summary>
public sealed class MeshBuilder
{
    // Built builders hand their lists on to the next ones (on any thread), so the many small models the scene builds
    // grow no lists of their own. The lists grow by fixed chunks, not by doubling: a big model (a world's props) leaves
    // no large-object garbage behind on its way, and a spare keeps only its first chunks.
    private sealed class Lists
    {
        public readonly Chunked<Vector3> v = new(), n = new();
        public readonly Chunked<Color32> c = new();
        public readonly Chunked<int> t = new();
    }

    private static readonly List<Lists> Spare = new();
    private const int SpareKept = 4, SpareMaxVertices = 4096;

    private readonly string _name;
    private Lists? _lists;

    public MeshBuilder(string name)
    {
        _name = name;
        _lists = TakeSpare() ?? new Lists();
        _lists.v.Clear(); _lists.n.Clear(); _lists.c.Clear(); _lists.t.Clear();
    }

    // The roomiest spare: the first of a model's builders is usually its biggest.
    private static Lists? TakeSpare()
    {
        lock (Spare)
        {
            if (Spare.Count == 0) return null;
            int best = 0;
            for (int i = 1; i < Spare.Count; i++)
                if (Spare[i].v.Capacity > Spare[best].v.Capacity) best = i;
            var l = Spare[best];
            Spare.RemoveAt(best);
            return l;
        }
    }

    /// <summary>
    /// Lets the spare lists go, for when the burst of building is over: what is built later grows lists of its own,
    /// and hands them on as before.
    /// </summary>
    public static void ReleaseSpares()
    {
        lock (Spare) Spare.Clear();
    }

    private Lists L => _lists ?? throw new InvalidOperationException($"mesh '{_name}' is built already");
    private Chunked<Vector3> _v => L.v;
    private Chunked<Vector3> _n => L.n;
    private Chunked<Color32> _c => L.c;
    private Chunked<int> _t => L.t;

    public int vertexCount => _v.Count;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color? color = null)
    {
        int i = _v.Count;
        var col = Color32.From(color ?? Color.White);
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(normal); _n.Add(normal); _n.Add(normal);
        _c.Add(col); _c.Add(col); _c.Add(col);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    /// <summary>A quad a-b-c-d going clockwise seen from the front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color? color = null) =>
        Quad(a, b, c, d, normal, normal, normal, normal, color);

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd,
        Color? color = null, Color? ca = null, Color? cb = null, Color? cc = null, Color? cd = null)
    {
        int i = _v.Count;
        var col = Color32.From(color ?? Color.White);
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        _n.Add(na); _n.Add(nb); _n.Add(nc); _n.Add(nd);
        _c.Add(ca is { } x ? Color32.From(x) : col); _c.Add(cb is { } y ? Color32.From(y) : col);
        _c.Add(cc is { } z ? Color32.From(z) : col); _c.Add(cd is { } w ? Color32.From(w) : col);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
    }

    /// <summary>Appends another mesh moved by a matrix (row vectors).</summary>
    public void Append(Mesh m, Matrix4x4 transform, Color? tint = null)
    {
        int start = _v.Count;
        for (int i = 0; i < m.vertices.Length; i++)
        {
            _v.Add(PortableMath.TransformPoint(m.vertices[i], transform));
            _n.Add(Vector3.Normalize(PortableMath.TransformDirection(m.normals[i], transform)));
            // Tints go on white parts only (the shapes a world copies in), and a white byte is exactly 1, so tinting the
            // packed colour gives the very bytes the unpacked one would.
            var c = m.colors?[i] ?? Color32.White;
            _c.Add(tint is { } t ? Color32.From(c.ToColor() * t) : c);
        }
        foreach (int idx in m.triangles) _t.Add(start + idx);
    }

    /// <summary>The mesh; a colour given here overrides every vertex colour.</summary>
    public Mesh Build(Color? color)
    {
        var colors = _c.ToArray();
        if (color is { } all) Array.Fill(colors, Color32.From(all));
        var mesh = new Mesh(_name, _v.ToArray(), _n.ToArray(), _t.ToArray(), colors);
        var lists = _lists!;
        _lists = null;
        lists.v.Trim(SpareMaxVertices); lists.n.Trim(SpareMaxVertices); lists.c.Trim(SpareMaxVertices); lists.t.Trim(2 * SpareMaxVertices);
        lock (Spare)
            if (Spare.Count < SpareKept) Spare.Add(lists);
        return mesh;
    }
}

/// <summary>A list that grows by chunks small enough for the ordinary heap, so growing it never copies.</summary>
internal sealed class Chunked<T>
{
    private const int Shift = 11, Size = 1 << Shift, Mask = Size - 1;
    private readonly List<T[]> _chunks = new();
    private T[]? _last;

    public int Count { get; private set; }
    public int Capacity => _chunks.Count * Size;

    public void Add(T item)
    {
        int at = Count & Mask;
        if (at == 0)
        {
            int k = Count >> Shift;
            if (k == _chunks.Count) _chunks.Add(new T[Size]);
            _last = _chunks[k];
        }
        _last![at] = item;
        Count++;
    }

    public void Clear() => Count = 0;

    /// <summary>Empties it and keeps room for at most <paramref name="keep"/> items.</summary>
    public void Trim(int keep)
    {
        Count = 0;
        int chunks = (keep + Mask) >> Shift;
        if (_chunks.Count > chunks) _chunks.RemoveRange(chunks, _chunks.Count - chunks);
    }

    public T[] ToArray()
    {
        var a = new T[Count];
        for (int k = 0, done = 0; done < Count; k++)
        {
            int n = Math.Min(Size, Count - done);
            Array.Copy(_chunks[k], 0, a, done, n);
            done += n;
        }
        return a;
    }
}

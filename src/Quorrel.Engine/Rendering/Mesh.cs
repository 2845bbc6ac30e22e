using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// Triangles in the game's own axes, wound clockwise seen from the front (the side the normal points to).
/// The host uploads a mesh once and redraws it every frame; change <see cref="version"/> after editing.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles, Color32[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(triangles));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex", nameof(colors));
        this.name = name;
        _vertices = vertices;
        _normals = normals;
        _triangles = triangles;
        _colors = colors;
    }

    private Vector3[]? _vertices, _normals;
    private int[]? _triangles;
    private Color32[]? _colors;
    private Func<Mesh>? _rebuild;
    private bool _released;
    private int _vertexCount, _indexCount;

    public string name { get; }
    public Vector3[] vertices => Held()._vertices!;
    public Vector3[] normals => Held()._normals!;
    public int[] triangles => Held()._triangles!;
    /// <summary>One per vertex in drawn form (none: white).</summary>
    public Color32[]? colors => Held()._colors;

    /// <summary>
    /// Lets the host drop the arrays once it has uploaded them; reading them afterwards builds them again through
    /// <paramref name="rebuild"/> (a new window, or a lost context, uploads again). The rebuild must give the same shape.
    /// </summary>
    public Mesh RebuiltBy(Func<Mesh> rebuild)
    {
        _rebuild = rebuild;
        return this;
    }

    /// <summary>Drops the arrays if they can be built again; true when they went.</summary>
    public bool ReleaseArrays()
    {
        if (_rebuild is null || _released) return false;
        _vertexCount = _vertices!.Length;
        _indexCount = _triangles!.Length;
        _vertices = _normals = null;
        _triangles = null;
        _colors = null;
        _released = true;
        return true;
    }

    /// <summary>Whether the arrays are held now (false once released, until read again).</summary>
    public bool holdsArrays => !_released;

    private Mesh Held()
    {
        if (!_released) return this;
        var again = _rebuild!();
        if (again.vertices.Length != _vertexCount || again.triangles.Length != _indexCount)
            throw new InvalidOperationException($"mesh '{name}' was built again in another shape");
        _vertices = again._vertices;
        _normals = again._normals;
        _triangles = again._triangles;
        _colors = again._colors;
        _released = false;
        return this;
    }

    public int version { get; set; }
    /// <summary>Slot for the host's uploaded copy.</summary>
    public object? hostData { get; set; }
}

/// <summary>Draws a mesh at its object's pose, lit, tinted by its colour.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh { get; set; }
    public Color color { get; set; } = Color.White;
    /// <summary>Unlit meshes ignore the light (glows, trails, sky).</summary>
    public bool unlit { get; set; }
    /// <summary>Drawn after opaque meshes with blending, farthest first.</summary>
    public bool transparent { get; set; }
    /// <summary>Part of the world around the play (sky, ground, props): also drawn where the window is wider than the view.</summary>
    public bool backdrop { get; set; }

    protected override void OnEnable() => RenderLists.Join(this, static l => l.meshes);
    protected override void OnDisable() => RenderLists.Leave(this, static l => l.meshes);
}

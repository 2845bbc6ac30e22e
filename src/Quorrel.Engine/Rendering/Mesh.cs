using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// Triangles in the game's own axes, wound clockwise seen from the front (the side the normal points to).
/// The host uploads a mesh once and redraws it every frame; change <see cref="version"/> after editing.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(triangles));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex", nameof(colors));
        this.name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.triangles = triangles;
        this.colors = colors;
    }

    public string name { get; }
    public Vector3[] vertices { get; }
    public Vector3[] normals { get; }
    public int[] triangles { get; }
    public Color[]? colors { get; }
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

/*
 * Checks how meshes are built, how they give up and regain their arrays, and how vertex colours
 * become bytes. The first test writes each quad's number into its positions, so a vertex lost or
 * moved at a chunk border shows up by value. The others release a mesh's arrays and read them back
 * through its rebuild function, and compare colours after rounding and tinting.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art;

namespace Quorrel.Game.Tests.Quality;

/// <summary>Mesh builders grow by chunks and hand their lists on: a big model keeps every vertex in order, and the next builder starts empty.</summary>
public class MeshBuilderTests
{
    /// <summary>
    /// 512 quads make 4 * 512 = 2048 vertices, and 513 adds the first quad past that border.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(512)]   // exactly one chunk of vertices
    [InlineData(513)]
    [InlineData(3000)]  // many chunks, more than a spare keeps
    public void Quads_come_out_in_order_across_chunks_and_the_next_builder_starts_empty(int quads)
    {
        var b = new MeshBuilder("big");
        for (int q = 0; q < quads; q++)
        {
            float x = q;
            b.Quad(new Vector3(x, 0, 0), new Vector3(x, 1, 0), new Vector3(x, 2, 0), new Vector3(x, 3, 0), Vector3.UnitZ, new Color(q % 7 / 7f, 0, 0));
        }
        var mesh = b.Build(null);

        Assert.Equal(4 * quads, mesh.vertices.Length);
        Assert.Equal(6 * quads, mesh.triangles.Length);
        for (int q = 0; q < quads; q++)
        {
            for (int k = 0; k < 4; k++) Assert.Equal(new Vector3(q, k, 0), mesh.vertices[4 * q + k]);
            Assert.Equal(Color32.From(new Color(q % 7 / 7f, 0, 0)), mesh.colors![4 * q + 3]);
            // Each quad is two triangles sharing its first corner; quad 1 gives 4,5,6 and 4,6,7.
            Assert.Equal([4 * q, 4 * q + 1, 4 * q + 2, 4 * q, 4 * q + 2, 4 * q + 3], mesh.triangles[(6 * q)..(6 * q + 6)]);
        }
        // Build ends the builder's life: adding to it afterwards must throw, not write into lists
        // that were handed on.
        Assert.Throws<InvalidOperationException>(() => b.Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ));

        var next = new MeshBuilder("small");
        Assert.Equal(0, next.vertexCount);
        next.Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        var small = next.Build(Color.White);
        Assert.Equal([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], small.vertices);
        Assert.Equal([0, 1, 2], small.triangles);
    }

    [Fact]
    public void Only_a_mesh_that_can_be_built_again_lets_its_arrays_go_and_a_rebuild_of_another_shape_is_refused()
    {
        var kept = MeshFactory.Box("kept", Vector3.One, Color.White);
        Assert.False(kept.ReleaseArrays());
        Assert.True(kept.holdsArrays);

        var box = MeshFactory.Box("box", Vector3.One, new Color(0.3f, 0.6f, 0.9f)).RebuiltBy(() => MeshFactory.Box("box", Vector3.One, new Color(0.3f, 0.6f, 0.9f)));
        var colors = box.colors;
        Assert.True(box.ReleaseArrays());
        // The second release finds nothing to let go and returns false; reading colors then runs
        // the rebuild and must give equal contents.
        Assert.False(box.ReleaseArrays());
        Assert.Equal(colors, box.colors);

        var wrong = MeshFactory.Box("wrong", Vector3.One).RebuiltBy(() => MeshFactory.Sphere("wrong", 1f));
        // Releasing succeeds even with a mismatched function; the difference is found at the first
        // read, when the rebuild runs.
        Assert.True(wrong.ReleaseArrays());
        Assert.Throws<InvalidOperationException>(() => wrong.vertices);
    }

    [Fact]
    public void Vertex_colours_are_kept_in_drawn_bytes_rounded_to_nearest_and_a_tint_on_a_white_part_is_exact()
    {
        // Channels are clamped first, then rounded: 0.5 * 255 = 127.5 becomes 128.
        Assert.Equal(new Color32(0, 128, 255, 255), Color32.From(new Color(-0.2f, 0.5f, 1.7f)));
        for (int v = 0; v < 256; v++)
        {
            var c = new Color32((byte)v, (byte)v, (byte)v, (byte)v);
            Assert.Equal(c, Color32.From(c.ToColor()));
        }
        var tint = new Color(0.123f, 0.456f, 0.789f, 0.5f);
        var b = new MeshBuilder("tinted");
        b.Append(MeshFactory.Box("white", Vector3.One), Matrix4x4.Identity, tint);
        Assert.All(b.Build(null).colors!, c => Assert.Equal(Color32.From(tint), c));
    }
}

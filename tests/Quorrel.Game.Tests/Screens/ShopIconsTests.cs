/*
 * Checks how shop pictures are made from the knife and board models, with a fake renderer in place
 * of a graphics device. The fake projects each model's vertices through the studio camera to
 * measure the framing, then returns a simple red disc whose pixels can be predicted. The tests run
 * painting, downsampling and rehearsal against it, and compare the sprite set before and after to
 * see which pictures were replaced.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;
using Quorrel.Game.Art;

namespace Quorrel.Game.Tests.Screens;

public class ShopIconsTests
{
    /// <summary>
    /// Paints a red disc on a clear ground, and checks that every vertex of the model lands inside the picture (a
    /// board's postcard counts its board, not the world around it).
    /// </summary>
    private sealed class DiscRenderer(bool fails = false) : IModelIconRenderer
    {
        public int calls, postcards;
        /// <summary>
        /// Smallest distance in pixels from a projected vertex to a picture edge, over the renders
        /// so far. It starts at the largest float, so a renderer that fails before measuring still
        /// passes a lower-bound check.
        /// </summary>
        public float worstMargin = float.MaxValue;

        public byte[]? Render(Scene studio, int width, int height)
        {
            // Counted before the failure exit, so a failed attempt shows up in calls as well.
            calls++;
            if (fails) return null;
            var cam = studio.mainCamera!;
            var renderers = new List<MeshRenderer>();
            studio.FindComponents(renderers);
            // A backdrop marks the render as a postcard; it counts once per render, however many
            // backdrops the studio holds.
            if (renderers.Any(r => r.backdrop)) postcards++;
            foreach (var r in renderers)
            {
                // Backdrops are left out because scenery may run past the edge; only the model
                // itself has to fit.
                if (r.mesh is null || !r.isActiveAndEnabled || r.backdrop) continue;
                foreach (var v in r.mesh.vertices)
                {
                    var p = cam.WorldToScreenPoint(r.transform.TransformPoint(v));
                    // The nearest of the four edges decides. In a picture 160 wide, X = 150 leaves
                    // 10 on the right, while X = 165 gives -5, so a negative margin means the
                    // vertex is outside.
                    worstMargin = MathF.Min(worstMargin, MathF.Min(MathF.Min(p.X, width - p.X), MathF.Min(p.Y, height - p.Y)));
                }
            }
            var px = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Pixel centres within 0.4 of the width are painted. At 160 by 160 the radius is
                // 64 around (80, 80), so the corner, about 112 away, stays clear. Both centre
                // coordinates come from the width, which suits square pictures.
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(width / 2f)) > width * 0.4f) continue;
                int i = (y * width + x) * 4;
                px[i] = 255;
                px[i + 3] = 255;
            }
            return px;
        }
    }

    /// <summary>
    /// Paint is handed the scene and not the sprite set, so the set is registered on the scene and
    /// also returned for the tests to inspect.
    /// </summary>
    private static (Scene scene, ShopSprites sprites) Scene()
    {
        var scene = new Scene(1);
        var sprites = ShopIcons.Build(scene);
        scene.SetService(sprites);
        return (scene, sprites);
    }

    [Fact]
    public void Painting_renders_every_model_into_both_pictures_framed_inside_them()
    {
        var (scene, sprites) = Scene();
        var renderer = new DiscRenderer();
        int painted = ShopIcons.Paint(scene, renderer);

        // The expected counts come from the design lists, so adding a knife or a board needs no
        // change here.
        int models = KnifeModels.Designs.Length + BoardModels.Designs.Length;
        // One picture of each model, and for each board a postcard of it standing in its world.
        Assert.Equal((models, models + BoardModels.Designs.Length), (painted, renderer.calls));
        Assert.Equal(BoardModels.Designs.Length, renderer.postcards);
        Assert.True(renderer.worstMargin > 0f, $"a model reached {renderer.worstMargin} px past the picture's edge");
        foreach (var d in KnifeModels.Designs.Select(k => k.templateName).Concat(BoardModels.Designs.Select(b => b.templateName)))
        {
            var large = sprites.Get(ShopIcons.LargeName(d));
            var small = sprites.Get(ShopIcons.SmallName(d));
            Assert.Equal((ShopIcons.LargeSize, ShopIcons.SmallSize), (large.width, small.width));
            // The index is row 80, column 80 of a picture 160 wide, four bytes a pixel; a
            // different SmallSize would need different numbers.
            Assert.Equal((255, 255), (small.rgba[(80 * 160 + 80) * 4], small.rgba[(80 * 160 + 80) * 4 + 3])); // red, opaque, at the centre
            Assert.Equal(0, small.rgba[3]);                                                                   // clear in the corner
        }
        scene.DestroyAll();
    }

    [Fact]
    public void Filtering_down_keeps_edge_colours_and_averages_coverage()
    {
        // One red opaque pixel beside three clear ones: a quarter covered, still pure red, not darkened.
        var px = new byte[2 * 2 * 4];
        px[0] = 255; px[3] = 255;
        // The average alpha is 255 / 4 = 63.75, rounded to 64. Averaging red in the same way would
        // also give 64 and leave a dark fringe, so colour has to be weighted by coverage.
        var o = ShopIcons.Downsample(px, 2, 2);
        Assert.Equal(new byte[] { 255, 0, 0, 64 }, o);
    }

    [Fact]
    public void Without_a_renderer_or_when_it_fails_the_stand_ins_stay()
    {
        var (scene, sprites) = Scene();
        var before = sprites.Get(ShopIcons.SmallName("Knife_Hunter"));
        Assert.Equal(0, ShopIcons.Paint(scene, new DiscRenderer(fails: true)));
        // Same compares references: a failed paint must leave the very same sprite in place, not
        // an equal copy.
        Assert.Same(before, sprites.Get(ShopIcons.SmallName("Knife_Hunter")));
        Assert.NotSame(sprites.placeholder, before);
        Assert.NotSame(sprites.Get(ShopIcons.SmallName("Board_Oak")), before); // knives and boards have stand-ins of their own
        scene.DestroyAll();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_rehearsal_draws_one_thumbnail_and_changes_no_picture(bool fails, bool drew)
    {
        var (scene, sprites) = Scene();
        int version = sprites.version;
        var renderer = new DiscRenderer(fails);
        Assert.Equal(drew, ShopIcons.Rehearse(renderer));
        // One call in both cases: a failure is reported through the result and not retried.
        Assert.Equal(1, renderer.calls);
        Assert.True(renderer.worstMargin >= 0f); // framed like a real picture
        // An unchanged version shows that the rehearsal's picture was not added to the set.
        Assert.Equal(version, sprites.version);
        scene.DestroyAll();
    }
}

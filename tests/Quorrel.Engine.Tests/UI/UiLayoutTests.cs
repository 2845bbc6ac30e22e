/*
 * Checks layout arithmetic: how the screen size becomes a canvas scale, how anchors, pivots and
 * parents become pixels, and how group alpha passes down the tree. Sizes are given in canvas units
 * and multiplied by the scale to get pixels. Positions are read back right after the change,
 * without a host or a step.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// The width fit is w / 1080 and the height fit h / 1920. A 1080 by 1080 screen gives 1 and
    /// 0.5625; match 0 takes the first, 1 the second, and 0.5 the square root of their product,
    /// 0.75.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)] // geometric blend of 1 and 0.5625
    public void The_scaler_blends_width_and_height_fits(int w, int h, float match, float expected)
    {
        var scene = new Scene();
        scene.screen.Resize(w, h);
        var canvas = Ui.CreateCanvas(scene, "ui", new Vector2(1080, 1920), match);
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // Canvas width is the screen width divided by the scale: 1080 / 0.75 is 1440 units.
        Assert.Equal(w / expected, canvas.size.X, 2);
    }

    [Fact]
    public void Anchors_pivot_and_position_place_a_rectangle_on_screen()
    {
        var scene = new Scene();
        scene.screen.Resize(540, 960); // half the reference: a canvas unit is half a pixel
        var canvas = Ui.CreateCanvas(scene, "ui");
        var rt = Ui.CreateRect(canvas.transform, "corner", new Vector2(0, 1), new Vector2(10, -20), new Vector2(100, 50));
        rt.pivot = new Vector2(0, 1);
        // The top-left anchor is at (0, 1920) units; adding (10, -20) gives (10, 1900), halved to
        // (5, 950). With the pivot in the top-left corner the rectangle reaches 50 pixels right
        // and 25 down, to x 55 and y 925.
        Assert.Equal(new Vector2(5, 950), rt.screenPosition);
        Assert.True(rt.ContainsScreenPoint(new Vector2(6, 949)));
        Assert.True(rt.ContainsScreenPoint(new Vector2(54, 926)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(56, 940)));

        var panel = Ui.CreateRect(canvas.transform, "panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        var fill = Ui.CreateRect(panel.transform, "fill", new Vector2(0.5f), Vector2.Zero, Vector2.Zero).Stretch(10, 20, 30, 40);
        // The insets take 10 + 30 from the width and 20 + 40 from the height. The origin is the
        // rectangle's own pivot, so x is -360 / 2.
        Assert.Equal(new UiRect(-180, -170, 360, 340), fill.rect);
        // The local position adds to the anchored position (a sliding panel's offset), and scale works about the pivot.
        panel.transform.localPosition = new Vector3(-100, 0, 0);
        panel.transform.localScale = new Vector3(2, 2, 1);
        // From the canvas centre, 540 - 100 is 440 units, or 220 pixels. Doubled, the half width
        // is 400 units, or 200 pixels, so 190 is inside and 210 outside.
        Assert.Equal(new Vector2(220, 480), panel.screenPosition);
        Assert.True(panel.ContainsScreenPoint(new Vector2(220 + 190, 480)));
        Assert.False(panel.ContainsScreenPoint(new Vector2(220 + 210, 480)));
    }

    [Fact]
    public void A_screen_position_lands_the_pivot_there_even_under_a_scaled_parent()
    {
        var scene = new Scene();
        var canvas = Ui.CreateCanvas(scene, "ui");
        var parent = Ui.CreateRect(canvas.transform, "layer", new Vector2(0.5f), new Vector2(30, 40), new Vector2(500, 500));
        parent.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        var text = Ui.CreateRect(parent.transform, "text", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 40));
        text.SetScreenPosition(new Vector2(123, 456));
        var p = text.screenPosition;
        Assert.Equal(123f, p.X, 3);
        Assert.Equal(456f, p.Y, 3);
    }

    [Fact]
    public void A_canvas_hung_under_another_object_is_still_a_whole_screen()
    {
        var scene = new Scene();
        scene.screen.Resize(540, 960);
        var holder = scene.CreateObject("Screens");
        holder.transform.localPosition = new Vector3(5, 5, 5);
        var canvas = Ui.CreateCanvas(scene, "ui");
        canvas.transform.SetParent(holder.transform);
        var img = Ui.CreateImage(canvas.transform, "centre", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100), Color.White);
        var rt = img.rectTransform!;
        Assert.Equal(new Vector2(270, 480), rt.screenPosition);
        Assert.Same(canvas, rt.canvas);
        Assert.Same(img, UiEvents.For(scene).Raycast(new Vector2(270, 480)));
        // 100 units are 50 pixels here, so the image spans x 245 to 295.
        Assert.Null(UiEvents.For(scene).Raycast(new Vector2(100, 480)));
    }

    private struct AlphaProbe : IUiVisitor
    {
        /// <summary>
        /// Must be set before the walk, since Visit writes to it; a later node of the same name
        /// replaces the earlier value.
        /// </summary>
        public Dictionary<string, float> alphas;
        public void Visit(in UiNode node) => alphas[node.gameObject.name] = node.alpha;
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_inactive_branches_are_skipped()
    {
        var scene = new Scene();
        var canvas = Ui.CreateCanvas(scene, "ui");
        var a = Ui.CreateRect(canvas.transform, "a", new Vector2(0.5f), Vector2.Zero, new Vector2(10));
        a.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var b = Ui.CreateRect(a.transform, "b", new Vector2(0.5f), Vector2.Zero, new Vector2(10));
        b.gameObject.AddComponent<CanvasGroup>().alpha = 0.4f;
        Ui.CreateRect(b.transform, "c", new Vector2(0.5f), Vector2.Zero, new Vector2(10));
        Ui.CreateRect(canvas.transform, "off", new Vector2(0.5f), Vector2.Zero, new Vector2(10)).gameObject.SetActive(false);
        var v = new AlphaProbe { alphas = new() };
        UiLayout.Walk(canvas, ref v);
        Assert.Equal(0.5f, v.alphas["a"]);
        // c has no group of its own; it inherits 0.5 times 0.4.
        Assert.Equal(0.2f, v.alphas["c"], 5);
        Assert.False(v.alphas.ContainsKey("off"));
    }
}

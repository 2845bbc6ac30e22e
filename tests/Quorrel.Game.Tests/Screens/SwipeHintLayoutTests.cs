/*
 * Builds the game scene without a window at three portrait sizes and checks that both halves of
 * the swipe hint stay on the screen and clear of everything shown around them. The test steps the
 * game until a knife can be thrown and the board is at rest, then turns the hint on and reduces
 * each thing to a rectangle in screen pixels. Meshes get there through the main camera and UI
 * elements through their canvas matrix, and Bounds takes the extremes for both. WordsClear then
 * compares each half of the text with the four other rectangles.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;
using Quorrel.Game.Targets;
using Quorrel.Game.Tests.Core;

namespace Quorrel.Game.Tests.Screens;

/// <summary>
/// The swipe hint's words on the start screen of a returning beginner, where the hint, the waiting knife, the
/// board at level 0 and the SHOP and STATS buttons all show at once: measured as screen rectangles, not by eye.
/// </summary>
[Collection("Game")]
public class SwipeHintLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(432, 768)]
    [InlineData(1080, 1920)]
    public void The_hint_text_touches_neither_the_knife_the_board_nor_the_start_buttons(int width, int height)
    {
        using var store = new TempStore();
        store.prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        var scene = new Scene(3) { prefs = store.prefs, resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        // The size is set before the build, so whatever the build lays out from the screen already
        // sees the tested one.
        scene.screen.Resize(width, height);
        var gm = GameSceneBuilder.Build(scene);
        try
        {
            var host = new HeadlessHost(scene);
            // Waits at most 600 steps. A tween still running on the board's parent would have it
            // measured at a passing size or place.
            Assert.True(host.StepUntil(() => gm.KnifeThrowBehavior is Quorrel.Game.Throwing.KnifeThrowBehavior { canControl: true } && gm.Obstacle is { } b
                && !scene.tweens.IsTweening(b.parent), 600), "no knife after the loading screen");
            var ui = scene.FindComponent<UIController>()!;
            Assert.True(ui.shop!.gameObject.activeInHierarchy && ui.statistic!.gameObject.activeInHierarchy, "the start buttons stand");
            // The hint is switched on by hand, so the measurement does not hang on when the game
            // itself would show it.
            ui.Tutorial!.SetActive(true);

            var knife = MeshRect(scene, ((Component)gm.KnifeThrowBehavior!).gameObject);
            var board = MeshRect(scene, ((Obstacle)gm.Obstacle!).gameObject);
            var shop = ScreenRect(ui.shop.gameObject.GetComponent<RectTransform>()!);
            var stats = ScreenRect(ui.statistic.gameObject.GetComponent<RectTransform>()!);

            foreach (var half in new[] { "TextLeft", "TextRight" })
            {
                var text = ScreenRect(ui.Tutorial.transform.Find(half)!.gameObject.GetComponent<RectTransform>()!);
                WordsClear(text, width, height, knife, board, shop, stats);
            }
        }
        finally
        {
            scene.DestroyAll();
        }
    }

    private static void WordsClear(UiRect text, int width, int height, UiRect knife, UiRect board, UiRect shop, UiRect stats)
    {
        Assert.True(text.x >= 0 && text.y >= 0 && text.x + text.width <= width && text.y + text.height <= height, $"the words {text} lie on the screen");
        foreach (var (name, other) in new[] { ("knife", knife), ("board", board), ("SHOP", shop), ("STATS", stats) })
        {
            // An empty rectangle overlaps nothing, so an object that was never measured would pass
            // the next check unnoticed.
            Assert.True(other.width > 0 && other.height > 0, $"the {name} is measured");
            var overlap = text.Intersect(other);
            // Overlap needs a positive extent on both axes. Words ending at x = 200 beside a knife
            // starting at 200 share only an edge, give a width of 0 and pass.
            Assert.True(overlap.width <= 0 || overlap.height <= 0, $"the words {text} touch the {name} {other}");
        }
    }

    /// <summary>A rectangle as drawn, in screen pixels (origin bottom-left).</summary>
    private static UiRect ScreenRect(RectTransform rt)
    {
        var r = rt.rect;
        var m = rt.canvasMatrix;
        float s = rt.canvas?.scaleFactor ?? 1f;
        // All four corners are mapped, because under a matrix that rotates, two opposite corners
        // would no longer give the full extent.
        Span<Vector2> corners = [r.min, new(r.x + r.width, r.y), new(r.x, r.y + r.height), r.min + r.size];
        return Bounds(corners, p => Vector2.Transform(p, m) * s);
    }

    /// <summary>Every mesh under an object, projected by the main camera: its screen rectangle in pixels.</summary>
    private static UiRect MeshRect(Scene scene, GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var points = new List<Vector2>();
        foreach (var r in renderers)
        {
            // Hidden objects are not drawn, so counting them would make the rectangle larger than
            // what the player sees.
            if (r.mesh is null || !r.gameObject.activeInHierarchy) continue;
            foreach (var v in r.mesh.vertices)
            {
                var p = scene.mainCamera!.WorldToScreenPoint(r.transform.TransformPoint(v));
                points.Add(new Vector2(p.X, p.Y));
            }
        }
        return Bounds(points.ToArray(), p => p);
    }

    private static UiRect Bounds(ReadOnlySpan<Vector2> points, Func<Vector2, Vector2> map)
    {
        // The limits start inside out, so the first point sets both of them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            var q = map(p);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        // With no points the limits are still inside out, so an empty rectangle is returned
        // instead; WordsClear rejects it for having no size.
        return points.Length == 0 ? default : new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

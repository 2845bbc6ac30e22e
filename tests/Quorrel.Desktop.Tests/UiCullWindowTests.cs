using System.Numerics;
using Quorrel.Desktop.UI;
using Quorrel.Engine;
using Raylib_cs;
using EColor = Quorrel.Engine.Color;

namespace Quorrel.Desktop.Tests;

[Collection("In-process window")]
public class UiCullWindowTests
{
    // The drawer leaves out what lies wholly outside the view, so it must still draw whatever reaches into it:
    // text whose box lies outside but whose line runs in, an image across the edge.
    [WindowFact]
    public void What_reaches_into_the_view_from_outside_is_still_drawn()
    {
        const int Size = 200;
        using var window = new HiddenWindow(Size, Size, "cull");
        var drawer = new UiDrawer();
        var target = Raylib.LoadRenderTexture(Size, Size);
        try
        {
            var scene = new Scene(0);
            scene.screen.Resize(Size, Size);
            var canvas = Ui.CreateCanvas(scene, "Canvas", new Vector2(Size, Size));
            // A box left of the view, its text running right, into the view's top half.
            var text = Ui.CreateLabel(canvas.transform, "Overflow", "MMMMMMMMMMMMMMMM", new Vector2(0f, 0.75f), new Vector2(-40f, 0f),
                new Vector2(20f, 40f), fontSize: 30, color: EColor.White, alignment: TextAlignment.Left);
            text.wrap = false;
            // A square across the right edge, in the bottom half.
            Ui.CreateImage(canvas.transform, "Edge", new Vector2(1f, 0.25f), Vector2.Zero, new Vector2(40f, 40f), EColor.White);
            // Wholly outside: nothing of it may show.
            Ui.CreateImage(canvas.transform, "Away", new Vector2(0f, 0.25f), new Vector2(-100f, 0f), new Vector2(40f, 40f), EColor.White);
            scene.BeginFrame(1.0 / 60.0);

            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            drawer.Draw(scene);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref img);
            int Lit(int x0, int y0, int x1, int y1)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (Raylib.GetImageColor(img, x, y).R > 128) n++;
                return n;
            }
            int textLit = Lit(0, 0, Size, Size / 2), edgeLit = Lit(Size - 30, Size / 2, Size, Size), leftLit = Lit(0, Size / 2, 30, Size);
            Raylib.UnloadImage(img);
            Assert.True(textLit > 100, $"the overflowing text lit {textLit} pixels");
            Assert.True(edgeLit > 200, $"the square across the edge lit {edgeLit} pixels");
            Assert.Equal(0, leftLit);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            drawer.Dispose();
        }
    }
}

using System.Numerics;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Quorrel.Game.Art;
using Raylib_cs;
using EColor = Quorrel.Engine.Color;

namespace Quorrel.Desktop.Tests;

[Collection("In-process window")]
public class SceneBlendWindowTests
{
    // A quad in the opaque pass skips blending only when nothing of it is see-through: with a half-transparent
    // vertex colour or tint it still blends into the clear background, and blending is back on for what is drawn
    // after.
    [WindowFact]
    public void Opaque_draws_skip_blending_only_when_they_cover_what_is_behind()
    {
        using var window = new HiddenWindow(64, 64, "blend");
        var icons = new ModelIconRenderer();
        try
        {
            var white = EColor.White;
            var halfWhite = new EColor(1f, 1f, 1f, 0.5f);
            var cases = new (string name, EColor vertex, EColor tint, bool blends)[]
            {
                ("opaque", white, white, false),
                ("see-through vertices", halfWhite, white, true),
                ("see-through tint", white, halfWhite, true),
            };
            foreach (var (name, vertex, tint, blends) in cases)
            {
                var rgba = icons.Render(Studio(vertex, tint), 32, 32)!;
                // Unlit white over the clear (transparent black) background.
                byte g = rgba[(16 * 32 + 16) * 4 + 1];
                if (blends) Assert.True(g is > 100 and < 160, $"{name}: green {g}");
                else Assert.True(g > 240, $"{name}: green {g}");
            }

            // Blending is on again after the 3D pass: a half-transparent rectangle over white leaves grey.
            var target = Raylib.LoadRenderTexture(8, 8);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.White);
            Raylib.DrawRectangle(0, 0, 8, 8, new Raylib_cs.Color(0, 0, 0, 128));
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            var pixel = Raylib.GetImageColor(img, 4, 4);
            Raylib.UnloadImage(img);
            Raylib.UnloadRenderTexture(target);
            Assert.InRange(pixel.R, 100, 160);
        }
        finally
        {
            icons.Dispose();
        }
    }

    // A quad of the given colours filling the view, unlit and in the opaque pass.
    private static Scene Studio(EColor vertex, EColor tint)
    {
        var scene = new Scene(0);
        scene.screen.Resize(32, 32);
        scene.fogStart = 1000f;
        scene.fogEnd = 2000f;
        var cam = scene.CreateObject("Camera");
        cam.transform.position = new Vector3(0f, 0f, -5f);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        scene.mainCamera = camera;
        var r = scene.CreateObject("quad").AddComponent<MeshRenderer>();
        r.mesh = MeshFactory.QuadXY("quad", 10f, 10f, vertex, vertex);
        r.color = tint;
        r.unlit = true;
        return scene;
    }
}

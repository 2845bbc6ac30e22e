using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Screens;
using Raylib_cs;

namespace Quorrel.Desktop.Sharing;

/// <summary>The desktop's sharing and picture services, and the F1 key of the tuning panel.</summary>
public static unsafe class DesktopOutreach
{
    public const KeyboardKey TuningPanelKey = KeyboardKey.F1;

    /// <summary>Registers the services; call after the window is open and before the game scene is built.</summary>
    public static void Register(Scene scene, SceneRenderer renderer, Func<Texture2D> view, string cacheFolder)
    {
        scene.SetService<IModelIconRenderer>(new ModelIconRenderer(renderer));
        scene.SetService<IScreenCapture>(new ScreenCapture(view));
        scene.SetService<ITemporaryCache>(new CacheFolder(cacheFolder));
        scene.SetService<IShareSheet>(new ShareDialog(scene, decode: DecodePng));
    }

    /// <summary>F1 slides the tuning panel out or back (not while typing into it).</summary>
    public static void PollKeys(Scene scene)
    {
        if (!Raylib.IsKeyPressed(TuningPanelKey)) return;
        if (scene.GetService<UiEvents>()?.focusedInput is not null) return;
        if (UIController.Exists()) UIController.Instance!.OnClickShowAdjust();
    }

    /// <summary>A PNG's pixels as RGBA rows from the top.</summary>
    public static (int w, int h, byte[] rgba)? DecodePng(byte[] png)
    {
        Raylib_cs.Image img = Raylib.LoadImageFromMemory(".png", png);
        if (img.Data is null || img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
            return (img.Width, img.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}

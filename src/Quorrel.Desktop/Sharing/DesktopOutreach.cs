using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;
using Raylib_cs;

namespace Quorrel.Desktop.Sharing;

/// <summary>
/// The desktop's sharing and picture services: the screen capture, the cache folder and the share dialog are
/// registered before the scene is built; the shop's pictures are painted on the window's thread once the window
/// is open; F1 toggles the tuning panel.
/// </summary>
public sealed unsafe class DesktopOutreach
{
    public const KeyboardKey TuningPanelKey = KeyboardKey.F1;

    private readonly Scene _scene;
    private readonly ScreenCapture _capture = new();

    public DesktopOutreach(Scene scene, string cacheFolder)
    {
        _scene = scene;
        scene.SetService<IScreenCapture>(_capture);
        scene.SetService<ITemporaryCache>(new CacheFolder(cacheFolder));
        scene.SetService<IShareSheet>(new ShareDialog(scene, decode: DecodePng));
    }

    /// <summary>Renders every knife and board model into the shop's pictures; call with the window open and the scene built.</summary>
    public void PaintShopPictures()
    {
        using var icons = new ModelIconRenderer();
        ShopIcons.Paint(_scene, icons);
    }

    /// <summary>The host's call after drawing the view and before showing it.</summary>
    public void AfterDraw((int x, int y, int width, int height) view) => _capture.AfterDraw(view);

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
